using Zembo.Engine.Bridge;
using Zembo.Engine.Platform;
using Zembo.Game.State;

namespace Zembo.Desktop.Plugins.Vibration;

/// <summary>The desktop's stand-in for the phone's vibration plug-in class "Vibration".</summary>
[PluginClass(VibrationHelper.PluginClassName)]
public sealed class VibrationPlugin : PluginClass
{
    /// <summary>The plug-in's constructor without arguments.</summary>
    public PluginObject New() => new VibrationObject();

    /// <summary>Registers the plug-in and makes the plain device vibration a fixed-length shake.</summary>
    public static void Install()
    {
        PluginHost.Register(VibrationHelper.PluginClassName, new VibrationPlugin());
        Handheld.Device = () => VibrationObject.Shake("Vibrate", VibrationObject.DeviceMilliseconds, VibrationObject.DefaultStrength);
    }
}

/// <summary>
/// One plug-in object: each pattern logs its name and arguments and shakes the window, heavier
/// patterns and higher amplitudes harder.
/// </summary>
public sealed class VibrationObject : PluginObject
{
    public const long DeviceMilliseconds = 400;
    public const float DefaultStrength = 6;

    public void ClickEffectVibrate(object? activity, long milliseconds) => Shake("ClickEffectVibrate", milliseconds, DefaultStrength);

    public void DoubleClickEffectVibrate(object? activity, long milliseconds) => Shake("DoubleClickEffectVibrate", milliseconds, DefaultStrength);

    public void HeavyClickEffectVibrate(object? activity, long milliseconds) => Shake("HeavyClickEffectVibrate", milliseconds, DefaultStrength * 2);

    public void TickEffectVibrate(object? activity, long milliseconds) => Shake("TickEffectVibrate", milliseconds, DefaultStrength / 2);

    public void AmplitudeVibrate(object? activity, long milliseconds, int amplitude) =>
        Shake($"AmplitudeVibrate amplitude={amplitude}", milliseconds, 2 + 14 * Math.Clamp(amplitude, 0, 255) / 255f);

    internal static void Shake(string pattern, long milliseconds, float strength)
    {
        Log.Info($"vibration: {pattern} {milliseconds} ms");
        WindowShake.Start(milliseconds, strength);
    }
}
