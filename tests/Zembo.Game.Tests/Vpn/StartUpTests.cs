/*
 * Loads the Init scene with the fake plugin registered and checks how start-up treats the VPN
 * bridge. The host is advanced by hand, so a test can look at the state after a single frame and
 * again after seconds of host time. The constructor makes the network reachable before a scene is
 * loaded.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.Startup;
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

public sealed class StartUpTests : VpnTest
{
    public StartUpTests() => Ports.Network = new ManualNetworkReachability(isReachable: true);

    [Fact]
    public void Start_up_sets_the_bridge_up_before_its_half_second_wait_and_never_starts_the_VPN()
    {
        Host.World.LoadSceneNow("Init");
        Host.Step();

        Assert.Same(Plugin, ShadowsocksApp.javaInstance);
        Assert.Single(Plugin.StateListeners);
        Assert.Equal(5, EventClass.Pairs.Count);
        // The splash still shows after one frame, which places the bridge set-up before the end of
        // the wait.
        Assert.True(UIRoot.Instance.Splash!.SceneObject.ActiveSelf);

        Host.RunSeconds(2);
        Assert.DoesNotContain(Plugin.Calls, c => c is "startVPN" or "toggle" or "stopVPN");
    }

    [Fact]
    public void Start_up_again_after_a_log_out_leaves_the_bridge_as_it_was()
    {
        Host.World.LoadSceneNow("Init");
        Host.RunSeconds(1);

        Host.World.LoadScene("Init");
        Host.Step();
        Init.Instance.StartRoutine(Init.Instance.initGame());
        Host.RunSeconds(1);

        // The bridge is static and survives the reload of the scene, so a second set-up would
        // leave two listeners and ten pairs.
        Assert.Single(Plugin.StateListeners);
        Assert.Equal(5, EventClass.Pairs.Count);
        // Loads made so far are taken as a baseline. One connected report must then add exactly
        // one to each count; a doubled listener could add two.
        var interstitialLoads = Ads.CountCalls("LoadInterstitial");
        var rewardedLoads = Ads.CountCalls("LoadRewardedAd");
        Plugin.ReportStatesFromPluginThread(2);
        Host.Step();
        Assert.Equal(interstitialLoads + 1, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(rewardedLoads + 1, Ads.CountCalls("LoadRewardedAd"));
    }

    [Fact]
    public void Start_up_with_an_empty_plugin_instance_still_enters_the_game()
    {
        PluginClass.instance = null;
        using var errors = new ErrorLines();

        Host.World.LoadSceneNow("Init");
        Host.RunSeconds(2);

        Assert.Null(ShadowsocksApp.javaInstance);
        Assert.False(UIRoot.Instance.Splash!.SceneObject.ActiveSelf);
        Assert.NotNull(Init.Instance.NoNetWarningTimer);
        Assert.Empty(errors.Lines);
    }
}
