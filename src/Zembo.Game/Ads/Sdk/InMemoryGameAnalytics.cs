/*
 * Records game-analytics traffic in memory instead of sending it. Each event method wraps its
 * arguments in its own record type derived from the abstract base and appends it to one shared
 * list, so a reader sees the events in call order and tells them apart by type. Initialization and
 * authorization requests do not enter that list; they show only in the flag, the counters and the
 * stored listener.
 */
namespace Zembo.Game.Ads.Sdk;

/// <summary>The game-analytics SDK when no platform provides one: keeps every call in <see cref="Events"/>.</summary>
public sealed class InMemoryGameAnalytics : IGameAnalyticsSdk
{
    private readonly List<AnalyticsCall> _events = [];

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    public int AuthorizationRequests { get; private set; }

    /// <summary>The listener of the last authorization request, so a test can give the platform's answer.</summary>
    public IGameAnalyticsATTListener? AuthorizationListener { get; private set; }

    /// <summary>
    /// This is a live view of the list, not a snapshot: later events appear in a reference already
    /// held, and clearing empties it too.
    /// </summary>
    public IReadOnlyList<AnalyticsCall> Events => _events;

    /// <summary>
    /// Only the event list is emptied; the initialized flag, both counters and the stored listener
    /// keep their values.
    /// </summary>
    public void ClearEvents() => _events.Clear();

    public void Initialize()
    {
        IsInitialized = true;
        InitializeCount++;
    }

    /// <summary>
    /// The listener is stored without being called, so no answer arrives until a holder of it gives
    /// one; a second request replaces the first listener.
    /// </summary>
    public void RequestTrackingAuthorization(IGameAnalyticsATTListener listener)
    {
        AuthorizationRequests++;
        AuthorizationListener = listener;
    }

    public void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement) =>
        _events.Add(new AdAnalyticsCall(adAction, adType, adSdkName, adPlacement));

    public void NewErrorEvent(GAErrorSeverity severity, string message) =>
        _events.Add(new ErrorAnalyticsCall(severity, message));

    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null) =>
        _events.Add(new ProgressionAnalyticsCall(status, progression01, progression02, progression03, score));

    public void NewDesignEvent(string eventId, float? value = null) =>
        _events.Add(new DesignAnalyticsCall(eventId, value));
}

/// <summary>One event sent to the game-analytics SDK.</summary>
public abstract record AnalyticsCall;

public sealed record AdAnalyticsCall(GAAdAction Action, GAAdType Type, string SdkName, string Placement) : AnalyticsCall;

public sealed record ErrorAnalyticsCall(GAErrorSeverity Severity, string Message) : AnalyticsCall;

public sealed record ProgressionAnalyticsCall(GAProgressionStatus Status, string Progression01, string? Progression02, string? Progression03, int? Score) : AnalyticsCall;

public sealed record DesignAnalyticsCall(string EventId, float? Value) : AnalyticsCall;
