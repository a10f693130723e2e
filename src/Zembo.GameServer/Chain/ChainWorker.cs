using System.Numerics;
using Nethereum.JsonRpc.Client;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Sends the outbox. Each row's transaction is signed once, and its nonce, hash and bytes are committed
/// before the first broadcast; after a crash the worker finds that transaction by its hash and sends the
/// same bytes again, so there is never a second transfer. A transaction is settled only when the chain
/// says so: confirmed after its receipt and the configured confirmations, refunded when it reverted or
/// when its nonce was taken by another transaction (then it can never be mined).
/// </summary>
internal sealed class ChainWorker(IChain chain, Database db, IClock clock, ILogger<ChainWorker> log, IHostApplicationLifetime lifetime) : BackgroundService
{
    private static readonly BigInteger GasLimit = 200_000;

    private readonly string _owner = Guid.NewGuid().ToString("N");
    private bool _gasWarned;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (chain is not EvmChain evm) return;
        var idle = TimeSpan.FromMilliseconds(Math.Max(10, evm.Options.PollMilliseconds));
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (!await evm.TryConnectAsync(stop))
                {
                    await Task.Delay(TimeSpan.FromSeconds(2), stop);
                    continue;
                }
                var leased = await db.InTransactionAsync(tx => ChainStore.TakeLeaseAsync(tx, "worker:" + evm.Options.ChainId, _owner,
                    DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), evm.Options.LeaseMilliseconds), stop);
                if (!leased || !await RoundAsync(evm, evm.Ready!, stop)) await Task.Delay(idle, stop);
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

    /// <summary>One pass over the outbox; true when it did something, so the next pass follows at once.</summary>
    public async Task<bool> RoundAsync(EvmChain evm, EvmChain.Connection ready, CancellationToken ct)
    {
        var settled = await SettleSentAsync(evm, ready, ct);
        var sent = await SendQueuedAsync(evm, ready, ct);
        return settled || sent;
    }

    private async Task<bool> SettleSentAsync(EvmChain evm, EvmChain.Connection ready, CancellationToken ct)
    {
        var rows = await db.ReadAsync(tx => ChainStore.SentAsync(tx, 512), ct);
        if (rows.Count == 0) return false;
        // The mined count first: a transaction without a receipt whose nonce is already below it was replaced and can never be mined.
        var mined = await evm.Node.NonceAsync(ready.Treasury.Address, pending: false);
        var head = await evm.Node.BlockNumberAsync();
        var receipts = new Nethereum.RPC.Eth.DTOs.TransactionReceipt?[rows.Count];
        await Parallel.ForEachAsync(Enumerable.Range(0, rows.Count), new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct },
            async (i, _) => receipts[i] = await evm.Node.ReceiptAsync(rows[i].TxHash!));
        var confirmed = new List<(OutboxRow Row, long Block)>();
        var progressed = false;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (receipts[i] is { } receipt)
            {
                var block = (long)receipt.BlockNumber.Value;
                if (head - block + 1 < evm.Options.EffectiveConfirmations) continue;
                if (receipt.Status.Value == 1) confirmed.Add((row, block));
                else progressed |= await FailAsync(evm, row, block, "reverted", ct);
            }
            else if (row.Nonce < mined)
            {
                progressed |= await FailAsync(evm, row, null, "was dropped", ct);
            }
            else if (!await evm.Node.KnowsAsync(row.TxHash!))
            {
                await BroadcastAsync(ready, row.RawTx!, row.TxHash!);
            }
        }
        return await ConfirmAsync(confirmed, ct) || progressed;
    }

    private async Task<bool> SendQueuedAsync(EvmChain evm, EvmChain.Connection ready, CancellationToken ct)
    {
        var queued = await db.ReadAsync(tx => ChainStore.InStateAsync(tx, OutboxRow.Queued, Math.Max(1, evm.Options.BatchSize)), ct);
        if (queued.Count == 0) return false;
        var poolNonce = await evm.Node.NonceAsync(ready.Treasury.Address, pending: true);
        var fees = await evm.Node.FeesAsync();
        var nonceName = $"nonce:{evm.Options.ChainId}:{ready.Treasury.Address}";
        var signed = await db.InTransactionAsync(async tx =>
        {
            // The next nonce is the larger of ours and the node's: ours covers signed bytes a crash kept from the node,
            // the node's covers transactions the treasury sent elsewhere (the deployments).
            var kept = await ChainStore.LockedSettingAsync(tx, nonceName, "0");
            var next = Math.Max(poolNonce, long.Parse(kept ?? "0", System.Globalization.CultureInfo.InvariantCulture));
            var list = new List<(OutboxRow Row, SignedTransaction Tx)>();
            foreach (var row in queued)
            {
                var transaction = ready.Treasury.Sign(ready.TokenOf(row.Asset), CallData(evm, ready, row), next, fees, GasLimit);
                if (await ChainStore.MarkSentAsync(tx, row.Id, transaction.Nonce, transaction.Hash, transaction.Raw, clock.NowMs) != 1) continue;
                list.Add((row, transaction));
                next++;
            }
            await ChainStore.SetSettingAsync(tx, nonceName, next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return list;
        }, ct);
        foreach (var (_, transaction) in signed) await BroadcastAsync(ready, transaction.Raw, transaction.Hash);
        return signed.Count > 0;
    }

    private static string CallData(EvmChain evm, EvmChain.Connection ready, OutboxRow row)
    {
        var contract = evm.Node.Web3.Eth.GetContract(EvmChain.AbiOf(row.Asset), ready.TokenOf(row.Asset)).GetFunction("mint");
        var amount = row.Kind == OutboxRow.Mint
            ? BigInteger.Parse(row.Ref, System.Globalization.CultureInfo.InvariantCulture)
            : TokenUnits.ToBase(row.Amount, EvmChain.Decimals(row.Asset));
        return contract.GetData(row.ToAddress, amount);
    }

    /// <summary>Sends signed bytes; a refusal is logged and left for the next pass, which decides by the chain's state.</summary>
    private async Task BroadcastAsync(EvmChain.Connection ready, string raw, string hash)
    {
        try
        {
            await ((EvmChain)chain).Node.SendRawAsync(raw);
            _gasWarned = false;
        }
        catch (RpcResponseException refused)
        {
            var text = refused.RpcError?.Message ?? refused.Message;
            if (text.Contains("already known", StringComparison.OrdinalIgnoreCase) || text.Contains("nonce too low", StringComparison.OrdinalIgnoreCase)) return;
            if (text.Contains("insufficient funds", StringComparison.OrdinalIgnoreCase))
            {
                if (_gasWarned) return;
                _gasWarned = true;
                log.LogError("the treasury {Treasury} has too little ether to pay gas ({Reason}); transfers wait until it is funded", ready.Treasury.Address, text);
                return;
            }
            log.LogWarning("the node refused transaction {Hash}: {Reason}; it is sent again later", hash, text);
        }
    }

    /// <summary>Marks the confirmed transfers and their withdrawals done, all in one transaction.</summary>
    private async Task<bool> ConfirmAsync(List<(OutboxRow Row, long Block)> confirmed, CancellationToken ct)
    {
        if (confirmed.Count == 0) return false;
        return await db.InTransactionAsync(async tx =>
        {
            var any = false;
            foreach (var (row, block) in confirmed)
            {
                if (!await ChainStore.SettleAsync(tx, row.Id, OutboxRow.Confirmed, block, clock.NowMs)) continue;
                any = true;
                if (row.Kind == OutboxRow.Withdraw)
                    await tx.ExecAsync("UPDATE withdrawals SET status = @s, unread = 1 WHERE withdraw_id = @w", ("@s", WithdrawalStatus.Done), ("@w", row.Ref));
            }
            return any;
        }, ct);
    }

    /// <summary>A transfer that reverted or can never be mined: a withdrawal is refunded, a mint is queued again (or given up when it reverted).</summary>
    private async Task<bool> FailAsync(EvmChain evm, OutboxRow row, long? block, string what, CancellationToken ct)
    {
        var done = await db.InTransactionAsync(async tx =>
        {
            if (row.Kind == OutboxRow.Mint)
            {
                return block is null
                    ? await ChainStore.RequeueAsync(tx, row.Id, clock.NowMs)
                    : await ChainStore.SettleAsync(tx, row.Id, OutboxRow.Failed, block, clock.NowMs);
            }
            if (!await ChainStore.SettleAsync(tx, row.Id, OutboxRow.Refunded, block, clock.NowMs)) return false;
            var withdrawal = await tx.FirstAsync("SELECT withdraw_id, user_id, asset, amount, fee FROM withdrawals WHERE withdraw_id = @w",
                r => new ChainWithdrawal(r.Text("withdraw_id"), r.Long("user_id"), r.Text("asset"), r.Decimal("amount"), r.Decimal("fee")), ("@w", row.Ref));
            if (withdrawal is null) return true;
            await tx.LockUserAsync(withdrawal.UserId);
            await evm.RefundAsync(tx, withdrawal);
            await tx.ExecAsync("UPDATE withdrawals SET status = @s, unread = 1 WHERE withdraw_id = @w", ("@s", WithdrawalStatus.Refunded), ("@w", row.Ref));
            return true;
        }, ct);
        if (done)
        {
            if (row.Kind == OutboxRow.Withdraw)
                log.LogWarning("withdrawal {Withdrawal}: transaction {Hash} {What}; its amount went back to the spending account", row.Ref, row.TxHash, what);
            else
                log.LogWarning("Zembo {Zembo}: mint {Hash} {What}; {Next}", row.Ref, row.TxHash, what, block is null ? "it is sent again" : "it is not sent again");
        }
        return done;
    }
}
