using BenchmarkDotNet.Attributes;
using Zembo.Engine.Core;
using Zembo.Game.Startup;
using Zembo.Game.State;

namespace Zembo.Bench.State;

/// <summary>
/// The cost of one progress save, which the game makes on every coin change: encode the record,
/// store it and flush the store (in memory, and to the crash-safe preferences file on disk).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = "";
    private User _user = null!;

    [Params(false, true)]
    public bool OnDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new World().MakeCurrent();
        GameAssets.Install(world);
        _folder = Directory.CreateTempSubdirectory("zembo-bench-save-").FullName;
        if (OnDisk) Zembo.Engine.Platform.Ports.UseFiles(_folder);
        else Zembo.Engine.Platform.Ports.Reset();
        _user = User.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Zembo.Engine.Platform.Ports.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int CoinChangeAndSave()
    {
        _user.Data.money++;
        _user.save();
        return _user.Data.money;
    }
}
