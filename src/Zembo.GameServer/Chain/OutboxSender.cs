using System.Globalization;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Signs and sends the queue, lowest nonce first, and keeps the treasury's nonces without holes: a nonce between the
/// chain's count and the outbox's next that no transaction of ours holds is filled with a self-transfer of nothing, so
/// the transactions after it are not left waiting in a node's pool. A queued transfer waits (and says so once) while its
/// asset is paused or today's mint cap would be passed; a player's send-outs go one at a time, so their permits' nonces follow.
/// </summary>
internal sealed class OutboxSender(EvmChain evm, Database db, SigningPlans plans, Broadcaster broadcaster, PricingService pricing, IClock clock, ILogger log)
{
    private readonly HashSet<string> _told = [];

    private string NonceName(EvmChain.Connection ready) => $"nonce:{evm.ChainId}:{ready.Treasury.Address}";

    public async Task<bool> FillGapsAsync(ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        var (next, live) = await db.ReadAsync(async tx =>
        {
            var kept = await ChainSettings.GetAsync(tx, NonceName(ready));
            var nonces = await tx.ListAsync("SELECT nonce FROM chain_outbox WHERE state IN (@s, @i) AND nonce >= @m", r => r.Long("nonce"),
                ("@s", OutboxRow.Sent), ("@i", OutboxRow.Included), ("@m", view.Mined));
            return (kept is null ? 0 : long.Parse(kept, CultureInfo.InvariantCulture), nonces.ToHashSet());
        }, ct);
        var holes = Enumerable.Range(0, (int)Math.Clamp(next - view.Mined, 0, 64)).Select(i => view.Mined + i).Where(n => !live.Contains(n)).ToList();
        foreach (var nonce in holes)
        {
            // Bytes an earlier row signed with this nonce may still wait in some pool: the filler outbids them.
            var earlier = await db.ReadAsync(tx => ChainStore.VersionsWithNonceAsync(tx, nonce), ct);
            var fees = earlier.Count == 0
                ? broadcaster.Capped(view.Fees)
                : Broadcaster.Raised(new GasFees(earlier.Max(v => v.MaxFee), earlier.Max(v => v.Tip), view.Fees.Legacy), view.Fees, broadcaster.Ceiling)
                  ?? broadcaster.Capped(view.Fees);
            var plan = await plans.BuildAsync(FillerRow(ready), ready, view.Head.Timestamp, ct);
            var signed = ready.Treasury.Sign(plan.Target, plan.Data, nonce, fees, plan.GasLimit);
            var reference = $"{evm.ChainId}:{nonce}:{Guid.NewGuid():N}";
            var row = await db.InTransactionAsync(async tx =>
            {
                await ChainStore.EnqueueAsync(tx, OutboxRow.Filler, reference, 0, ready.Treasury.Address, "ETH", 0m, clock.NowMs);
                var queued = (await ChainStore.FindAsync(tx, OutboxRow.Filler, reference))!;
                await ChainStore.MarkSentAsync(tx, queued, signed, plan, fees, view.Head.Number, Day(view), clock.NowMs);
                return queued;
            }, ct);
            log.LogWarning("nonce gap: the treasury's nonce {Nonce} held no transaction of ours (the chain has mined {Mined}, the outbox signs from {Next}); " +
                           "filled with the self-transfer {Hash}", nonce, view.Mined, next, signed.Hash);
            await broadcaster.SendAsync(row, signed.Raw, signed.Hash);
        }
        return holes.Count > 0;
    }

    private static OutboxRow FillerRow(EvmChain.Connection ready) =>
        new(0, OutboxRow.Filler, "", 0, ready.Treasury.Address, "ETH", 0m, OutboxRow.Queued, null, null, null, null, null, null, null, null, null, null, null);

