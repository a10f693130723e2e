using System.Globalization;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>The outbox rows and their signed versions. Every move of a row names the state it leaves, so two workers never both move it.</summary>
internal static class ChainStore
{
    public static Task<int> EnqueueAsync(Tx tx, string kind, string reference, long userId, string toAddress, string asset, decimal amount, long now,
        string state = OutboxRow.Queued, string? fromAddress = null) =>
        tx.ExecAsync("INSERT INTO chain_outbox (kind, ref, user_id, to_address, asset, amount, state, created_at, updated_at, from_address) " +
                     "VALUES (@k, @r, @u, @to, @a, @m, @s, @t, @t, @f)",
            ("@k", kind), ("@r", reference), ("@u", userId), ("@to", toAddress), ("@a", asset), ("@m", amount), ("@s", state), ("@t", now), ("@f", fromAddress));

    /// <summary>Whether anything waits to be signed.</summary>
    public static async Task<bool> AnyQueuedAsync(Tx tx) =>
        await tx.LongAsync("SELECT 1 FROM chain_outbox WHERE state = @q LIMIT 1", ("@q", OutboxRow.Queued)) is not null;

    public static Task<List<OutboxRow>> InStateAsync(Tx tx, string state, int limit) =>
        tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE state = @s ORDER BY id LIMIT {limit}", OutboxRow.Read, ("@s", state));

