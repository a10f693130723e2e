namespace Zembo.Game.Ads.Sdk;

/// <summary>The game-analytics SDK. Main thread only.</summary>
public interface IGameAnalyticsSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK with the keys of its own configuration.</summary>
    void Initialize();

    /// <summary>Asks the platform for tracking authorization; the answer arrives at one of the listener's methods.</summary>
    void RequestTrackingAuthorization(IGameAnalyticsATTListener listener);

    void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement);

    void NewErrorEvent(GAErrorSeverity severity, string message);

    /// <summary>A progression event with one to three levels; <paramref name="score"/> null sends none.</summary>
    void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null);

    void NewDesignEvent(string eventId, float? value = null);
}
