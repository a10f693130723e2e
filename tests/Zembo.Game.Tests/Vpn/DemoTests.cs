using System.Numerics;
using Zembo.Engine.UI;
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

public sealed class DemoTests : VpnTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this exists before the world is built
    /// and the scene loads.
    /// </summary>
    private readonly ErrorLines _errors = new();
    private readonly Demo _demo;

    public DemoTests()
    {
        Host.World.LoadSceneNow("Demo");
        Host.Step();
        _demo = Host.World.FindObjectOfType<Demo>()!;
    }

    public override void Dispose()
    {
        _errors.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up again on each use; it needs the button to have a Text on itself or below it.
    /// </summary>
    private Text StateLabel => _demo.button!.SceneObject.GetComponentInChildren<Text>()!;

    [Fact]
    public void The_scene_builds_the_screen_and_sets_up_the_bridge_with_its_own_listener()
    {
        Assert.Empty(_errors.Lines);
        Assert.NotNull(_demo.button);
        Assert.NotNull(_demo.text);
        Assert.Same(Plugin, ShadowsocksApp.javaInstance);
        var listener = Assert.IsType<Demo.ShadowsocksListenerImpl>(Plugin.Listener);
        Assert.Same(_demo, listener.demo);
        Assert.Equal("ShadowsocksListener", listener.InterfaceName);
        Assert.Equal("默认状态", StateLabel.Value);
    }

    /// <summary>
    /// States 0 to 4 have labels; values on either side, such as -1 and 5, blank the label instead
    /// of leaving the old one.
    /// </summary>
    [Theory]
    [InlineData(0, "默认状态")]
    [InlineData(1, "连接中")]
    [InlineData(2, "已连接")]
    [InlineData(3, "停止中")]
    [InlineData(4, "已停止")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void A_state_reported_on_a_plugin_thread_shows_on_the_button_in_the_next_frame(int state, string label)
    {
        StateLabel.Value = "before";

        Plugin.ReportStatesFromPluginThread(state);
        // Still the old text: the report alone must not touch the label from the plug-in's thread.
        Assert.Equal("before", StateLabel.Value);
        Host.Step();

        Assert.Equal(label, StateLabel.Value);
    }

    [Fact]
    public void A_connect_sequence_ends_on_the_last_state()
    {
        // All four reports wait for a single frame, so they must be applied in the order sent for
        // state 4 to win.
        Plugin.ReportStatesFromPluginThread(1, 2, 3, 4);
        Host.Step();

        Assert.Equal("已停止", StateLabel.Value);
    }

    [Fact]
    public void Traffic_shows_totals_then_rates_each_on_its_own_line()
    {
        // The leading 7 is not shown. The rates 10 and 20 come before the totals 1024 and 2048
        // here, but the text puts the totals first.
        FakeShadowsocksPlugin.OnPluginThread(() => Plugin.Listener!.Invoke("trafficUpdated", 7L, 10L, 20L, 1024L, 2048L));
        Host.Step();

        Assert.Equal("1024\n2048\n10/s\n20/s\n", _demo.text!.Value);
    }

    [Fact]
    public void The_text_is_built_when_the_report_arrives_not_when_the_frame_runs()
    {
        FakeShadowsocksPlugin.OnPluginThread(() =>
        {
            Plugin.Listener!.Invoke("trafficUpdated", 1L, 1L, 2L, 3L, 4L);
            Plugin.Listener!.Invoke("trafficUpdated", 1L, 5L, 6L, 7L, 8L);
        });
        Host.Step();

        // Only the second report's numbers remain; the text is replaced, not appended to.
        Assert.Equal("7\n8\n5/s\n6/s\n", _demo.text!.Value);
    }

    /// <summary>
    /// The last row has totals beyond the int range and expects no digit grouping.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0\n0\n0/s\n0/s\n")]
    [InlineData(10, 20, 1024, 2048, "1024\n2048\n10/s\n20/s\n")]
    [InlineData(123456, 7, 9876543210, 12345678901234, "9876543210\n12345678901234\n123456/s\n7/s\n")]
    public void The_traffic_text_writes_plain_decimal_numbers(long txRate, long rxRate, long txTotal, long rxTotal, string expected)
    {
        Assert.Equal(expected, Demo.TrafficText(txRate, rxRate, txTotal, rxTotal));
    }

    [Fact]
    public void Clicking_the_buttons_toggles_and_tests_the_tunnel()
    {
        // Drops calls recorded during set-up, so the list holds only what the clicks cause.
        Plugin.Calls.Clear();

        Host.Click(new Vector2(0, 420));
        Host.Click(new Vector2(0, 180));
        // This third click adds no plug-in call, hence two entries for three clicks.
        Host.Click(new Vector2(0, -260));

        Assert.Equal(["toggle", "testConnection"], Plugin.Calls);
    }

    [Fact]
    public void Reports_after_the_screen_is_gone_change_nothing_and_fail_nothing()
    {
        // Taken before the destroy, so the old text can still be read afterwards.
        var text = _demo.text!;
        _demo.SceneObject.Destroy();
        Host.Step();

        Plugin.ReportStatesFromPluginThread(2);
        FakeShadowsocksPlugin.OnPluginThread(() => Plugin.Listener!.Invoke("trafficUpdated", 1L, 1L, 1L, 1L, 1L));
        // Gives anything the late reports queued a frame to run in, so a failure there would show
        // up in the checks below.
        Host.Step();

        Assert.Empty(_errors.Lines);
        Assert.NotEqual("1\n1\n1/s\n1/s\n", text.Value);
        Assert.Equal(1, Ads.CountCalls("LoadInterstitial"));
    }
}
