using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Runs the chain side in rounds while this node holds the treasury's lease: reads the chain once, settles what is in
/// flight, fills nonce holes, signs and sends the queue, follows Zembo ownership and, when due, reconciles the supplies.
/// Each transaction is signed once, and its nonce, hash and bytes are committed before the first broadcast; after a crash
/// the worker finds that transaction by its hash and sends the same bytes again, so there is never a second transfer.
/// </summary>
internal sealed class ChainWorker(IChain chain, Database db, SecretBox secrets, KeyDerivationGate derivations, Ledger ledger, PricingService pricing,
    IClock clock, ILogger<ChainWorker> log, IHostApplicationLifetime lifetime) : BackgroundService
{
    private readonly string _owner = Guid.NewGuid().ToString("N");
    private string? _lastHead;

    private sealed record Parts(OutboxSettler Settler, OutboxSender Sender, ZemboOwnership Ownership, Reconciler Reconciler);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (chain is not EvmChain evm) return;
        var idle = TimeSpan.FromMilliseconds(Math.Max(10, evm.Options.PollMilliseconds));
        var parts = Build(evm);
        var initialized = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (!await evm.TryConnectAsync(stop))
                {
                    await Task.Delay(TimeSpan.FromSeconds(2), stop);
                    continue;
                }
                if (!initialized)
                {
                    await parts.Reconciler.InitializeAsync(stop);
                    initialized = true;
                }
                var leased = await db.InTransactionAsync(tx => ChainSettings.TakeLeaseAsync(tx, "worker:" + evm.Options.ChainId, _owner,
                    DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), evm.Options.LeaseMilliseconds), stop);
                if (!leased || !await RoundAsync(evm, evm.Ready!, parts, stop)) await Task.Delay(idle, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (ChainStartException fault)
            {
                log.LogCritical("{Reason}; the server stops", fault.Message);
                lifetime.StopApplication();
                return;
            }
            catch (Exception fault) when (EvmChain.IsNodeFault(fault))
            {
                evm.NodeDown(fault);
                await Task.Delay(TimeSpan.FromSeconds(1), stop);
            }
            catch (Exception fault) when (fault is not OperationCanceledException)
            {
                // Storage trouble or a fault of ours: nothing was settled half-way (each step is one transaction), so the round runs again.
                log.LogError("an outbox round failed ({Type}); it runs again shortly", fault.GetType().Name);
                await Task.Delay(TimeSpan.FromSeconds(1), stop);
            }
        }
    }

    private Parts Build(EvmChain evm)
    {
        var broadcaster = new Broadcaster(evm, db, clock, log);
        var plans = new SigningPlans(evm, db, secrets, derivations);
        return new Parts(new OutboxSettler(evm, db, new OutboxOutcomes(evm, db, ledger, clock), broadcaster, log),
            new OutboxSender(evm, db, plans, broadcaster, pricing, clock, log), new ZemboOwnership(evm, db, log), new Reconciler(evm, db, log));
    }

    /// <summary>
    /// One pass; true when it did something, so the next pass follows at once. While no block has come since the last pass and
    /// nothing waits to be signed, nothing on chain can have changed: the pass ends after its one read of the newest block.
    /// </summary>
    private async Task<bool> RoundAsync(EvmChain evm, EvmChain.Connection ready, Parts parts, CancellationToken ct)
    {
        var head = await evm.Nodes.ReadAsync(n => n.BlockAsync()) ?? throw new TimeoutException("the node has no newest block");
        if (head.Hash == _lastHead && !await db.ReadAsync(ChainStore.AnyQueuedAsync, ct)) return false;
        var view = await ChainView.ReadAsync(evm.Nodes, head, ready.Treasury.Address, evm.Options.EffectiveConfirmations);
        var settled = await parts.Settler.SettleAsync(view, ready, ct);
        var filled = await parts.Sender.FillGapsAsync(view, ready, ct);
        var sent = await parts.Sender.SendQueuedAsync(view, ready, ct);
        var moved = await parts.Ownership.FollowAsync(view, ready, ct);
        var paused = await parts.Reconciler.CheckIfDueAsync(view, ready, ct);
        var depth = await db.ReadAsync(ChainStore.DepthAsync, ct);
        var ether = await evm.Nodes.ReadAsync(n => n.EtherAsync(ready.Treasury.Address));
        evm.Figures = new ChainFigures(depth, view.Head.Number, view.FinalHeight, view.TagServed, ether, evm.Paused, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var acted = settled || filled || sent || moved || paused;
        // A pass that acted looks again even at the same block: what it sent or settled may be answered at once.
        _lastHead = acted ? null : head.Hash;
        return acted;
    }
}
