/*
 * Checks that a connected report (state 2) from the plugin reloads both ads, while the other
 * states tried here reload nothing. Each test reports states through the fake plugin away from the
 * main thread and then steps the host, because the loads happen only when a frame runs. The fake
 * ad network's call counts give the result.
 */
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

public sealed class ReloadOnConnectTests : VpnTest
{
    /// <summary>
    /// The base constructor has already registered the fakes, so init can attach the listener these
    /// reports travel through.
    /// </summary>
    public ReloadOnConnectTests() => ShadowsocksApp.init();

    [Fact]
    public void Connecting_then_connected_reloads_both_ads_once_in_the_next_frame_on_the_main_thread()
    {
        Plugin.ReportStatesFromPluginThread(1, 2);

        Assert.Equal(0, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(0, Ads.CountCalls("LoadRewardedAd"));

        Host.Step();

        Assert.Equal(1, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(1, Ads.CountCalls("LoadRewardedAd"));
        Assert.All(Ads.CallThreads, t => Assert.Equal(MainThreadId, t));

        Host.Run(5);
        Assert.Equal(1, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(1, Ads.CountCalls("LoadRewardedAd"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Other_states_cause_nothing(int state)
    {
        Plugin.ReportStatesFromPluginThread(state);
        Host.Run(3);

        Assert.Equal(0, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(0, Ads.CountCalls("LoadRewardedAd"));
    }

    [Fact]
    public void Every_reconnect_reloads_once_more()
    {
        // Each of the three batches holds a single 2, so the totals below are 1 + 1 + 1.
        Plugin.ReportStatesFromPluginThread(1, 2, 3, 4);
        Host.Step();
        Plugin.ReportStatesFromPluginThread(1, 2);
        Host.Step();
        Plugin.ReportStatesFromPluginThread(3, 4, 1, 2);
        Host.Run(2);

        Assert.Equal(3, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(3, Ads.CountCalls("LoadRewardedAd"));
    }
}
