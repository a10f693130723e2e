namespace Zembo.Game.Ads.Sdk;

/// <summary>The attribution SDK when no platform provides one: keeps its configuration and revenue calls.</summary>
public sealed class InMemoryAttribution : IAttributionSdk
{
    private readonly List<(string Source, string? Payload)> _revenue = [];

    public bool IsStarted => Config != null;

    public AttributionConfig? Config { get; private set; }

    public int StartCount { get; private set; }

    public IReadOnlyList<(string Source, string? Payload)> Revenue => _revenue;

    /// <summary>The callback of the last authorization request, so a test can give the platform's answer.</summary>
    public Action<int>? AuthorizationCallback { get; private set; }

    public void Start(AttributionConfig config)
    {
        Config = config;
        StartCount++;
    }

    public void TrackAdRevenue(string source, string? payload) => _revenue.Add((source, payload));

    public void RequestTrackingAuthorization(Action<int> statusCallback) => AuthorizationCallback = statusCallback;
}