    /// <summary>Rows whose transaction the chain may hold, lowest nonce first.</summary>
    public static Task<List<OutboxRow>> InFlightAsync(Tx tx, int limit) =>
        tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE state IN (@s, @i) ORDER BY nonce LIMIT {limit}", OutboxRow.Read,
            ("@s", OutboxRow.Sent), ("@i", OutboxRow.Included));

    /// <summary>Final rows at or above <paramref name="nonce"/>: after a rollback the chain no longer counts their nonces.</summary>
    public static Task<List<OutboxRow>> FinalFromNonceAsync(Tx tx, long nonce, int limit) =>
        tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE state = @f AND nonce >= @n ORDER BY nonce LIMIT {limit}", OutboxRow.Read,
            ("@f", OutboxRow.Final), ("@n", nonce));

    public static Task<long?> MaxNonceAsync(Tx tx, string state) =>
        tx.LongAsync("SELECT MAX(nonce) FROM chain_outbox WHERE state = @s", ("@s", state));

    public static Task<OutboxRow?> FindAsync(Tx tx, string kind, string reference) =>
        tx.FirstAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE kind = @k AND ref = @r", OutboxRow.Read, ("@k", kind), ("@r", reference));

    /// <summary>Every signed version of the rows given, by row.</summary>
    public static async Task<ILookup<long, SignedVersion>> VersionsAsync(Tx tx, IReadOnlyCollection<long> outboxIds)
    {
        if (outboxIds.Count == 0) return Array.Empty<SignedVersion>().ToLookup(v => v.OutboxId);
        var list = string.Join(",", outboxIds.Select(i => i.ToString(CultureInfo.InvariantCulture)));
        return (await tx.ListAsync($"SELECT outbox_id, nonce, tx_hash, raw_tx, max_fee, tip FROM chain_txs WHERE outbox_id IN ({list}) ORDER BY id",
            SignedVersion.Read)).ToLookup(v => v.OutboxId);
    }

    /// <summary>The versions signed with <paramref name="nonce"/>, of any row.</summary>
    public static Task<List<SignedVersion>> VersionsWithNonceAsync(Tx tx, long nonce) =>
        tx.ListAsync("SELECT outbox_id, nonce, tx_hash, raw_tx, max_fee, tip FROM chain_txs WHERE nonce = @n ORDER BY id", SignedVersion.Read, ("@n", nonce));

    /// <summary>The caller's own mints, by the Zembo's id as text.</summary>
    public static async Task<IReadOnlyDictionary<string, ZemboMint>> MintsOfUserAsync(Tx tx, long userId) =>
        (await tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE user_id = @u AND kind = @k", OutboxRow.Read, ("@u", userId), ("@k", OutboxRow.Mint)))
        .ToDictionary(r => r.Ref, r => new ZemboMint(r.State == OutboxRow.Final, r.TxHash));

    /// <summary>Records what was signed before it is broadcast, so a restart finds the same transaction instead of signing a second one.</summary>
    public static async Task<bool> MarkSentAsync(Tx tx, OutboxRow row, SignedTransaction signed, SigningPlan plan, GasFees fees, long head, long day, long now)
    {
        if (await tx.ExecAsync("UPDATE chain_outbox SET state = @s, nonce = @n, tx_hash = @h, raw_tx = @raw, sent_block = @b, target = @to, call_data = @d, " +
                               "gas_limit = @g, signed_day = @day, updated_at = @t WHERE id = @id AND state = @q",
                ("@s", OutboxRow.Sent), ("@n", signed.Nonce), ("@h", signed.Hash), ("@raw", signed.Raw), ("@b", head), ("@to", plan.Target), ("@d", plan.Data),
                ("@g", (long)plan.GasLimit), ("@day", day), ("@t", now), ("@id", row.Id), ("@q", OutboxRow.Queued)) != 1) return false;
        await AddVersionAsync(tx, row.Id, signed, fees, now);
        return true;
    }

    /// <summary>A replacement of a sent row's transaction: kept beside the earlier versions, and the one broadcast from now on.</summary>
    public static async Task<bool> ReplaceAsync(Tx tx, long id, SignedTransaction signed, GasFees fees, long head, long now)
    {
        if (await tx.ExecAsync("UPDATE chain_outbox SET tx_hash = @h, raw_tx = @raw, sent_block = @b, updated_at = @t WHERE id = @id AND state = @s",
                ("@h", signed.Hash), ("@raw", signed.Raw), ("@b", head), ("@t", now), ("@id", id), ("@s", OutboxRow.Sent)) != 1) return false;
        await AddVersionAsync(tx, id, signed, fees, now);
        return true;
    }

    private static Task<int> AddVersionAsync(Tx tx, long id, SignedTransaction signed, GasFees fees, long now) =>
        tx.ExecAsync("INSERT INTO chain_txs (outbox_id, nonce, tx_hash, raw_tx, max_fee, tip, created_at) VALUES (@o, @n, @h, @raw, @m, @p, @t)",
            ("@o", id), ("@n", signed.Nonce), ("@h", signed.Hash), ("@raw", signed.Raw),
            ("@m", fees.MaxFeePerGas.ToString(CultureInfo.InvariantCulture)), ("@p", fees.PriorityFeePerGas.ToString(CultureInfo.InvariantCulture)), ("@t", now));

    /// <summary>
    /// A receipt was found for <paramref name="hash"/> in <paramref name="block"/>: the row is included there (again, after a reorg moved it),
    /// and <paramref name="ok"/> says whether the transaction did what it was sent for.
    /// </summary>
    public static async Task<bool> IncludeAsync(Tx tx, OutboxRow row, string hash, long block, string blockHash, bool ok, long now) =>
        await tx.ExecAsync("UPDATE chain_outbox SET state = @i, tx_hash = @h, block = @b, block_hash = @bh, receipt_ok = @ok, updated_at = @t " +
                           "WHERE id = @id AND state = @was",
            ("@i", OutboxRow.Included), ("@h", hash), ("@b", block), ("@bh", blockHash), ("@ok", ok ? 1L : 0L), ("@t", now), ("@id", row.Id), ("@was", row.State)) == 1;

    /// <summary>What included withdrawals above block <paramref name="block"/> minted of each asset: the chain at that block holds none of it yet.</summary>
    public static async Task<Dictionary<string, decimal>> MintedAboveAsync(Tx tx, long block) =>
        (await tx.ListAsync("SELECT asset, amount FROM chain_outbox WHERE state = @i AND kind = @w AND receipt_ok = 1 AND block > @b",
            r => (r.Text("asset"), r.Decimal("amount")), ("@i", OutboxRow.Included), ("@w", OutboxRow.Withdraw), ("@b", block)))
        .GroupBy(p => p.Item1).ToDictionary(g => g.Key, g => g.Sum(p => p.Item2));

    /// <summary>An included row moves on once its block is final, or is refunded or failed when its receipt proves the transfer never happened.</summary>
    public static async Task<bool> SettleAsync(Tx tx, long id, string from, string to, long now) =>
        await tx.ExecAsync("UPDATE chain_outbox SET state = @to, updated_at = @t WHERE id = @id AND state = @from",
            ("@to", to), ("@t", now), ("@id", id), ("@from", from)) == 1;

    /// <summary>The chain lost the row's receipt (a reorg or a rollback): it is sent again, the same bytes while its nonce is free.</summary>
    public static async Task<bool> BackToSentAsync(Tx tx, OutboxRow row, long head, long now) =>
        await tx.ExecAsync("UPDATE chain_outbox SET state = @s, block = NULL, block_hash = NULL, receipt_ok = NULL, sent_block = @b, updated_at = @t " +
                           "WHERE id = @id AND state = @was",
            ("@s", OutboxRow.Sent), ("@b", head), ("@t", now), ("@id", row.Id), ("@was", row.State)) == 1;

    /// <summary>A mint whose nonce provably went to another transaction goes back to the queue to be signed again.</summary>
    public static async Task<bool> RequeueAsync(Tx tx, long id, long now) =>
        await tx.ExecAsync("UPDATE chain_outbox SET state = @q, nonce = NULL, tx_hash = NULL, raw_tx = NULL, call_data = NULL, target = NULL, " +
                           "updated_at = @t WHERE id = @id AND state = @sent",
            ("@q", OutboxRow.Queued), ("@t", now), ("@id", id), ("@sent", OutboxRow.Sent)) == 1;

    /// <summary>
    /// After a development node was reset: its nonces are forgotten, what was in flight goes back to the queue, and what was final
    /// there stays final in the records but is no longer held against the new chain's nonces or supplies (the new chain has none of it).
    /// </summary>
    public static async Task<int> ForgetNodeAsync(Tx tx, long chainId, long now)
    {
        await tx.ExecAsync("DELETE FROM chain_settings WHERE name LIKE @p OR name LIKE @m", ("@p", $"nonce:{chainId}:%"), ("@m", $"minted:{chainId}:%"));
        await tx.ExecAsync("DELETE FROM chain_txs");
        await tx.ExecAsync("DELETE FROM chain_outbox WHERE kind = @f AND state IN (@s, @i)", ("@f", OutboxRow.Filler), ("@s", OutboxRow.Sent), ("@i", OutboxRow.Included));
        await tx.ExecAsync("UPDATE chain_outbox SET nonce = NULL WHERE state NOT IN (@s, @i)", ("@s", OutboxRow.Sent), ("@i", OutboxRow.Included));
        foreach (var asset in Accounts.Assets) await ChainSettings.SetAsync(tx, ChainSettings.MintedName(chainId, asset), "0");
        return await tx.ExecAsync("UPDATE chain_outbox SET state = @q, nonce = NULL, tx_hash = NULL, raw_tx = NULL, call_data = NULL, target = NULL, block = NULL, " +
                                  "block_hash = NULL, receipt_ok = NULL, updated_at = @t WHERE state IN (@s, @i)",
            ("@q", OutboxRow.Queued), ("@t", now), ("@s", OutboxRow.Sent), ("@i", OutboxRow.Included));
    }

    /// <summary>What was signed of <paramref name="asset"/> on <paramref name="day"/> and is not known to have failed: what today's mint cap has spent.</summary>
    public static async Task<decimal> SignedOnDayAsync(Tx tx, string asset, long day)
    {
        var text = await tx.TextAsync("SELECT CAST(SUM(CASE WHEN kind = @m THEN 1 ELSE amount END) AS TEXT) FROM chain_outbox WHERE asset = @a AND signed_day = @d " +
                                      "AND kind IN (@w, @m) AND state NOT IN (@r, @f)",
            ("@m", OutboxRow.Mint), ("@a", asset), ("@d", day), ("@w", OutboxRow.Withdraw), ("@r", OutboxRow.Refunded), ("@f", OutboxRow.Failed));
        return text is null ? 0m : decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>How many rows are in each state, for the operator's figures.</summary>
    public static async Task<Dictionary<string, long>> DepthAsync(Tx tx) =>
        (await tx.ListAsync("SELECT state, COUNT(*) AS n FROM chain_outbox WHERE state IN (@h, @q, @s, @i) GROUP BY state", r => (r.Text("state"), r.Long("n")),
            ("@h", OutboxRow.Held), ("@q", OutboxRow.Queued), ("@s", OutboxRow.Sent), ("@i", OutboxRow.Included)))
        .ToDictionary(p => p.Item1, p => p.Item2);
}
