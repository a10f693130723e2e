/*
 * Raises SDK events by name on a chosen placement and compares the complete log and analytics
 * output. The constructor initialises the four placements, clears what that recorded and sets the
 * level, so a test sees just the effects of its own events. Raise finds the event set through
 * EventsOf and the ad unit through UnitOf, then invokes the event as the SDK would. Describe turns
 * the recorded analytics calls into the short strings used in Cases. Further tests cover the
 * attribution of revenue and the level attached to ad events.
 */
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Ads;

/// <summary>What each SDK event of each placement writes to the log and sends to analytics.</summary>
public sealed class PlacementEventTests : AdsTest
{
    /// <summary>
    /// Differs from the level 1 that tests see without a SetLevel call, so a 7 in the output shows
    /// that the current level was read.
    /// </summary>
    private const int Level = 7;

    public PlacementEventTests()
    {
        BannerAD.Instance.Init();
        InterstitialAD.Instance.Init();
        RewardedVideoAD.Instance.Init();
        MrecAD.Instance.Init();
        // Must follow the Init calls, because interstitial and rewarded each request a load and
        // send a Request event while being set up.
        ClearRecords();
        SetLevel(Level);
    }

    /// <summary>
    /// The columns are placement, event name, exact log lines and analytics events in the form
    /// Describe gives them. For example, "reward received" on rewarded logs its own line, then a
    /// MAX line for Request and one for RewardReceived, and sends those two events in that order.
    /// An empty last column means the handler sends no analytics; "displayed" on rewarded writes no
    /// log line either.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        { "banner", "loaded", ["Banner 加载成功"], [] },
        { "banner", "load failed", ["Banner 加载失败 ： 204", "No fill", "MAX  7 Banner  FailedShow"], ["Banner FailedShow"] },
        { "banner", "clicked", ["Banner 点击"], [] },
        { "banner", "revenue paid", ["Banner ad revenue paid"], [] },
        { "mrec", "loaded", ["Mrec 加载成功"], [] },
        { "mrec", "load failed", ["Mrec 加载失败 ： 204", "No fill", "MAX  7 Banner  FailedShow"], ["Banner FailedShow"] },
        { "mrec", "clicked", ["Mrec 点击"], [] },
        { "mrec", "revenue paid", ["Mrec ad revenue paid"], [] },
        { "interstitial", "loaded", ["插屏加载成功 : inter-unit", "MAX  7 Interstitial  Loaded", "MAX  7 Interstitial  Clicked"], ["Interstitial Loaded", "Interstitial Clicked"] },
        { "interstitial", "load failed", ["插屏加载失败 : inter-unit", "No fill", "load_Interstitial_Failed_mopub：7:No fill Error"], ["Error load_Interstitial_Failed_mopub：7:No fill"] },
        { "interstitial", "displayed", ["插屏展示完成 : inter-unit", "MAX  7 Interstitial  Request"], ["Interstitial Request"] },
        { "interstitial", "display failed", ["插屏展示失败 : inter-unit", "MAX  7 Interstitial  Request"], ["Interstitial Request"] },
        { "interstitial", "hidden", ["插屏广告关闭 : inter-unit", "MAX  7 Interstitial  Request"], ["Interstitial Request"] },
        { "interstitial", "revenue paid", ["Interstitial revenue paid"], [] },
        { "rewarded", "loaded", ["激励视频加载成功：rewarded-unit", "MAX  7 RewardedVideo  Loaded"], ["RewardedVideo Loaded"] },
        { "rewarded", "load failed", ["激励视频加载失败 rewarded-unit : No fill", "No fill", "load_RewardedVideoAD_Failed_mopub：7:No fill Error"], ["Error load_RewardedVideoAD_Failed_mopub：7:No fill"] },
        { "rewarded", "display failed", ["奖励视频播放失败 rewarded-unit : not ready", "MAX  7 RewardedVideo  FailedShow"], ["RewardedVideo FailedShow"] },
        { "rewarded", "displayed", [], [] },
        { "rewarded", "clicked", ["奖励视频获点击 ：rewarded-unit"], [] },
        { "rewarded", "hidden", ["关闭 激励视频 ：rewarded-unit", "MAX  7 RewardedVideo  Request"], ["RewardedVideo Request"] },
        { "rewarded", "reward received", ["奖励视频获得奖励 ：rewarded-unit", "MAX  7 RewardedVideo  Request", "MAX  7 RewardedVideo  RewardReceived"], ["RewardedVideo Request", "RewardedVideo RewardReceived"] },
        { "rewarded", "revenue paid", ["Rewarded ad revenue paid"], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_event_writes_its_log_lines_and_analytics_events(string placement, string eventName, string[] logLines, string[] analytics)
    {
        Raise(placement, eventName);

        // Both lists are compared whole and in order, so an extra or swapped line fails the row.
        Assert.Equal(logLines, LogInfo);
        Assert.Equal(analytics, Analytics.Events.Select(Describe));
        // The Placement field of an ad event holds the level as text, not a placement name. Rows
        // without ad events pass, since Assert.All accepts an empty sequence.
        Assert.All(AdEvents, e => Assert.Equal(("MAX", "7"), (e.SdkName, e.Placement)));
        Assert.All(Analytics.Events.OfType<ErrorAnalyticsCall>(), e => Assert.Equal(GAErrorSeverity.Error, e.Severity));
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("mrec")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Revenue_goes_to_attribution_with_the_mediation_source_and_the_placement_name(string placement)
    {
        Raise(placement, "revenue paid", adPlacement: "menu");

        // One entry is expected, so revenue that is reported twice fails as well as revenue under
        // a wrong name.
        Assert.Equal([(AttributionAdRevenueSource.AppLovinMax, (string?)"menu")], Attribution.Revenue);
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("mrec")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_failing_attribution_call_is_swallowed(string placement)
    {
        // Swapped in after Init, so it takes effect only if the handlers look up Sdks.Attribution
        // when the event fires.
        Sdks.Attribution = new ThrowingAttribution();
        var laterListenerRan = false;
        // Added after the placement's own handler. It shows that the exception does not cut off
        // later listeners, while the empty error log shows that it was caught without being
        // reported as an error.
        EventsOf(placement).RevenuePaid.AddListener((_, _) => laterListenerRan = true);

        Raise(placement, "revenue paid");

        Assert.Empty(LogErrors);
        Assert.True(laterListenerRan);
        Assert.Single(LogInfo, l => l.EndsWith("revenue paid", StringComparison.Ordinal));
    }

    [Fact]
    public void Ad_events_carry_the_level_at_the_moment_of_the_event_not_of_the_request()
    {
        // Show at level 2 sends Show with 2. The level then becomes 9 before the reward arrives,
        // so Request and RewardReceived carry 9. A handler that remembered the level of the show
        // would send 2 for all three.
        SetLevel(2);
        Ads.ReadyRewarded.Add(RewardedUnit);
        RewardedVideoAD.Instance.Show(null);
        SetLevel(9);
        Raise("rewarded", "reward received");

        Assert.Equal(
            [Ad(GAAdType.RewardedVideo, GAAdAction.Show, 2), Ad(GAAdType.RewardedVideo, GAAdAction.Request, 9), Ad(GAAdType.RewardedVideo, GAAdAction.RewardReceived, 9)],
            AdEvents);
    }

    private static string Describe(AnalyticsCall call) => call switch
    {
        AdAnalyticsCall a => $"{a.Type} {a.Action}",
        ErrorAnalyticsCall e => $"{e.Severity} {e.Message}",
        _ => call.ToString(),
    };

    private static AdFormatEvents EventsOf(string placement) => placement switch
    {
        "banner" => Ads.Banner,
        "mrec" => Ads.MRec,
        "interstitial" => Ads.Interstitial,
        "rewarded" => Ads.Rewarded,
        _ => throw new ArgumentOutOfRangeException(nameof(placement)),
    };

    private static string UnitOf(string placement) => placement switch
    {
        "banner" => BannerUnit,
        "mrec" => MRecUnit,
        "interstitial" => InterstitialUnit,
        _ => RewardedUnit,
    };

    /// <summary>
    /// Invokes the event synchronously, so its effects can be asserted as soon as this returns. The
    /// adPlacement value travels inside the AdInfo; "load failed" passes no AdInfo and so ignores
    /// it.
    /// </summary>
    private static void Raise(string placement, string eventName, string? adPlacement = null)
    {
        var events = EventsOf(placement);
        var unit = UnitOf(placement);
        var info = Info(unit, adPlacement);
        switch (eventName)
        {
            case "loaded": events.Loaded.Invoke(unit, info); break;
            case "load failed": events.LoadFailed.Invoke(unit, new AdErrorInfo(AdErrorCodes.NoFill, "No fill")); break;
            case "displayed": events.Displayed.Invoke(unit, info); break;
            case "display failed": events.DisplayFailed.Invoke(unit, new AdDisplayFailure(new AdErrorInfo(AdErrorCodes.AdNotReady, "not ready"), info)); break;
            case "clicked": events.Clicked.Invoke(unit, info); break;
            case "hidden": events.Hidden.Invoke(unit, info); break;
            case "reward received": events.RewardReceived.Invoke(unit, new AdRewardGrant(new AdReward("coins", 1), info)); break;
            case "revenue paid": events.RevenuePaid.Invoke(unit, info); break;
            // A misspelt event name must fail the test; otherwise a row that expects no output
            // would pass without raising anything.
            default: throw new ArgumentOutOfRangeException(nameof(eventName));
        }
    }

    /// <summary>
    /// Reports itself as started, so a handler that checks IsStarted still goes on to
    /// TrackAdRevenue, the one member that throws.
    /// </summary>
    private sealed class ThrowingAttribution : IAttributionSdk
    {
        public bool IsStarted => true;
        public void Start(AttributionConfig config) { }
        public void TrackAdRevenue(string source, string? payload) => throw new InvalidOperationException("attribution down");
        public void RequestTrackingAuthorization(Action<int> statusCallback) { }
    }
}
