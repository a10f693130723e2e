using BenchmarkDotNet.Attributes;
using Common;
using Zembo.Engine.Core;

namespace Zembo.Bench.Vpn;

/// <summary>
/// The dispatcher's share of a frame: plug-in callbacks queued for the main thread (immediate, or
/// with a delay already due) and then run by one frame of an otherwise empty world.
/// </summary>
[MemoryDiagnoser]
public class LoomBenchmarks
{
    private World _world = null!;
    private Action _work = null!;
    private int _counter;

    [Params(0, 10, 100)]
    public int ActionsPerFrame { get; set; }

    [Params(false, true)]
    public bool Delayed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        Loom.Initialize();
        _work = () => _counter++;
        // Grow the dispatcher's lists once, as the first busy frames of a run do.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 128; i++) Queue();
            _world.RunFrame(1f / 60);
        }
    }

    [Benchmark]
    public int Frame()
    {
        for (var i = 0; i < ActionsPerFrame; i++) Queue();
        _world.RunFrame(1f / 60);
        return _counter;
    }

    // A small delay is due by the next frame, so every delayed action runs in the frame measured.
    private void Queue()
    {
        if (Delayed) Loom.QueueOnMainThread(_work, 0.001f);
        else Loom.QueueOnMainThread(_work);
    }
}
