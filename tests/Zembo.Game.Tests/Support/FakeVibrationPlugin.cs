using Zembo.Engine.Bridge;

namespace Zembo.Game.Tests.Support;

/// <summary>
/// The vibration plug-in as tests see it: records every object made and every call with its
/// arguments. <see cref="GameTest"/> registers a fresh one per case, since the game needs the class present.
/// </summary>
public sealed class FakeVibrationPlugin : PluginClass
{
    public readonly List<FakeVibrationObject> Made = [];

    public IEnumerable<string> Calls => Made.SelectMany(o => o.Calls);

    public PluginObject New()
    {
        var o = new FakeVibrationObject();
        Made.Add(o);
        return o;
    }
}

public sealed class FakeVibrationObject : PluginObject
{
    public readonly List<string> Calls = [];

    public void ClickEffectVibrate(object? activity, long milliseconds) => Calls.Add($"ClickEffectVibrate {Name(activity)} {milliseconds}");

    public void DoubleClickEffectVibrate(object? activity, long milliseconds) => Calls.Add($"DoubleClickEffectVibrate {Name(activity)} {milliseconds}");

    public void HeavyClickEffectVibrate(object? activity, long milliseconds) => Calls.Add($"HeavyClickEffectVibrate {Name(activity)} {milliseconds}");

    public void TickEffectVibrate(object? activity, long milliseconds) => Calls.Add($"TickEffectVibrate {Name(activity)} {milliseconds}");

    public void AmplitudeVibrate(object? activity, long milliseconds, int amplitude) => Calls.Add($"AmplitudeVibrate {Name(activity)} {milliseconds} {amplitude}");

    private static string Name(object? activity) => activity?.ToString() ?? "no-activity";
}
