/*
 * Floods Loom.QueueOnMainThread from twelve threads for about two seconds while the test thread
 * steps the host, then checks that each queued action ran once and on the main thread. A producer
 * owns an array with one counter per action; the actions raise the counters, and the test reads
 * them after the producers have joined and the queue has drained.
 */
using System.Diagnostics;
using Common;

namespace Zembo.Game.Tests.Vpn;

public sealed class LoomStressTests : VpnTest
{
    [Fact]
    public void Actions_queued_from_many_threads_at_once_each_run_exactly_once_on_the_main_thread()
    {
        Loom.Initialize();
        const int Producers = 12;
        var duration = TimeSpan.FromSeconds(2);
        var runs = new int[Producers][];
        var queued = new int[Producers];
        var offMainThread = 0;
        var stop = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, Producers).Select(p => new Thread(() =>
        {
            var mine = new int[400_000];
            runs[p] = mine;
            var n = 0;
            while (!stop.IsSet && n < mine.Length)
            {
                // A fresh variable per pass, since Run captures it and n keeps moving.
                var id = n++;
                void Run()
                {
                    if (Environment.CurrentManagedThreadId != MainThreadId) Interlocked.Increment(ref offMainThread);
                    // Needs no interlocked increment as long as the actions stay on the main
                    // thread, which offMainThread verifies.
                    mine[id]++;
                }
                // Every fourth one goes through the delayed list.
                if (id % 4 == 3) Loom.QueueOnMainThread(Run, 0.02f);
                else Loom.QueueOnMainThread(Run);
                if (id % 64 == 0) Thread.Yield();
            }
            Volatile.Write(ref queued[p], n);
        }) { IsBackground = true }).ToList();

        threads.ForEach(t => t.Start());
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration) Host.Step();
        stop.Set();
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        // Longer than the 0.02-second delay, so the last delayed actions come due before the
        // counters are read.
        Host.RunSeconds(0.1f);

        Assert.Equal(0, offMainThread);
        for (var p = 0; p < Producers; p++)
        {
            var n = Volatile.Read(ref queued[p]);
            Assert.True(n > 0, $"producer {p} queued nothing");
            for (var id = 0; id < n; id++)
                if (runs[p][id] != 1) Assert.Fail($"producer {p}, action {id} ran {runs[p][id]} times");
            Assert.All(runs[p].Skip(n), c => Assert.Equal(0, c));
        }
    }
}
