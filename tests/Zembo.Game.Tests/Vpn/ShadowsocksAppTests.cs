/*
 * Exercises ShadowsocksApp against the fake plugin, plugin class and event class that the base
 * class registers. Nearly every test starts with init, which fetches the plugin object, attaches a
 * state listener and hands name and token pairs to the event class. The tests then call the bridge
 * and read back what the fakes recorded. Some first take a piece away, such as the plugin
 * instance, a registered class or the activity, to pin down what still works. The bridge is held
 * in static members, so it would outlive a test if the base class did not reset it on disposal.
 */
using Zembo.Engine.Bridge;
using Zembo.Game.App;
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

public sealed class ShadowsocksAppTests : VpnTest
{
    /// <summary>
    /// Order matters here: the pairs are compared as a sequence, so a swapped, missing or repeated
    /// pair fails the test.
    /// </summary>
    private static readonly (string Name, string Token)[] ShippedTokens =
    [
        ("autoConnected", "q7k2m9"),
        ("autoDisconnected", "x3n8v1"),
        ("firstConnected", "f5t0c4"),
        ("dialogClick", "d2w6h8"),
        ("dialogView", "v9r1p3"),
    ];

    [Fact]
    public void Init_finds_the_plugin_registers_one_listener_and_hands_over_the_five_tokens_in_order()
    {
        ShadowsocksApp.init();

        Assert.Same(Plugin, ShadowsocksApp.javaInstance);
        var listener = Assert.Single(Plugin.StateListeners);
        Assert.Same(ShadowsocksApp.instance.onStateListenerImpl, listener);
        Assert.Equal("OnStateListener", listener.InterfaceName);
        Assert.Equal(ShippedTokens, EventClass.Pairs);
        Assert.All(EventClass.Pairs, p => Assert.Matches("^[a-z0-9]{6}$", p.Token));
        Assert.NotNull(Common.Loom.Current);
        // Setting up the bridge must not open a connection by itself.
        Assert.DoesNotContain("startVPN", Plugin.Calls);
        Assert.DoesNotContain("toggle", Plugin.Calls);
    }

    [Fact]
    public void Init_a_second_time_does_nothing()
    {
        ShadowsocksApp.init();
        var listener = ShadowsocksApp.instance.onStateListenerImpl;

        ShadowsocksApp.init();

        // A repeated set-up would show as a new listener object, a second registration or ten
        // pairs instead of five.
        Assert.Same(listener, ShadowsocksApp.instance.onStateListenerImpl);
        Assert.Single(Plugin.StateListeners);
        Assert.Equal(5, EventClass.Pairs.Count);
    }

    [Fact]
    public void An_empty_plugin_instance_leaves_the_bridge_unset_but_sets_the_tokens_and_the_next_init_tries_again()
    {
        // The class stays registered and only its instance is null, so init gets past the class
        // lookup and still sends the tokens.
        PluginClass.instance = null;

        ShadowsocksApp.init();

        Assert.Null(ShadowsocksApp.javaInstance);
        Assert.Equal(5, EventClass.Pairs.Count);

        PluginClass.instance = Plugin;
        // The first init left javaInstance null, so this one must look the plugin up again instead
        // of returning early as it does after a success.
        ShadowsocksApp.init();

        Assert.Same(Plugin, ShadowsocksApp.javaInstance);
        Assert.Single(Plugin.StateListeners);
    }

    [Fact]
    public void Without_a_plugin_instance_every_call_is_a_no_op_and_the_game_keeps_running()
    {
        PluginClass.instance = null;
        ShadowsocksApp.init();
        var bridge = ShadowsocksApp.instance;
        // With an activity available, the false from hasVPNPermission below can only be due to the
        // missing plugin instance.
        PluginHost.Register(PlayerActivity.PlayerClass, new FakePlayerClass { currentActivity = new FakeActivity() });

        bridge.toggle();
        bridge.startVPN();
        bridge.stopVPN();
        bridge.testConnection();
        bridge.startConnectAidl();
        bridge.setBandwidthTimeout(5000);
        bridge.requestDialog(new OnDialogListener());
        bridge.setShadowsocksListener(new ShadowsocksListener());
        ShadowsocksApp.showToast("hello");

        Assert.False(bridge.hasVPNPermission());
        Assert.Equal(0, bridge.getStateValue());
        Assert.False(bridge.isConnected());
        Assert.Empty(Plugin.Calls);
        Assert.Empty(PluginClass.Toasts);
        Host.Run(3);
        Assert.Equal(0, Ads.CountCalls("LoadInterstitial"));
    }

