/*
 * Checks the window shake that plays the part of vibration, first by asking for offsets at chosen
 * times and then by following the game's own calls through the installed plug-in to the log. The
 * shake, the plug-in registration, the handheld device and the log's sinks are static state, so
 * the constructor resets the shake and adds this object as a sink, and Dispose undoes what a test
 * may have set.
 */
using System.Numerics;
using Zembo.Desktop.Plugins.Vibration;
using Zembo.Engine.Bridge;
using Zembo.Engine.Platform;
using Zembo.Game.State;

namespace Zembo.Desktop.Tests.Plugins;

public sealed class VibrationPluginTests : IDisposable, ILogSink
{
    private readonly List<string> _log = [];

    public VibrationPluginTests()
    {
        WindowShake.Reset();
        Log.AddSink(this);
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        PluginHost.Unregister(VibrationHelper.PluginClassName);
        Handheld.Device = null;
        WindowShake.Reset();
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        // Tests read the list under the same lock, so a message logged from another thread cannot
        // change it meanwhile.
        lock (_log) _log.Add(message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(100)]
    [InlineData(150)]
    public void The_shake_offset_is_zero_outside_its_time(double at)
    {
        // The shake runs from 0 to 100: -1 lies before it, 100 is its end and already still, 150
        // lies after it.
        WindowShake.StartAt(0, 100, 8);
        Assert.Equal(Vector2.Zero, WindowShake.OffsetAt(at));
    }

    [Fact]
    public void No_shake_means_no_offset()
    {
        Assert.Equal(Vector2.Zero, WindowShake.Offset);
        Assert.False(WindowShake.IsShaking);
    }

    [Fact]
    public void During_a_shake_the_offset_moves_within_its_strength_and_fades()
    {
        WindowShake.StartAt(1000, 400, 8);
        var early = Enumerable.Range(1, 40).Select(i => WindowShake.OffsetAt(1000 + i)).ToArray();
        // The shake ends at 1400, so these samples, 1360 to 1399, are its last 40 ms; the early
        // ones are 1001 to 1040.
        var late = Enumerable.Range(1, 40).Select(i => WindowShake.OffsetAt(1359 + i)).ToArray();

        Assert.Contains(early, o => o.Length() > 2);
        // The strength limits each axis by itself, so an offset's length may exceed 8.
        Assert.All(early.Concat(late), o => Assert.True(Math.Abs(o.X) <= 8 && Math.Abs(o.Y) <= 8));
        Assert.True(late.Max(o => o.Length()) < early.Max(o => o.Length()) / 2);
        Assert.True(early.Distinct().Count() > 10, "the picture jitters rather than holding one offset");
    }

    [Fact]
    public void A_long_pattern_shakes_no_longer_than_the_cap()
    {
        WindowShake.StartAt(0, 60_000, 8);
        Assert.NotEqual(Vector2.Zero, WindowShake.OffsetAt(WindowShake.MaxMilliseconds - 3.3));
        // The pattern asked for 60,000 ms, but at the cap the offset is already exactly zero.
        Assert.Equal(Vector2.Zero, WindowShake.OffsetAt(WindowShake.MaxMilliseconds));
    }

    [Fact]
    public void The_game_bridge_reaches_the_desktop_plugin_which_logs_the_pattern_and_shakes()
    {
        VibrationPlugin.Install();
        VibrationHelper.VibrateWithAmplitude(300, 200);

        Assert.True(WindowShake.IsShaking);
        lock (_log) Assert.Contains("vibration: AmplitudeVibrate amplitude=200 300 ms", _log);
    }

    [Fact]
    public void The_plain_device_vibration_is_a_fixed_length_shake()
    {
        VibrationPlugin.Install();
        Handheld.Vibrate();

        Assert.True(WindowShake.IsShaking);
        lock (_log) Assert.Contains($"vibration: Vibrate {VibrationObject.DeviceMilliseconds} ms", _log);
    }
}
