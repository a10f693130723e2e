/*
 * Drives the simulated VPN tunnel through its plug-in calls and checks states, permission,
 * traffic, the bandwidth time-out, service binding and reported events. The base class installs
 * the plug-in at test speed on first use, and answers arrive on the plug-in's service thread, so
 * the tests wait on recorders instead of asserting at once. States are recorded as integers: 1
 * connecting, 2 connected, 3 on the way down, 4 stopped. To show that something does not happen, a
 * test sleeps for longer than the delay concerned and then looks again.
 */
using Zembo.Desktop.Plugins.Vpn;

namespace Zembo.Desktop.Tests.Plugins.Vpn;

public sealed class ShadowsocksTunnelTests : TunnelTest
{
    /// <summary>
    /// Taken when xUnit builds the instance, which it does anew for each test; it serves to show
    /// that callbacks come from another thread.
    /// </summary>
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void Toggling_on_asks_for_permission_then_connects_and_reports_traffic_from_the_service_thread()
    {
        Assert.False(Plugin.hasPermission(null));

        Plugin.toggle();

        // Waiting for three reports gives the growth check below at least two neighbouring pairs
        // to compare.
        Assert.True(Tunnel.WaitFor(c => c.Count(x => x.Method == "trafficUpdated") >= 3));
        Assert.Equal([ShadowsocksTunnel.Connecting, ShadowsocksTunnel.Connected], States.States);
        Assert.Equal(States.States, Tunnel.Of("onStateChanged").Select(c => (int)c.Args[0]!));
        var permission = Assert.Single(States.Of("onPermissionChanged"));
        Assert.Equal(true, permission.Args[0]);
        Assert.True(Plugin.hasPermission(null));
        Assert.Equal(ShadowsocksTunnel.Connected, Plugin.getStateValue());

        // Listeners of both kinds must be called on the one service thread, so code that touches
        // the world from a callback has to hand its work over.
        Assert.All(States.Calls.Concat(Tunnel.Calls), c => Assert.Equal(Plugin.ServiceThreadId, c.ThreadId));
        Assert.NotEqual(_testThread, Plugin.ServiceThreadId);

        var traffic = Tunnel.Traffic;
        // A traffic report holds a leading value that stays 1 here, then two rates, then the sent
        // and received totals.
        Assert.All(traffic, t => Assert.Equal(1L, t[0]));
        Assert.All(traffic, t => Assert.True(t[1] > 0 && t[2] > 0, "rates are positive"));
        for (var i = 1; i < traffic.Length; i++)
        {
            Assert.True(traffic[i][3] > traffic[i - 1][3], "tx total grows");
            Assert.True(traffic[i][4] > traffic[i - 1][4], "rx total grows");
        }
    }

    [Fact]
    public void Toggling_off_stops_the_tunnel_and_its_traffic()
    {
        Plugin.toggle();
        // Traffic must be flowing first: it proves the tunnel is connected, so the second toggle
        // means stop, and that there is something to silence.
        Assert.True(Tunnel.WaitFor(c => c.Any(x => x.Method == "trafficUpdated")));

        Plugin.toggle();

        Assert.True(States.WaitFor(_ => States.States.Length == 4));
        Assert.Equal([1, 2, 3, 4], States.States);
        Assert.Equal(ShadowsocksTunnel.Stopped, Plugin.getStateValue());
        var count = Tunnel.Traffic.Length;
        // Five report periods, 5 x 0.02 = 0.1 s, pass after the stop; a timer still running would
        // raise the count.
        Thread.Sleep(TimeSpan.FromSeconds(Fast.TrafficSeconds * 5));
        Assert.Equal(count, Tunnel.Traffic.Length);
    }

    [Fact]
    public void Stopping_while_connecting_never_lets_the_stale_connect_step_through()
    {
        // The connect step is stretched to 0.5 s so that the stop surely falls inside it.
        Install(Fast with { ConnectSeconds = 0.5 });
        Plugin.startVPN();
        Assert.True(States.WaitFor(_ => States.States.Contains(1)));

        Plugin.stopVPN();

        Assert.True(States.WaitFor(_ => States.States.Contains(4)));
        // At 0.6 s the abandoned connect step is past its due time; had it still run, a 2 would
        // stand in the list.
        Thread.Sleep(TimeSpan.FromSeconds(0.6));
        Assert.Equal([1, 3, 4], States.States);
        Assert.Empty(Tunnel.Traffic);
    }

    [Fact]
    public void Start_and_stop_only_act_in_the_states_they_fit()
    {
        // Each extra call meets a state it does not fit: stop while idle, start while connecting,
        // start while connected, stop while already stopping. One plain cycle of four states must
        // remain.
        Plugin.stopVPN();
        Plugin.startVPN();
        Plugin.startVPN();
        Assert.True(States.WaitFor(_ => States.States.Contains(2)));
        Plugin.startVPN();
        Plugin.stopVPN();
        Plugin.stopVPN();
        Assert.True(States.WaitFor(_ => States.States.Contains(4)));
        // Longer than the connect and stop delays together (0.03 + 0.02 s), so a call wrongly
        // queued would have shown itself.
        Thread.Sleep(TimeSpan.FromSeconds(0.1));

        Assert.Equal([1, 2, 3, 4], States.States);
    }

