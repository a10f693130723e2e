/*
 * Checks the background half of Loom: RunAsync runs at most eight actions at once, makes the next
 * caller wait for a slot, and takes the slot back even from an action that throws. The tests hold
 * or race actions with semaphores, events and countdowns while they watch Loom.RunningCount. An
 * action signals from inside its own body, before its slot is given back, so the tests wait for
 * the count to reach zero instead of asserting it at once. The last test sends a result back
 * through QueueOnMainThread.
 */
using Common;

namespace Zembo.Game.Tests.Vpn;

public sealed class LoomRunAsyncTests : VpnTest
{
    /// <summary>
    /// Upper bound for waits that should succeed; a passing run goes on as soon as the event is
    /// set, so the length costs time only on failure.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    // Eight blocked pool threads would otherwise wait for the pool to grow, which takes seconds on a small machine.
    public LoomRunAsyncTests()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        // SetMinThreads sets both minimums, so the I/O figure just read is handed back unchanged.
        if (workers < 2 * Loom.maxThreads) ThreadPool.SetMinThreads(2 * Loom.maxThreads, io);
    }

    [Fact]
    public void A_ninth_call_waits_until_one_of_eight_running_actions_ends()
    {
        // The semaphore starts empty, so each of the eight actions reports that it runs and then
        // holds its slot until a permit is released.
        var release = new SemaphoreSlim(0);
        var started = new CountdownEvent(8);
        for (var i = 0; i < 8; i++)
            Loom.RunAsync(() => { started.Signal(); release.Wait(); });
        Assert.True(started.Wait(Generous));

        // RunAsync blocks its caller when full, so the ninth call needs its own thread; on the
        // test thread it would wait for releases that come later on that same thread.
        var ninthRan = new ManualResetEventSlim();
        var ninthReturned = new ManualResetEventSlim();
        var caller = new Thread(() => { Loom.RunAsync(ninthRan.Set); ninthReturned.Set(); }) { IsBackground = true };
        caller.Start();

        // The caller is blocked, not merely slow: it stays blocked for as long as all eight are held.
        Assert.False(ninthReturned.Wait(TimeSpan.FromMilliseconds(200)));
        Assert.False(ninthRan.IsSet);
        Assert.Equal(8, Loom.RunningCount);

        // One permit ends one held action and frees a slot for the ninth, which takes no permit
        // itself; the seven released later make up the eight.
        release.Release();
        Assert.True(ninthReturned.Wait(Generous));
        Assert.True(ninthRan.Wait(Generous));

        release.Release(7);
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningCount == 0, Generous));
    }

    [Fact]
    public void Callers_racing_on_many_threads_never_have_more_than_eight_running()
    {
        const int Callers = 16, PerCaller = 25;
        var running = 0;
        var most = 0;
        var done = new CountdownEvent(Callers * PerCaller);
        var threads = Enumerable.Range(0, Callers).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < PerCaller; i++)
            {
                Loom.RunAsync(() =>
                {
                    var now = Interlocked.Increment(ref running);
                    int seen;
                    // Keeps the highest count without a lock: with a peak of 3 and now at 5, a
                    // rival writing 4 makes the exchange fail and the loop retries, while a rival
                    // writing 6 ends it.
                    while (now > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
                    Thread.SpinWait(20_000);
                    Interlocked.Decrement(ref running);
                    done.Signal();
                });
            }
        }) { IsBackground = true }).ToList();

        threads.ForEach(t => t.Start());
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        threads.ForEach(t => t.Join());

        Assert.InRange(most, 1, Loom.maxThreads);
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningCount == 0, Generous));
    }

    [Fact]
    public void A_failing_action_is_swallowed_and_gives_its_slot_back()
    {
        // Twice as many failures as slots: if a throw kept its slot, this loop would itself block
        // once the slots ran out.
        for (var i = 0; i < Loom.maxThreads * 2; i++)
            Loom.RunAsync(() => throw new InvalidOperationException("background failure"));

        Assert.True(SpinWait.SpinUntil(() => Loom.RunningCount == 0, Generous));
        var ran = new ManualResetEventSlim();
        Loom.RunAsync(ran.Set);
        Assert.True(ran.Wait(Generous));
    }

    [Fact]
    public void Background_work_reports_back_through_the_main_thread_queue()
    {
        var result = 0;
        var resultThread = 0;
        var queued = new ManualResetEventSlim();
        Loom.RunAsync(() =>
        {
            var computed = Enumerable.Range(1, 100).Sum();
            Loom.QueueOnMainThread(() => { result = computed; resultThread = Environment.CurrentManagedThreadId; });
            queued.Set();
        });

        Assert.True(queued.Wait(Generous));
        // Still zero although the action is queued, because only a host step runs it; the sum is
        // 100 * 101 / 2 = 5050.
        Assert.Equal(0, result);
        Host.Step();
        Assert.Equal(5050, result);
        Assert.Equal(MainThreadId, resultThread);
    }
}
