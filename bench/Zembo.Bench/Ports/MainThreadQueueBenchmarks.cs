using BenchmarkDotNet.Attributes;
using Zembo.Engine.Platform;

namespace Zembo.Bench.Ports;

/// <summary>The queue's share of a frame: an idle frame and a frame that runs a few completions.</summary>
[MemoryDiagnoser]
public class MainThreadQueueBenchmarks
{
    private readonly MainThreadQueue _queue = new();
    private Action _work = null!;
    private int _counter;

    [Params(0, 10)]
    public int ActionsPerFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _work = () => _counter++;
        // Grow the internal lists once, as the first busy frames of a run do.
        for (var i = 0; i < 64; i++) _queue.Post(_work);
        _queue.RunPending();
        for (var i = 0; i < 64; i++) _queue.Post(_work);
        _queue.RunPending();
    }

    [Benchmark]
    public int Frame()
    {
        for (var i = 0; i < ActionsPerFrame; i++) _queue.Post(_work);
        _queue.RunPending();
        return _counter;
    }
}
