using Zembo.Engine.Core;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Analytics;

/// <summary>Puts the event-file stand-ins in place of the analytics, attribution and social SDKs.</summary>
public static class AnalyticsPlugin
{
    public const string AnalyticsFile = "analytics-events.jsonl";
    public const string AttributionFile = "attribution-events.jsonl";
    public const string SocialFile = "social-events.jsonl";

    public static void Install(World world, DesktopPluginContext context)
    {
        var folder = context.DataFolder;
        Sdks.Analytics = new JsonLinesGameAnalytics(new SdkEventJournal(Path.Combine(folder, AnalyticsFile), "analytics"), world);
        Sdks.Attribution = new JsonLinesAttribution(new SdkEventJournal(Path.Combine(folder, AttributionFile), "attribution"), world);
        // Needs no world, as it has no answer to post to the main thread.
        Sdks.Social = new JsonLinesSocialSdk(new SdkEventJournal(Path.Combine(folder, SocialFile), "social"));
    }
}
