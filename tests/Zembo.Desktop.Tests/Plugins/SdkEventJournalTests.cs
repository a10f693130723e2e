/*
 * Checks how SDK events become lines of JSON on disk and in the log, first on a bare
 * SdkEventJournal and then through the installed AnalyticsPlugin. A journal holds events back
 * until MarkInitialized, which writes its own line first and the held events after it. The plug-in
 * test sends events through the game's helpers and reads back one file per SDK.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zembo.Desktop.Plugins;
using Zembo.Desktop.Plugins.Analytics;
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Desktop.Tests.Plugins;

public sealed class SdkEventJournalTests : PluginTest
{
    private static readonly DateTimeOffset T0 = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    private string FilePath => Path.Combine(DataFolder, "events.jsonl");

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so the returned list does not depend on
    /// the documents' lifetime.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Events_before_initialisation_are_kept_and_written_after_the_initialisation_line_with_their_own_times()
    {
        var now = T0;
        // The clock is a lambda over the local variable, so assigning now moves the journal's time
        // without any waiting.
        var journal = new SdkEventJournal(FilePath, "analytics", () => now);

        journal.Record("ad", new JsonObject { ["placement"] = "3" });
        now = T0.AddSeconds(1);
        journal.Record("error", new JsonObject { ["message"] = "激励视频加载失败" });
        // Before MarkInitialized nothing touches the disk; the two events exist only in memory, as
        // KeptCount shows.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(2, journal.KeptCount);

        now = T0.AddSeconds(5);
        journal.MarkInitialized("initialize");
        journal.Record("design", new JsonObject { ["eventId"] = "NFT:Login" });

        var lines = Lines();
        Assert.Equal(["initialize", "ad", "error", "design"], lines.Select(l => l.GetProperty("kind").GetString()));
        // File order is not time order: the initialisation line comes first with T0 + 5 s, the
        // held events follow with the moments they were recorded (T0 and T0 + 1 s), and the event
        // recorded afterwards has T0 + 5 s again.
        Assert.Equal(["2026-12-23T10:00:05.000Z", "2026-12-23T10:00:00.000Z", "2026-12-23T10:00:01.000Z", "2026-12-23T10:00:05.000Z"],
            lines.Select(l => l.GetProperty("time").GetString()));
        Assert.All(lines, l => Assert.Equal("analytics", l.GetProperty("sdk").GetString()));
        Assert.Equal("激励视频加载失败", lines[2].GetProperty("fields").GetProperty("message").GetString());
        Assert.Contains("激励视频加载失败", File.ReadAllText(FilePath));
        Assert.Equal(0, journal.KeptCount);
        // All four lines reach the info log too, the two held events included.
        Assert.Equal(4, LogInfo.Count(l => l.StartsWith("[analytics] {", StringComparison.Ordinal)));
    }

    [Fact]
    public void Texts_that_would_break_a_line_stay_inside_one_valid_json_line()
    {
        var journal = new SdkEventJournal(FilePath, "analytics");
        journal.MarkInitialized("initialize");

        journal.Record("error", new JsonObject { ["message"] = "line one\nline \"two\"\r\n}{" });

        var raw = File.ReadAllLines(FilePath);
        // One line for the initialisation and one for the event. ReadAllLines splits at both \r
        // and \n, so either character left unescaped in the message would raise the count.
        Assert.Equal(2, raw.Length);
        Assert.Equal("line one\nline \"two\"\r\n}{", JsonDocument.Parse(raw[1]).RootElement.GetProperty("fields").GetProperty("message").GetString());
    }

    [Fact]
    public void An_unwritable_file_is_reported_once_and_events_still_reach_the_log()
    {
        Directory.CreateDirectory(DataFolder);
        // A regular file in the place of the parent folder makes the journal's path impossible to
        // create, even for a user whom permission bits would not stop.
        var blocked = Path.Combine(DataFolder, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var journal = new SdkEventJournal(Path.Combine(blocked, "events.jsonl"), "attribution");
        journal.MarkInitialized("start");

        journal.Record("ad_revenue");
        journal.Record("ad_revenue");

        // Three lines are the start and both ad_revenue events: failing to write the file does not
        // keep an event from the log, nor does it log an error.
        Assert.Equal(3, LogInfo.Count(l => l.StartsWith("[attribution]", StringComparison.Ordinal)));
        Assert.Empty(LogErrors);
    }

    [Fact]
    public void The_plugin_routes_the_game_helpers_events_into_one_file_per_sdk()
    {
        AnalyticsPlugin.Install(Host.World, new DesktopPluginContext(DataFolder, []));
        // Sent before any helper is accessed, yet expected in the file after the initialize line.
        Sdks.Analytics.NewDesignEvent("NFT:Register");

        GaHelper.Instance.LogAd("MAX", "4", GAAdType.RewardedVideo, GAAdAction.Show);
        GaHelper.Instance.LogLevelFinish(4, GaHelper.AdState.AdOk);
        // Both values are discarded: the accesses, together with the frames run next, lead to the
        // init and start lines expected below.
        _ = FacebookHelper.Instance;
        _ = AdjustHelper.Instance;
        Host.Run(3);
        Sdks.Attribution.TrackAdRevenue(AttributionAdRevenueSource.AppLovinMax, null);

        var analytics = File.ReadAllLines(Path.Combine(DataFolder, AnalyticsPlugin.AnalyticsFile)).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(["initialize", "design", "ad", "progression"], analytics.Select(l => (string?)l["kind"]));
        // Comparing whole strings pins the field names, their order and their types: in the
        // progression event, score is a number while the level 4 is the text "4".
        Assert.Equal("""{"action":"Show","type":"RewardedVideo","sdkName":"MAX","placement":"4"}""", analytics[2]["fields"]!.ToJsonString());
        Assert.Equal("""{"status":"Complete","progression01":"1","progression02":"AdOk","progression03":"4","score":1}""", analytics[3]["fields"]!.ToJsonString());

        var social = File.ReadAllLines(Path.Combine(DataFolder, AnalyticsPlugin.SocialFile));
        Assert.Equal("init", (string?)JsonNode.Parse(Assert.Single(social))!["kind"]);

        var attribution = File.ReadAllLines(Path.Combine(DataFolder, AnalyticsPlugin.AttributionFile)).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(["start", "tracking_authorization", "ad_revenue"], attribution.Select(l => (string?)l["kind"]));
        Assert.Equal("Production", (string?)attribution[0]["fields"]!["environment"]);
        // The app token must not end up in the file. Without a configured token a NUL character is
        // searched for instead, since every text contains the empty string and the check would
        // then fail; JSON text holds no raw NUL.
        Assert.DoesNotContain(Project.Instance!.Setting.AdjustAppToken is { Length: > 0 } token ? token : "\u0000", File.ReadAllText(Path.Combine(DataFolder, AnalyticsPlugin.AttributionFile)));
        Assert.Contains(LogInfo, l => l.EndsWith(": " + JsonLinesAttribution.DesktopAuthorizationStatus, StringComparison.Ordinal));
    }
}
