using Common;
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

public sealed class OnDialogListenerTests : VpnTest
{
    public OnDialogListenerTests() => Loom.Initialize();

    [Fact]
    public void A_dismiss_from_the_plugin_thread_runs_the_action_on_the_main_thread_in_the_next_frame()
    {
        var ranOn = new List<int>();
        var listener = new OnDialogListener { onDismissAction = () => ranOn.Add(Environment.CurrentManagedThreadId) };

        FakeShadowsocksPlugin.OnPluginThread(() => listener.Invoke("onDismiss"));
        Assert.Empty(ranOn);
        Host.Step();

        Assert.Equal([MainThreadId], ranOn);
    }

    [Fact]
    public void A_dismiss_without_an_action_does_nothing()
    {
        using var errors = new ErrorLines();
        var listener = new OnDialogListener();

        FakeShadowsocksPlugin.OnPluginThread(() => listener.Invoke("onDismiss"));
        Host.Step();

        Assert.Empty(errors.Lines);
    }

    [Fact]
    public void The_listener_calls_of_the_base_interfaces_do_nothing()
    {
        using var errors = new ErrorLines();
        var state = new OnStateListener();
        var tunnel = new ShadowsocksListener();

        // OnPluginThread rethrows what these calls throw, so a proxy that fails on a name or on
        // its arguments fails the test.
        FakeShadowsocksPlugin.OnPluginThread(() =>
        {
            state.Invoke("onChanged", 2);
            state.Invoke("onPermissionChanged", true);
            tunnel.Invoke("onStateChanged", 2);
            tunnel.Invoke("onAidlServiceConnected");
            tunnel.Invoke("onAidlServiceDisconnected");
            tunnel.Invoke("trafficUpdated", 1L, 2L, 3L, 4L, 5L);
        });
        Host.Run(2);

        // State 2 makes the app's own listener reload ads; the base listener must not.
        Assert.Equal(0, Ads.CountCalls("LoadInterstitial"));
        Assert.Empty(errors.Lines);
    }
}
