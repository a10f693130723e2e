using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>The outbox rows and the chain's own settings (deployed addresses, the treasury's next nonce, the worker's lease).</summary>
internal static class ChainStore
{
    public static Task<int> EnqueueAsync(Tx tx, string kind, string reference, long userId, string toAddress, string asset, decimal amount, long now) =>
        tx.ExecAsync("INSERT INTO chain_outbox (kind, ref, user_id, to_address, asset, amount, state, created_at, updated_at) " +
                     "VALUES (@k, @r, @u, @to, @a, @m, @s, @t, @t)",
            ("@k", kind), ("@r", reference), ("@u", userId), ("@to", toAddress), ("@a", asset), ("@m", amount), ("@s", OutboxRow.Queued), ("@t", now));

    public static Task<List<OutboxRow>> InStateAsync(Tx tx, string state, int limit) =>
        tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE state = @s ORDER BY id LIMIT {limit}", OutboxRow.Read, ("@s", state));

    public static Task<List<OutboxRow>> SentAsync(Tx tx, int limit) =>
        tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE state = @s ORDER BY nonce LIMIT {limit}", OutboxRow.Read, ("@s", OutboxRow.Sent));

    public static Task<OutboxRow?> FindAsync(Tx tx, string kind, string reference) =>
        tx.FirstAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE kind = @k AND ref = @r", OutboxRow.Read, ("@k", kind), ("@r", reference));

    /// <summary>The caller's own mints, by the Zembo's id as text.</summary>
    public static async Task<IReadOnlyDictionary<string, ZemboMint>> MintsOfUserAsync(Tx tx, long userId) =>
        (await tx.ListAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE user_id = @u AND kind = @k", OutboxRow.Read, ("@u", userId), ("@k", OutboxRow.Mint)))
        .ToDictionary(r => r.Ref, r => new ZemboMint(r.State == OutboxRow.Confirmed, r.TxHash));

    /// <summary>Records what was signed before it is broadcast, so a restart finds the same transaction instead of signing a second one.</summary>
    public static Task<int> MarkSentAsync(Tx tx, long id, long nonce, string hash, string raw, long now) =>
        tx.ExecAsync("UPDATE chain_outbox SET state = @s, nonce = @n, tx_hash = @h, raw_tx = @raw, updated_at = @t WHERE id = @id AND state = @q",
            ("@s", OutboxRow.Sent), ("@n", nonce), ("@h", hash), ("@raw", raw), ("@t", now), ("@id", id), ("@q", OutboxRow.Queued));

    /// <summary>Moves a sent row on; false when another worker got there first.</summary>
    public static async Task<bool> SettleAsync(Tx tx, long id, string state, long? block, long now) =>
        await tx.ExecAsync("UPDATE chain_outbox SET state = @s, block = @b, updated_at = @t WHERE id = @id AND state = @sent",
            ("@s", state), ("@b", block), ("@t", now), ("@id", id), ("@sent", OutboxRow.Sent)) == 1;

    /// <summary>A mint whose transaction can never be mined goes back to the queue to be signed again.</summary>
    public static async Task<bool> RequeueAsync(Tx tx, long id, long now) =>
        await tx.ExecAsync("UPDATE chain_outbox SET state = @q, nonce = NULL, tx_hash = NULL, raw_tx = NULL, updated_at = @t WHERE id = @id AND state = @sent",
            ("@q", OutboxRow.Queued), ("@t", now), ("@id", id), ("@sent", OutboxRow.Sent)) == 1;

    /// <summary>After a development node was reset: its nonces are forgotten and what was in flight goes back to the queue.</summary>
    public static async Task<int> ForgetNodeAsync(Tx tx, string noncePrefix, long now)
    {
        await tx.ExecAsync("DELETE FROM chain_settings WHERE name LIKE @p", ("@p", noncePrefix + "%"));
        return await tx.ExecAsync("UPDATE chain_outbox SET state = @q, nonce = NULL, tx_hash = NULL, raw_tx = NULL, updated_at = @t WHERE state = @sent",
            ("@q", OutboxRow.Queued), ("@t", now), ("@sent", OutboxRow.Sent));
    }

    public static Task<string?> SettingAsync(Tx tx, string name) =>
        tx.TextAsync("SELECT value FROM chain_settings WHERE name = @n", ("@n", name));

    /// <summary>Keeps the first value written under <paramref name="name"/> and returns the one that is kept.</summary>
    public static async Task<string> SettingOnceAsync(Tx tx, string name, string value)
    {
        await tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", value));
        return (await SettingAsync(tx, name))!;
    }

    /// <summary>A setting read under its row lock, so nodes that share the database take turns with it (the treasury's next nonce).</summary>
    public static async Task<string?> LockedSettingAsync(Tx tx, string name, string initial)
    {
        await tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", initial));
        return await tx.TextAsync("SELECT value FROM chain_settings WHERE name = @n" + tx.ForUpdate, ("@n", name));
    }

    public static Task<int> DeleteSettingAsync(Tx tx, string name, string value) =>
        tx.ExecAsync("DELETE FROM chain_settings WHERE name = @n AND value = @v", ("@n", name), ("@v", value));

    public static Task<int> SetSettingAsync(Tx tx, string name, string value) =>
        tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = @v", ("@n", name), ("@v", value));

    /// <summary>
    /// Takes or renews the lease that lets one node at a time sign for the treasury, so nodes sharing a
    /// database never hand out the same nonce twice. Wall-clock milliseconds, shared by every node.
    /// </summary>
    public static async Task<bool> TakeLeaseAsync(Tx tx, string name, string owner, long nowMs, long leaseMs)
    {
        await tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", "|0"));
        var current = await tx.TextAsync("SELECT value FROM chain_settings WHERE name = @n" + tx.ForUpdate, ("@n", name)) ?? "|0";
        var bar = current.LastIndexOf('|');
        var holder = current[..bar];
        var until = long.Parse(current[(bar + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        if (holder != owner && until > nowMs) return false;
        await SetSettingAsync(tx, name, owner + "|" + (nowMs + leaseMs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }
}
