using Zembo.Engine.Bridge;
using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Vibration patterns from the app's vibration plug-in, reached by the simple class name
/// <see cref="PluginClassName"/>. The plug-in object is made on the first call and kept; failures of
/// the plug-in reach the caller.
/// </summary>
public static class VibrationHelper
{
    public const string PluginClassName = "Vibration";

    /// <summary>The bridge has no constructor call, so a plug-in class offers its no-argument constructor under this name.</summary>
    public const string ConstructorMethod = "New";

    public const int minAmplitude = 1;
    public const int maxAmplitude = 255;

    private static PluginObject? _javaObj;
    private static bool _init;

    public static void VibrateClick(long milliseconds) => Send("ClickEffectVibrate", milliseconds);

    public static void VibrateDoubleClick(long milliseconds) => Send("DoubleClickEffectVibrate", milliseconds);

    public static void VibrateHeavyClick(long milliseconds) => Send("HeavyClickEffectVibrate", milliseconds);

    public static void VibrateTick(long milliseconds) => Send("TickEffectVibrate", milliseconds);

    public static void VibrateWithAmplitude(long milliseconds, int amplitude)
    {
        EnsureObject();
        if (amplitude < minAmplitude || amplitude > maxAmplitude)
            throw new ArgumentOutOfRangeException($"amplitude must be between 1 and 255. input value is: {amplitude}", (Exception?)null);
        _javaObj?.Call("AmplitudeVibrate", GetActivity(), milliseconds, amplitude);
    }

    /// <summary>The current activity, read afresh on every call; none where the platform has no activity.</summary>
    public static PluginObject? GetActivity() => PlayerActivity.Current();

    private static void Send(string method, long milliseconds)
    {
        EnsureObject();
        _javaObj?.Call(method, GetActivity(), milliseconds);
    }

    private static void EnsureObject()
    {
        if (_init) return;
        _javaObj = PluginHost.FindClass(PluginClassName).CallStatic<PluginObject>(ConstructorMethod);
        _init = true;
    }

    /// <summary>Forgets the plug-in object (tests register a fresh plug-in per case).</summary>
    internal static void ResetForTests()
    {
        _javaObj = null;
        _init = false;
    }
}
