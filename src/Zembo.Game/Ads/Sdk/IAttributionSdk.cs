namespace Zembo.Game.Ads.Sdk;

/// <summary>The mobile attribution SDK. Main thread only.</summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }

    void Start(AttributionConfig config);

    /// <summary>Reports ad revenue from a mediation source (one of <see cref="AttributionAdRevenueSource"/>) with its payload text.</summary>
    void TrackAdRevenue(string source, string? payload);

    /// <summary>Asks the platform for tracking authorization; the status (an integer) arrives at <paramref name="statusCallback"/>.</summary>
    void RequestTrackingAuthorization(Action<int> statusCallback);
}

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>How the attribution SDK is started.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, bool AllowSuppressLogLevel)
{
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public bool SendInBackground { get; set; }
}

/// <summary>The attribution SDK's identifiers of ad-revenue sources.</summary>
public static class AttributionAdRevenueSource
{
    public const string AppLovinMax = "applovin_max_sdk";
}