    [Fact]
    public void A_refused_permission_reports_false_and_leaves_the_tunnel_idle()
    {
        Install(Fast with { GrantPermission = false });

        Plugin.toggle();

        Assert.True(States.WaitFor(c => c.Any(x => x.Method == "onPermissionChanged")));
        Assert.Equal(false, States.Of("onPermissionChanged").Single().Args[0]);
        // The toast appears only as the world runs frames, so waiting without stepping the host
        // would never find it.
        Assert.True(RunFramesUntil(() => Host.World.Roots.Any(r => r.GetComponent<VpnToast>()?.Message == "VPN permission denied")));
        Assert.Empty(States.States);
        Assert.Equal(ShadowsocksTunnel.Idle, Plugin.getStateValue());
    }

    [Fact]
    public void The_bandwidth_time_out_disconnects_by_itself_and_reports_the_automatic_disconnect()
    {
        // Set before connecting. The test makes no stop call, so states 3 and 4 can come only from
        // the time-out.
        Plugin.setBandwidthTimeout(60);
        Plugin.toggle();

        Assert.True(States.WaitFor(_ => States.States.Contains(4)));

        Assert.Equal([1, 2, 3, 4], States.States);
        // State 4 can be seen before the event is recorded, hence a second wait rather than a
        // direct assertion.
        Assert.True(SpinWait.SpinUntil(() => Events.Reported.Contains(("autoDisconnected", "aaaaa2")), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_time_out_set_while_connected_applies_from_then_and_zero_turns_it_off()
    {
        Plugin.toggle();
        Assert.True(States.WaitFor(_ => States.States.Contains(2)));
        // Zero means no limit, so the tunnel has to be still up after the sleep; the 30 set below
        // then ends a connection that is already running.
        Plugin.setBandwidthTimeout(0);
        Thread.Sleep(TimeSpan.FromSeconds(0.1));
        Assert.Equal(ShadowsocksTunnel.Connected, Plugin.getStateValue());

        Plugin.setBandwidthTimeout(30);

        Assert.True(States.WaitFor(_ => States.States.Contains(4)));
    }

    [Fact]
    public void The_first_connection_is_reported_once_and_a_manual_one_is_not_automatic()
    {
        // Each wait lets the tunnel settle, because toggle acts on the current state: connect,
        // disconnect, connect again. The second connection adds a state 2 but no second event.
        Plugin.toggle();
        Assert.True(States.WaitFor(_ => States.States.Count(s => s == 2) == 1));
        Plugin.toggle();
        Assert.True(States.WaitFor(_ => States.States.Contains(4)));
        Plugin.toggle();
        Assert.True(States.WaitFor(_ => States.States.Count(s => s == 2) == 2));

        Assert.Equal([("firstConnected", "aaaaa3")], Events.Reported);
    }

    [Fact]
    public void Binding_the_service_reports_it_and_with_auto_connect_the_tunnel_starts_by_itself()
    {
        // Installed explicitly before Plugin is read, since reading it first would set up the
        // default test settings.
        Install(Fast with { AutoConnect = true });

        Plugin.startConnectAidl();

        Assert.True(States.WaitFor(_ => States.States.Contains(2)));
        // The events follow the connected state on the service thread.
        Assert.True(SpinWait.SpinUntil(() => Events.Reported.Count >= 2, TimeSpan.FromSeconds(10)));
        Assert.Single(Tunnel.Of("onAidlServiceConnected"));
        Assert.Equal([("firstConnected", "aaaaa3"), ("autoConnected", "aaaaa1")], Events.Reported);

        // Binding a second time must not report a second connection, and disposing reports one
        // disconnection. The base class disposes the plug-in again after the test, so disposal has
        // to bear repeating.
        Plugin.startConnectAidl();
        Plugin.Dispose();
        Assert.Single(Tunnel.Of("onAidlServiceConnected"));
        Assert.Single(Tunnel.Of("onAidlServiceDisconnected"));
    }

    [Fact]
    public void Without_auto_connect_binding_starts_nothing()
    {
        Plugin.startConnectAidl();

        Assert.True(Tunnel.WaitFor(c => c.Any(x => x.Method == "onAidlServiceConnected")));
        Thread.Sleep(TimeSpan.FromSeconds(0.1));
        Assert.Empty(States.States);
    }

    [Fact]
    public void An_event_without_a_token_is_not_reported()
    {
        // A fresh instance, so the tokens the base class hands to the registered one are not in
        // play; only dialogView gets one here.
        var events = new Event();
        events.setNameValue("dialogView", "v9r1p3");

        events.Report("firstConnected");
        events.Report("dialogView");

        Assert.Equal([("dialogView", "v9r1p3")], events.Reported);
        Assert.Equal("v9r1p3", events.TokenOf("dialogView"));
        Assert.Null(events.TokenOf("firstConnected"));
    }

    [Fact]
    public void A_throwing_listener_does_not_keep_the_others_from_hearing()
    {
        // Added after the base class's recorder and before the late one, so there is a listener on
        // either side of the failing one.
        Plugin.addOnStateListener(new ThrowingListener());
        var late = new StateRecorder();
        Plugin.addOnStateListener(late);

        Plugin.toggle();

        Assert.True(late.WaitFor(_ => late.States.Contains(2)));
        Assert.Equal([1, 2], States.States);
    }

    /// <summary>
    /// Throws at state 1 already, so a recorded 2 also shows that the tunnel's later steps survive
    /// the exception.
    /// </summary>
    private sealed class ThrowingListener() : Zembo.Engine.Bridge.PluginProxy("OnStateListener")
    {
        public void onChanged(int state) => throw new InvalidOperationException("listener broke");
    }
}