    [Fact]
    public void A_build_without_the_plugin_class_fails_outside_the_guard()
    {
        // A missing plugin class makes init throw to its caller, unlike a null instance or a
        // missing event class, which it survives.
        PluginHost.Unregister(ShadowsocksApp.JavaClassName);

        Assert.Throws<PluginException>(ShadowsocksApp.init);
        Assert.Null(ShadowsocksApp.javaInstance);
    }

    [Fact]
    public void A_failure_inside_the_guard_is_swallowed()
    {
        // Only the event class is missing. The exception stays inside init, and the plugin
        // instance and the listener are both in place afterwards.
        PluginHost.Unregister(ShadowsocksApp.EventClassName);

        ShadowsocksApp.init();

        Assert.Same(Plugin, ShadowsocksApp.javaInstance);
        Assert.Single(Plugin.StateListeners);
    }

    public static TheoryData<string, Action<ShadowsocksApp>> PassThroughCalls => new()
    {
        { "toggle", b => b.toggle() },
        { "testConnection", b => b.testConnection() },
        { "startVPN", b => b.startVPN() },
        { "stopVPN", b => b.stopVPN() },
        { "startConnectAidl", b => b.startConnectAidl() },
        { "setShadowsocksListener", b => b.setShadowsocksListener(new ShadowsocksListener()) },
        { "requestDialog", b => b.requestDialog(new OnDialogListener()) },
    };

    [Theory]
    [MemberData(nameof(PassThroughCalls))]
    public void Operations_reach_the_plugin_by_their_names(string pluginMethod, Action<ShadowsocksApp> call)
    {
        ShadowsocksApp.init();
        // Whatever init recorded is dropped, so the exact list comparison below sees only the call
        // under test.
        Plugin.Calls.Clear();

        call(ShadowsocksApp.instance);

        Assert.Equal([pluginMethod], Plugin.Calls);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void The_state_value_comes_from_the_plugin_and_only_2_is_connected(int state, bool connected)
    {
        ShadowsocksApp.init();
        // The state is set after init, so the bridge has to ask the plugin at the time of the call
        // and cannot answer from a value read during set-up.
        Plugin.State = state;

        Assert.Equal(state, ShadowsocksApp.instance.getStateValue());
        Assert.Equal(connected, ShadowsocksApp.instance.isConnected());
    }

    [Fact]
    public void The_bandwidth_timeout_is_passed_as_a_64_bit_value_unchanged()
    {
        ShadowsocksApp.init();

        // This value, 9223372036854775800, does not survive a narrower path: cut to 32 bits it
        // becomes -8, and as a double it rounds to 2^63.
        ShadowsocksApp.instance.setBandwidthTimeout(long.MaxValue - 7);

        Assert.Equal(long.MaxValue - 7, Plugin.BandwidthTimeout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_permission_check_asks_the_plugin_with_the_current_activity(bool granted)
    {
        ShadowsocksApp.init();
        var activity = new FakeActivity();
        PluginHost.Register(PlayerActivity.PlayerClass, new FakePlayerClass { currentActivity = activity });
        Plugin.Permission = granted;

        Assert.Equal(granted, ShadowsocksApp.instance.hasVPNPermission());
        Assert.Same(activity, Plugin.PermissionActivity);
    }

    [Fact]
    public void The_permission_check_is_false_without_an_activity()
    {
        ShadowsocksApp.init();
        // The plugin would grant permission, so a false answer has to come from the bridge itself.
        // The test tries it first without registering a player class and then with one whose
        // currentActivity is null; in neither case may the plugin be asked.
        Plugin.Permission = true;

        Assert.False(ShadowsocksApp.instance.hasVPNPermission());
        PluginHost.Register(PlayerActivity.PlayerClass, new FakePlayerClass { currentActivity = null });
        Assert.False(ShadowsocksApp.instance.hasVPNPermission());
        Assert.DoesNotContain("hasPermission", Plugin.Calls);
    }

    [Fact]
    public void A_toast_goes_to_the_plugin_class()
    {
        ShadowsocksApp.init();

        ShadowsocksApp.showToast("已连接");

        Assert.Equal(["已连接"], PluginClass.Toasts);
    }
}
