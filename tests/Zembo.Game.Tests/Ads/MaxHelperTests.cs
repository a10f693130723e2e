/*
 * Follows MaxHelper from its first access to the set-up of the placements. The first access makes
 * no SDK call; frames stepped by the host then send the key and start the SDK;
 * CompleteInitialization raises the event that lets the placements subscribe and load. The tests
 * move between these stages by hand, and Ads.Calls records the order in which the SDK was used.
 */
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Ads;

public sealed class MaxHelperTests : AdsTest
{
    /// <summary>
    /// The order is part of the expectation: banner, interstitial, rewarded, MREC. Interstitial and
    /// rewarded end with a load after their last subscription, while banner and MREC subscribe
    /// without loading.
    /// </summary>
    private static string[] PlacementSetUp =>
    [
        "Subscribe BANNER loaded", "Subscribe BANNER load failed", "Subscribe BANNER clicked", "Subscribe BANNER revenue paid",
        "Subscribe INTER loaded", "Subscribe INTER load failed", "Subscribe INTER displayed", "Subscribe INTER display failed",
        "Subscribe INTER hidden", "Subscribe INTER revenue paid", $"LoadInterstitial {InterstitialUnit}",
        "Subscribe REWARDED loaded", "Subscribe REWARDED load failed", "Subscribe REWARDED display failed", "Subscribe REWARDED displayed",
        "Subscribe REWARDED clicked", "Subscribe REWARDED hidden", "Subscribe REWARDED reward received", "Subscribe REWARDED revenue paid",
        $"LoadRewardedAd {RewardedUnit}",
        "Subscribe MREC loaded", "Subscribe MREC load failed", "Subscribe MREC clicked", "Subscribe MREC revenue paid",
    ];

    [Fact]
    public void Before_its_first_frame_it_hands_over_the_key_and_starts_the_sdk_with_no_ad_units()
    {
        _ = MaxHelper.Instance;
        Assert.Empty(Ads.Calls);

        Host.Run(3);

        Assert.Equal(["SetSdkKey", "InitializeSdk"], Ads.Calls);
        Assert.Equal("sdk-key-for-tests", Ads.SdkKey);
        Assert.Equal(1, Ads.SdkInitialized.ListenerCount);
    }

    [Fact]
    public void The_placements_are_set_up_once_in_order_only_after_the_initialised_event()
    {
        _ = MaxHelper.Instance;
        Host.Run(30);
        // Current looks without creating. Reading Instance here would make the placement and spoil
        // the check.
        Assert.Null(BannerAD.Current);
        Assert.Null(RewardedVideoAD.Current);
        Ads.ClearCalls();

        Ads.CompleteInitialization();
        Host.Run(30);

        Assert.Equal(PlacementSetUp, Ads.Calls);
        Assert.Contains("MAX SDK 初始化完成，开始初始化广告", LogInfo);
        Assert.Equal(
            [Ad(GAAdType.Interstitial, GAAdAction.Request, 1), Ad(GAAdType.RewardedVideo, GAAdAction.Request, 1)],
            AdEvents);
    }

    [Fact]
    public void A_placement_reached_before_the_event_is_the_one_that_gets_the_handlers()
    {
        _ = MaxHelper.Instance;
        Host.Step();
        // Made ahead of the event, so set-up has to adopt this object. The early Show and the
        // handlers then belong to the same banner.
        var banner = BannerAD.Instance;
        banner.Show();

        Ads.CompleteInitialization();
        Ads.Banner.Loaded.Invoke(BannerUnit, Info(BannerUnit));

        Assert.Same(banner, BannerAD.Instance);
        Assert.Equal(["banner:" + BannerUnit], Ads.VisibleAdViews);
    }

    [Fact]
    public void Without_the_initialised_event_a_rewarded_show_answers_false_and_asks_for_a_load()
    {
        _ = MaxHelper.Instance;
        Host.Run(5);
        var outcomes = new List<bool>();

        RewardedVideoAD.Instance.Show(outcomes.Add);

        Assert.Equal([false], outcomes);
        Assert.Equal(1, Ads.CountCalls("LoadRewardedAd"));
        // The load was requested although Init has not run, so Show does not depend on the
        // handlers being attached.
        Assert.Empty(Ads.Rewarded.SubscriptionOrder);
    }
}