    public async Task<bool> SendQueuedAsync(ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        var (queued, busySenders, paused) = await db.ReadAsync(async tx => (
            await ChainStore.InStateAsync(tx, OutboxRow.Queued, Math.Max(1, evm.Options.BatchSize)),
            (await tx.ListAsync("SELECT from_address FROM chain_outbox WHERE kind = @k AND state = @s", r => r.Text("from_address"),
                ("@k", OutboxRow.Send), ("@s", OutboxRow.Sent))).ToHashSet(StringComparer.OrdinalIgnoreCase),
            await ChainSettings.AllPausedAsync(tx)), ct);
        evm.Paused = paused.Keys.Order().ToList();
        if (queued.Count == 0) return false;
        var going = await WithinLimitsAsync(queued, busySenders, paused, Day(view), ct);
        if (going.Count == 0) return false;
        var planned = new SigningPlan?[going.Count];
        await Parallel.ForEachAsync(Enumerable.Range(0, going.Count), new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct },
            async (i, token) => planned[i] = await PlanAsync(going[i], ready, view.Head.Timestamp, token));
        var fees = broadcaster.Capped(view.Fees);
        var day = Day(view);
        var signed = await db.InTransactionAsync(async tx =>
        {
            // The next nonce is the larger of ours and the node's: ours covers signed bytes a crash kept from the node,
            // the node's covers transactions the treasury sent elsewhere (the deployments).
            var kept = await ChainSettings.LockedAsync(tx, NonceName(ready), "0");
            var next = Math.Max(view.Pending, long.Parse(kept ?? "0", CultureInfo.InvariantCulture));
            var list = new List<(OutboxRow Row, SignedTransaction Tx)>();
            for (var i = 0; i < going.Count; i++)
            {
                if (planned[i] is not { } plan) continue;
                var transaction = ready.Treasury.Sign(plan.Target, plan.Data, next, fees, plan.GasLimit);
                if (!await ChainStore.MarkSentAsync(tx, going[i], transaction, plan, fees, view.Head.Number, day, clock.NowMs)) continue;
                list.Add((going[i], transaction));
                next++;
            }
            await ChainSettings.SetAsync(tx, NonceName(ready), next.ToString(CultureInfo.InvariantCulture));
            return list;
        }, ct);
        foreach (var (row, transaction) in signed) await broadcaster.SendAsync(row, transaction.Raw, transaction.Hash);
        return signed.Count > 0;
    }

    private async Task<SigningPlan?> PlanAsync(OutboxRow row, EvmChain.Connection ready, long chainTime, CancellationToken ct)
    {
        try
        {
            return await plans.BuildAsync(row, ready, chainTime, ct);
        }
        catch (Exception fault) when (EvmChain.IsNodeFault(fault) || fault is InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            Tell($"plan:{row.Id}", () => log.LogError("{Row} cannot be signed yet ({Type}); it waits in the queue", OutboxSettler.Name(row), fault.GetType().Name));
            return null;
        }
    }

    /// <summary>The queued rows that may go now: not of a paused asset, not past today's mint cap, and no second send-out of one sender.</summary>
    private async Task<List<OutboxRow>> WithinLimitsAsync(List<OutboxRow> queued, HashSet<string> busySenders, Dictionary<string, string> paused, long day,
        CancellationToken ct)
    {
        var spent = new Dictionary<string, decimal>();
        var going = new List<OutboxRow>();
        foreach (var row in queued)
        {
            if (paused.ContainsKey(row.Asset))
            {
                Tell($"paused:{row.Asset}:{paused[row.Asset]}", () => log.LogWarning("transfers of {Asset} wait: {Reason}; an operator resumes them with `resume {Asset}`", row.Asset, paused[row.Asset], row.Asset));
                continue;
            }
            if (row.Kind == OutboxRow.Send)
            {
                if (row.FromAddress is null || !busySenders.Add(row.FromAddress)) continue;
                going.Add(row);
                continue;
            }
            if (!spent.TryGetValue(row.Asset, out var today)) today = await db.ReadAsync(tx => ChainStore.SignedOnDayAsync(tx, row.Asset, day), ct);
            var adds = row.Kind == OutboxRow.Mint ? 1 : row.Amount;
            var cap = EvmSetup.DailyCap(row.Asset, evm.Options, pricing);
            if (today + adds > cap)
            {
                Tell($"cap:{row.Asset}:{day}", () => log.LogWarning("today's mint cap of {Asset} ({Cap}) is reached; {Row} and what follows wait for the next UTC day",
                    row.Asset, Amount.Format(cap), OutboxSettler.Name(row)));
                spent[row.Asset] = today;
                continue;
            }
            spent[row.Asset] = today + adds;
            going.Add(row);
        }
        return going;
    }

    /// <summary>The day by the chain's own clock, as the contracts count their caps: the newest block's time.</summary>
    private static long Day(ChainView view) => view.Head.Timestamp / 86_400;


    private void Tell(string key, Action write)
    {
        if (_told.Add(key)) write();
    }
}
