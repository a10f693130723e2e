/*
 * Sets up the static state that the ads code reads and clears the SDKs and log sink again in
 * Dispose. The base constructor runs first, so Project.Instance exists by the time the ids are
 * written. Tests then act on the helpers and compare the recorded calls, events and log lines with
 * values built by Info and Ad.
 */
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.Ads;

/// <summary>
/// Base of the ads tests: fresh in-memory SDKs, distinct ad unit ids, and the log captured, so a case
/// can check the exact lines and events a placement produces.
/// </summary>
public abstract class AdsTest : GameTest
{
    protected const string BannerUnit = "banner-unit";
    protected const string MRecUnit = "mrec-unit";
    protected const string InterstitialUnit = "inter-unit";
    protected const string RewardedUnit = "rewarded-unit";

    private readonly LogLines _log = new();

    protected AdsTest()
    {
        Sdks.Reset();
        var ids = Project.Instance!.VodIvuvAbout;
        ids.BannerAdUnitId = BannerUnit;
        ids.MRecAdUnitId = MRecUnit;
        ids.InterstitialAdUnitId = InterstitialUnit;
        ids.RewardedAdUnitId = RewardedUnit;
        ids.MaxSdkKey = "sdk-key-for-tests";
        Project.Instance.Setting.AdjustAppToken = "app-token-for-tests";
        Log.AddSink(_log);
    }

    public override void Dispose()
    {
        Log.RemoveSink(_log);
        Sdks.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Looked up and cast on each read, so it follows whatever Sdks holds after a reset. The cast
    /// throws if that is not the in-memory kind.
    /// </summary>
    protected static InMemoryAdNetwork Ads => (InMemoryAdNetwork)Sdks.Ads;

    protected static InMemoryGameAnalytics Analytics => (InMemoryGameAnalytics)Sdks.Analytics;

    protected static InMemoryAttribution Attribution => (InMemoryAttribution)Sdks.Attribution;

    /// <summary>
    /// A copy made at the time of the call; lines logged later do not appear in it.
    /// </summary>
    protected IReadOnlyList<string> LogInfo => _log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();

    protected IReadOnlyList<string> LogErrors => _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>
    /// Call it after the setup steps, so that the checks see only what the next action adds.
    /// Attribution records are kept.
    /// </summary>
    protected void ClearRecords()
    {
        _log.Clear();
        Ads.ClearCalls();
        Analytics.ClearEvents();
    }

    /// <summary>
    /// Leaves out other kinds of analytics event, such as design or error events.
    /// </summary>
    protected static List<AdAnalyticsCall> AdEvents => Analytics.Events.OfType<AdAnalyticsCall>().ToList();

    protected static void SetLevel(int level) => User.Instance.Data.level = level;

    protected static AdInfo Info(string unit, string? placement = null) => new(unit, "TEST", "TestNetwork", placement, 0.01);

    protected static AdAnalyticsCall Ad(GAAdType type, GAAdAction action, int level) => new(action, type, "MAX", level.ToString());

    private sealed class LogLines : List<(LogLevel Level, string Message)>, ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // List.Add can't run on two threads at once, so writers take turns.
            lock (this) Add((level, message));
        }
    }
}
