/*
 * Fills a KeyDerivationGate to its limits and checks who runs, who waits and who is refused.
 * Derivations blocked on a shared event hold the slots, further calls fill the queue, and one more
 * must be refused before the event frees them all.
 */
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Tests;

public class KeyDerivationGateTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public async Task Derivations_past_the_slots_and_the_queue_are_refused_and_the_rest_run_once_slots_free(int slots, int queue)
    {
        using var gate = new KeyDerivationGate(Options.Create(new LimitOptions { KeyDerivationsInFlight = slots, KeyDerivationQueue = queue }));
        using var release = new ManualResetEventSlim();
        var started = 0;
        // Each derivation blocks its thread until release is set, so Task.Run keeps that off the
        // test's own thread.
        var running = Enumerable.Range(0, slots).Select(_ => Task.Run(() => gate.RunAsync(() =>
        {
            Interlocked.Increment(ref started);
            release.Wait();
            return 1;
        }, CancellationToken.None))).ToList();
        // The slots must be taken before the queue is filled, or a call meant to wait would run at
        // once.
        SpinWait.SpinUntil(() => Volatile.Read(ref started) == slots, TimeSpan.FromSeconds(10));
        Assert.Equal(slots, Volatile.Read(ref started));

        var queued = Enumerable.Range(0, queue).Select(_ => gate.RunAsync(() => 2, CancellationToken.None)).ToList();
        Assert.All(queued, q => Assert.False(q.IsCompleted));
        var refusal = await Assert.ThrowsAsync<RefusalException>(() => gate.RunAsync(() => 3, CancellationToken.None));
        Assert.Equal(ResultCodes.TooMany, refusal.Code);

        release.Set();
        Assert.Equal(Enumerable.Repeat(1, slots).Concat(Enumerable.Repeat(2, queue)), await Task.WhenAll(running.Concat(queued)));
        // With everything finished, the gate must accept work again.
        Assert.Equal(4, await gate.RunAsync(() => 4, CancellationToken.None));
    }
}
