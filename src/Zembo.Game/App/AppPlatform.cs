namespace Zembo.Game.App;

/// <summary>
/// Which phone platform the app runs on. The desktop is neither, so the Android-only bridge paths stay
/// off there; tests switch them on to drive those paths against fake plug-ins.
/// </summary>
internal static class AppPlatform
{
    public static bool IsAndroid { get; set; } = OperatingSystem.IsAndroid();

    public static bool IsIOS { get; set; } = OperatingSystem.IsIOS();

    internal static void ResetForTests()
    {
        IsAndroid = OperatingSystem.IsAndroid();
        IsIOS = OperatingSystem.IsIOS();
    }
}
