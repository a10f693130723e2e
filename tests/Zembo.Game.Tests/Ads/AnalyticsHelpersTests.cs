/*
 * Checks what the analytics, attribution and social helpers send to their in-memory SDKs and write
 * to the log. A helper is created by the first read of its Instance, so a test sets the platform
 * before that read. Analytics starts at creation or, on iOS, after an authorization answer, while
 * attribution waits for the first frame. Most cases compare the whole event list, so an extra
 * event fails them too.
 */
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Tests.Ads;

public sealed class AnalyticsHelpersTests : AdsTest
{
    public override void Dispose()
    {
        // IsIOS is static and some tests change it, so the real value is put back for the tests
        // that follow.
        AppPlatform.IsIOS = OperatingSystem.IsIOS();
        base.Dispose();
    }

    [Fact]
    public void LogAd_writes_its_parts_separated_by_two_one_and_two_spaces_and_sends_the_ad_event()
    {
        GaHelper.Instance.LogAd("MAX", "3", GAAdType.Interstitial, GAAdAction.Show);

        Assert.Equal(["MAX  3 Interstitial  Show"], LogInfo);
        Assert.Equal([new AdAnalyticsCall(GAAdAction.Show, GAAdType.Interstitial, "MAX", "3")], Analytics.Events);
    }

    [Fact]
    public void LogGAError_writes_the_value_and_severity_and_sends_the_error_event()
    {
        // The value mixes a full-width colon with a plain one, and both the log line and the event
        // must keep it exactly.
        GaHelper.Instance.LogGAError("load_Interstitial_Failed_mopub：4:timeout", GAErrorSeverity.Error);

        Assert.Equal(["load_Interstitial_Failed_mopub：4:timeout Error"], LogInfo);
        Assert.Equal([new ErrorAnalyticsCall(GAErrorSeverity.Error, "load_Interstitial_Failed_mopub：4:timeout")], Analytics.Events);
    }

    /// <summary>
    /// The level goes to a different place in each call. A start carries it as the score, as 5 does
    /// here. A finish has the ad state second, the level third and a fixed score of 1. A failure
    /// has the level third and no score.
    /// </summary>
    public static TheoryData<string, ProgressionAnalyticsCall> Progressions => new()
    {
        { "start 5", new(GAProgressionStatus.Start, "1", "2", null, 5) },
        { "finish 7 AdOk", new(GAProgressionStatus.Complete, "1", "AdOk", "7", 1) },
        { "finish 2 AdNo", new(GAProgressionStatus.Complete, "1", "AdNo", "2", 1) },
        { "finish 10 None", new(GAProgressionStatus.Complete, "1", "None", "10", 1) },
        { "fail 4", new(GAProgressionStatus.Fail, "1", "2", "4", null) },
    };

    [Theory]
    [MemberData(nameof(Progressions))]
    public void Level_progression_events_have_their_fixed_levels_and_score(string call, ProgressionAnalyticsCall expected)
    {
        // The case text holds the call, the level and, for a finish only, the ad state. parts[2]
        // is therefore read in that branch alone.
        var parts = call.Split(' ');
        var level = int.Parse(parts[1]);
        var ga = GaHelper.Instance;
        switch (parts[0])
        {
            case "start": ga.LogLevelStart(level); break;
            case "finish": ga.LogLevelFinish(level, Enum.Parse<GaHelper.AdState>(parts[2])); break;
            default: ga.LogLevelFail(level); break;
        }

        Assert.Equal([expected], Analytics.Events);
    }

    [Fact]
    public void Off_iOS_the_analytics_sdk_is_initialised_at_creation_without_an_authorization_request()
    {
        AppPlatform.IsIOS = false;

        _ = GaHelper.Instance;

        Assert.Equal(1, Analytics.InitializeCount);
        Assert.Equal(0, Analytics.AuthorizationRequests);
    }

    [Theory]
    [InlineData(nameof(IGameAnalyticsATTListener.GameAnalyticsATTListenerNotDetermined))]
    [InlineData(nameof(IGameAnalyticsATTListener.GameAnalyticsATTListenerRestricted))]
    [InlineData(nameof(IGameAnalyticsATTListener.GameAnalyticsATTListenerDenied))]
    [InlineData(nameof(IGameAnalyticsATTListener.GameAnalyticsATTListenerAuthorized))]
    public void On_iOS_each_authorization_answer_initialises_the_sdk(string answer)
    {
        // Must come before the first read of Instance, because creation decides whether to
        // initialise at once or wait for an answer.
        AppPlatform.IsIOS = true;

        _ = GaHelper.Instance;
        Assert.Equal(0, Analytics.InitializeCount);
        Assert.Same(GaHelper.Instance, Analytics.AuthorizationListener);

        // Attribute arguments must be constants, so the case passes a method name and reflection
        // calls it. All four answers, a denial included, must start the SDK.
        typeof(IGameAnalyticsATTListener).GetMethod(answer)!.Invoke(Analytics.AuthorizationListener, null);
        Assert.Equal(1, Analytics.InitializeCount);
    }

    [Fact]
    public void Attribution_starts_before_the_first_frame_with_the_build_token_in_production()
    {
        // Creating the helper does not start attribution; the first Step does. Three more frames
        // must not start it again.
        _ = AdjustHelper.Instance;
        Assert.False(Attribution.IsStarted);

        Host.Step();

        var config = Attribution.Config!;
        Assert.Equal(("app-token-for-tests", AttributionEnvironment.Production, true), (config.AppToken, config.Environment, config.AllowSuppressLogLevel));
        Assert.Equal((AttributionLogLevel.Verbose, true), (config.LogLevel, config.SendInBackground));
        Host.Run(3);
        Assert.Equal(1, Attribution.StartCount);

        // Plays the SDK's authorization answer by hand. Only the end of the log line is checked,
        // where the status number stands.
        Attribution.AuthorizationCallback!(3);
        Assert.Contains(LogInfo, l => l.EndsWith(": 3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_three_services_initialise_once_even_when_fetched_again()
    {
        for (var i = 0; i < 3; i++)
        {
            _ = GaHelper.Instance;
            _ = AdjustHelper.Instance;
            _ = FacebookHelper.Instance;
            // A frame runs in each round because attribution starts on a step. A repeated start
            // would raise its count above 1.
            Host.Step();
        }

        Assert.Equal((1, 1, 1), (Analytics.InitializeCount, Attribution.StartCount, ((InMemorySocialSdk)Sdks.Social).InitCount));
    }

    [Fact]
    public void Play_to_earn_design_events_go_straight_to_the_analytics_sdk_without_the_helper()
    {
        NFT.NFTLog.Instance.LogMissionComplete(3);
        NFT.NFTLog.Instance.Log(NFT.NFTLog.Login);

        Assert.Equal([new DesignAnalyticsCall("NFT:Mission_Complete:3", null), new DesignAnalyticsCall("NFT:Login", null)], Analytics.Events);
        // Current returns null while no helper exists, so it can show that logging these events
        // did not create one.
        Assert.Null(GaHelper.Current);
    }
}
