using System.Text.Json.Nodes;
using Zembo.Engine.Core;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Analytics;

/// <summary>The attribution SDK on the desktop: its start, ad revenue and authorization requests become journal lines.</summary>
public sealed class JsonLinesAttribution(SdkEventJournal journal, World world) : IAttributionSdk
{
    /// <summary>The status the desktop answers an authorization request with: 0, not determined (there is no prompt).</summary>
    public const int DesktopAuthorizationStatus = 0;

    public SdkEventJournal Journal { get; } = journal;

    public bool IsStarted => Journal.IsInitialized;

    public void Start(AttributionConfig config)
    {
        if (IsStarted) return;
        // The app token identifies the build; the journal says only whether one was given.
        Journal.MarkInitialized("start", new JsonObject
        {
            ["appTokenGiven"] = !string.IsNullOrEmpty(config.AppToken),
            ["environment"] = config.Environment.ToString(),
            ["logLevel"] = config.LogLevel.ToString(),
            ["allowSuppressLogLevel"] = config.AllowSuppressLogLevel,
            ["sendInBackground"] = config.SendInBackground,
        });
    }

    public void TrackAdRevenue(string source, string? payload) =>
        Journal.Record("ad_revenue", new JsonObject { ["source"] = source, ["payload"] = payload });

    public void RequestTrackingAuthorization(Action<int> statusCallback)
    {
        Journal.Record("tracking_authorization", new JsonObject { ["status"] = DesktopAuthorizationStatus });
        world.MainThread.Post(() => statusCallback(DesktopAuthorizationStatus));
    }
}
