using System.Globalization;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// The one door to the game-analytics SDK for ad, error and level progression events. Created at
/// start-up; initialises the SDK at creation (on iOS once the player has answered the tracking prompt).
/// </summary>
public sealed class GaHelper : MonoSingleton<GaHelper>, IGameAnalyticsATTListener
{
    /// <summary>Whether a completed level was helped by an ad; its name is the second progression level.</summary>
    public enum AdState
    {
        None = 0,
        AdOk = 1,
        AdNo = 2,
    }

    protected override void Awake()
    {
        base.Awake();
        if (AppPlatform.IsIOS) Sdks.Analytics.RequestTrackingAuthorization(this);
        else init();
    }

    public void init() => Sdks.Analytics.Initialize();

    public void LogAd(string sdkName, string adPlacement, GAAdType adtype, GAAdAction actionType)
    {
        Log.Info($"{sdkName}  {adPlacement} {adtype}  {actionType}");
        Sdks.Analytics.NewAdEvent(actionType, adtype, sdkName, adPlacement);
    }

    public void LogGAError(string value, GAErrorSeverity severity)
    {
        Log.Info($"{value} {severity}");
        Sdks.Analytics.NewErrorEvent(severity, value);
    }

    public void LogLevelStart(int level) =>
        Sdks.Analytics.NewProgressionEvent(GAProgressionStatus.Start, "1", "2", score: level);

    public void LogLevelFinish(int level, AdState adState) =>
        Sdks.Analytics.NewProgressionEvent(GAProgressionStatus.Complete, "1", adState.ToString(), level.ToString(CultureInfo.InvariantCulture), 1);

    public void LogLevelFail(int level) =>
        Sdks.Analytics.NewProgressionEvent(GAProgressionStatus.Fail, "1", "2", level.ToString(CultureInfo.InvariantCulture));

    public void GameAnalyticsATTListenerNotDetermined() => init();
    public void GameAnalyticsATTListenerRestricted() => init();
    public void GameAnalyticsATTListenerDenied() => init();
    public void GameAnalyticsATTListenerAuthorized() => init();
}
