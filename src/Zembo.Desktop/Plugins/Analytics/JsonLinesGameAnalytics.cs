/*
 * Turns each SDK call into a named record with JSON fields and hands it to the journal, which
 * stamps the time at that moment. Records made before Initialize are held in memory and written
 * after the initialisation line, so events may be sent before it. Only the authorization request
 * answers back, through the world's main-thread queue.
 */
using System.Text.Json.Nodes;
using Zembo.Engine.Core;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Analytics;

/// <summary>The game-analytics SDK on the desktop: every event becomes a line of its journal.</summary>
public sealed class JsonLinesGameAnalytics(SdkEventJournal journal, World world) : IGameAnalyticsSdk
{
    public SdkEventJournal Journal { get; } = journal;

    public bool IsInitialized => Journal.IsInitialized;

    public void Initialize()
    {
        // Without the guard a repeated call would add another initialisation line, as
        // MarkInitialized writes one each time.
        if (!IsInitialized) Journal.MarkInitialized("initialize");
    }

    // The desktop has no tracking prompt: the answer is "not determined", on the next frame as a prompt's would be.
    public void RequestTrackingAuthorization(IGameAnalyticsATTListener listener)
    {
        Journal.Record("tracking_authorization", new JsonObject { ["answer"] = "not determined" });
        world.MainThread.Post(listener.GameAnalyticsATTListenerNotDetermined);
    }

    /// <summary>
    /// Enum names go into the line as text, so renaming a member changes what the file holds.
    /// </summary>
    public void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement) =>
        Journal.Record("ad", new JsonObject
        {
            ["action"] = adAction.ToString(),
            ["type"] = adType.ToString(),
            ["sdkName"] = adSdkName,
            ["placement"] = adPlacement,
        });

    public void NewErrorEvent(GAErrorSeverity severity, string message) =>
        Journal.Record("error", new JsonObject { ["severity"] = severity.ToString(), ["message"] = message });

    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null)
    {
        var fields = new JsonObject { ["status"] = status.ToString(), ["progression01"] = progression01 };
        // A null part leaves its key out; a score of 0 is still written.
        if (progression02 != null) fields["progression02"] = progression02;
        if (progression03 != null) fields["progression03"] = progression03;
        if (score != null) fields["score"] = score.Value;
        Journal.Record("progression", fields);
    }

    public void NewDesignEvent(string eventId, float? value = null)
    {
        var fields = new JsonObject { ["eventId"] = eventId };
        if (value != null) fields["value"] = value.Value;
        Journal.Record("design", fields);
    }
}
