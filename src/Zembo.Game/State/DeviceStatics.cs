using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>The device services' process-wide state, forgotten between test cases as a new process would start.</summary>
internal static class DeviceStatics
{
    internal static void ResetForTests()
    {
        VibrationHelper.ResetForTests();
        AudioListener.ResetForTests();
        Handheld.Device = null;
        AppPlatform.ResetForTests();
        PlayerProgress.Clock = () => DateTime.Now;
    }
}
