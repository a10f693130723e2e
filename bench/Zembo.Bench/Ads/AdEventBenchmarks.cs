using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Zembo.Desktop.Plugins.Analytics;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Startup;

namespace Zembo.Bench.Ads;

/// <summary>
/// What one ad event costs on the main thread: the placement's handling of a rewarded video's
/// "loaded" event (log line and analytics event with the current level), and the desktop's
/// analytics stand-in appending that event as a JSON line to its file.
/// </summary>
[MemoryDiagnoser]
public class AdEventBenchmarks
{
    private string _folder = "";
    private SdkEventJournal _journal = null!;
    private AdFormatEvents _rewarded = null!;
    private AdInfo _info = null!;
    private string _unit = "";

    [GlobalSetup]
    public void Setup()
    {
        var world = new World().MakeCurrent();
        GameAssets.Install(world);
        Log.SetSinks();
        Sdks.Reset();
        RewardedVideoAD.Instance.Init();
        _rewarded = Sdks.Ads.Rewarded;
        _unit = Project.Instance!.VodIvuvAbout.RewardedAdUnitId;
        _info = new AdInfo(_unit, "REWARDED", "Bench");

        _folder = Directory.CreateTempSubdirectory("zembo-bench-ads-").FullName;
        _journal = new SdkEventJournal(Path.Combine(_folder, "analytics-events.jsonl"), "analytics");
        _journal.MarkInitialized("initialize");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Sdks.Reset();
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void RewardedLoadedEventThroughThePlacement()
    {
        _rewarded.Loaded.Invoke(_unit, _info);
        ((InMemoryGameAnalytics)Sdks.Analytics).ClearEvents();
    }

    [Benchmark]
    public void AnalyticsEventAppendedToTheJournalFile() =>
        _journal.Record("ad", new JsonObject { ["action"] = "Loaded", ["type"] = "RewardedVideo", ["sdkName"] = "MAX", ["placement"] = "3" });
}
