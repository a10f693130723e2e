using Nethereum.RPC.Eth.DTOs;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Watches every transaction the chain may hold until it is final. A receipt makes a row included; a receipt in a final
/// block whose hash is still the block's makes it final (or, with status 0 and a second node's word, refunded). A receipt
/// that vanishes or moves is a reorg, logged once: the row goes back to sent and the same bytes go out again while their
/// nonce is free. A nonce the chain has used without a receipt of ours needs proof of the transaction that took it. A
/// rollback of final rows shows as a mined count below their nonces, and takes them back too.
/// </summary>
internal sealed class OutboxSettler(EvmChain evm, Database db, OutboxOutcomes outcomes, Broadcaster broadcaster, ILogger log)
{
    public async Task<bool> SettleAsync(ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        var rows = await db.ReadAsync(async tx =>
        {
            var watched = await ChainStore.InFlightAsync(tx, 512);
            // The chain counts fewer of the treasury's transactions than the outbox has final: it rolled back past them.
            if (await ChainStore.MaxNonceAsync(tx, OutboxRow.Final) is { } highest && highest >= view.Mined)
                watched.InsertRange(0, await ChainStore.FinalFromNonceAsync(tx, view.Mined, 512));
            return watched;
        }, ct);
        if (rows.Count == 0) return false;
        var versions = await db.ReadAsync(tx => ChainStore.VersionsAsync(tx, rows.Select(r => r.Id).ToList()), ct);
        var receipts = new (TransactionReceipt Receipt, EvmNode Node)?[rows.Count];
        await Parallel.ForEachAsync(Enumerable.Range(0, rows.Count), new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct },
            async (i, _) => receipts[i] = await ReceiptOfAnyAsync(versions[rows[i].Id]));
        var progressed = false;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            progressed |= receipts[i] is { } found
                ? await WithReceiptAsync(row, found.Receipt, found.Node, view, ct)
                : await WithoutReceiptAsync(row, versions[row.Id].ToList(), view, ready, ct);
        }
        return progressed;
    }

    /// <summary>The receipt of whichever version was mined, newest version asked first.</summary>
    private async Task<(TransactionReceipt, EvmNode)?> ReceiptOfAnyAsync(IEnumerable<SignedVersion> versions)
    {
        foreach (var version in versions.Reverse())
        {
            if (await evm.Nodes.ReceiptAsync(version.Hash) is { } found) return found;
        }
        return null;
    }

    private async Task<bool> WithReceiptAsync(OutboxRow row, TransactionReceipt receipt, EvmNode source, ChainView view, CancellationToken ct)
    {
        var block = (long)receipt.BlockNumber.Value;
        var ok = receipt.Status.Value == 1;
        var progressed = false;
        if (row.State == OutboxRow.Sent || row.BlockHash != receipt.BlockHash)
        {
            if (row.State != OutboxRow.Sent)
                log.LogWarning("reorg: transaction {Hash} ({Row}) moved from block {Old} to block {New}", receipt.TransactionHash, Name(row), row.Block, block);
            if (!await outcomes.IncludeAsync(row, receipt.TransactionHash, block, receipt.BlockHash, ok, ct)) return false;
            row = row with { State = OutboxRow.Included, Block = block, BlockHash = receipt.BlockHash, TxHash = receipt.TransactionHash, ReceiptOk = ok };
            broadcaster.Forget(row.Id);
            progressed = true;
        }
        if (row.State != OutboxRow.Included || !view.IsFinal(block)) return progressed;
        // Final only on the chain as it stands: the block at that height must still be the receipt's.
        var canonical = await evm.Nodes.ReadAsync(n => n.BlockAsync(block));
        if (canonical is null || !string.Equals(canonical.Hash, receipt.BlockHash, StringComparison.OrdinalIgnoreCase)) return progressed;
        if (ok) return await outcomes.FinalAsync(row, ct) || progressed;
        // A reverted transfer is refunded only when a second node holds the same failed receipt in the same block.
        if (!await evm.Nodes.ConfirmedElsewhereAsync(source, async n => await n.ReceiptAsync(receipt.TransactionHash) is { } other
                && other.Status.Value == 0 && string.Equals(other.BlockHash, receipt.BlockHash, StringComparison.OrdinalIgnoreCase)))
            return progressed;
        if (!await outcomes.NeverHappenedAsync(row, reverted: true, ct)) return progressed;
        log.LogWarning("{Row}: transaction {Hash} reverted in block {Block}; {Next}", Name(row), receipt.TransactionHash, block, Consequence(row, reverted: true));
        return true;
    }

    private async Task<bool> WithoutReceiptAsync(OutboxRow row, List<SignedVersion> versions, ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        if (versions.Count == 0 || row.Nonce is not { } nonce) return false;
        var progressed = false;
        var lost = row.State != OutboxRow.Sent;
        if (lost)
        {
            if (!await outcomes.BackToSentAsync(row, view.Head.Number, ct)) return false;
            log.LogWarning("reorg: transaction {Hash} ({Row}) left block {Block}, which the chain no longer holds; it is sent again",
                row.TxHash, Name(row), row.Block);
            row = row with { State = OutboxRow.Sent, Block = null, BlockHash = null, SentBlock = view.Head.Number, ReceiptOk = null };
            progressed = true;
        }
        var latest = versions[^1];
        if (nonce >= view.Mined)
        {
            // The nonce is free: the same bytes again, unless the node still has them; a replacement once they have waited long enough.
            if (lost || await evm.Nodes.ReadAsync(n => n.TransactionAsync(latest.Hash)) is null) await broadcaster.SendAsync(row, latest.Raw, latest.Hash);
            return await broadcaster.BumpIfDueAsync(row, latest, view, ready, ct) || progressed;
        }
        return await NonceTakenAsync(row, versions, nonce, view, ready, ct) || progressed;
    }

    /// <summary>The chain has used the row's nonce, and none of the row's versions has a receipt: proof of the transaction that took it, or wait.</summary>
    private async Task<bool> NonceTakenAsync(OutboxRow row, List<SignedVersion> versions, long nonce, ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        var treasury = ready.Treasury.Address;
        var taker = await NonceProof.FindAsync(evm.Nodes, treasury, nonce, (row.SentBlock ?? 1) - 1, view.FinalHeight);
        if (taker is not { } proof) return false;
        // One of our own versions after all: its receipt is only late on these nodes; the next round finds it.
        if (versions.Any(v => string.Equals(v.Hash, proof.Hash, StringComparison.OrdinalIgnoreCase))) return false;
        if (!await evm.Nodes.ConfirmedElsewhereAsync(evm.Nodes.Current, n => NonceProof.KnownAsync(n, treasury, proof.Hash, nonce, proof.BlockHash))) return false;
        if (!await outcomes.NeverHappenedAsync(row, reverted: false, ct)) return false;
        broadcaster.Forget(row.Id);
        log.LogWarning("{Row}: its nonce {Nonce} went to transaction {Taker} in final block {Block}, so {Hash} can never be mined; {Next}",
            Name(row), nonce, proof.Hash, proof.Block, row.TxHash, Consequence(row, reverted: false));
        return true;
    }

    /// <summary>The row as a log line names it: "withdrawal ID", "send-out ID", "Zembo 5's mint", "nonce filler 7".</summary>
    public static string Name(OutboxRow row) => row.Kind switch
    {
        OutboxRow.Withdraw => "withdrawal " + row.Ref,
        OutboxRow.Send => "send-out " + row.Ref,
        OutboxRow.Mint => $"Zembo {row.Ref}'s mint",
        _ => "nonce filler " + row.Nonce,
    };

    private static string Consequence(OutboxRow row, bool reverted) => row.Kind switch
    {
        OutboxRow.Withdraw => "its amount went back to the spending account",
        OutboxRow.Send => "its fee went back to the spending account",
        OutboxRow.Mint => reverted ? "it is not sent again" : "it is signed again",
        _ => "the nonce is taken, as the filler meant it to be",
    };
}
