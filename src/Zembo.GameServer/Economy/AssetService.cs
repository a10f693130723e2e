using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// The spending account: balances, the exchange between assets and the withdrawal of USDC to the
/// wallet. Every change is one ledger posting inside one transaction behind the player's row lock.
/// </summary>
internal sealed class AssetService(Database db, IClock clock, Ledger ledger)
{
    /// <summary>A withdrawal is settled on the ledger at once.</summary>
    public const long WithdrawDone = 1;

    public sealed record Withdrawal(string WithdrawId, long UserId, long WithdrawTime, decimal Amount, string Asset, long Status, long Unread, string Description);

    /// <summary>The balance and last change of each asset of one account, in the order of <see cref="Accounts.Assets"/>.</summary>
    public Task<List<(string Asset, decimal Balance, long UpdatedAt)>> BalancesAsync(string account, CancellationToken ct) => db.ReadAsync(async tx =>
    {
        var list = new List<(string, decimal, long)>();
        foreach (var asset in Accounts.Assets)
        {
            var (balance, updated) = await Ledger.BalanceAsync(tx, account, asset);
            list.Add((asset, balance, updated));
        }
        return list;
    }, ct);

    public Task ExchangeAsync(long userId, string from, decimal amount, string to, decimal received, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        await tx.LockUserAsync(userId);
        return await ledger.PostAsync(tx, "exchange",
            new Leg(Accounts.Spending(userId), from, -amount), new Leg(Accounts.Exchange, from, amount),
            new Leg(Accounts.Exchange, to, -received), new Leg(Accounts.Spending(userId), to, received));
    }, ct);

    /// <summary>Moves <paramref name="amount"/> less the fee to the player's wallet and records the withdrawal.</summary>
    public async Task<Withdrawal> WithdrawAsync(long userId, string asset, decimal amount, decimal fee, CancellationToken ct)
    {
        var now = clock.NowMs;
        var record = new Withdrawal(Guid.NewGuid().ToString("N"), userId, now, amount, asset, WithdrawDone, 1,
            $"{Amount.Format(amount - fee)} {asset} to the wallet, fee {Amount.Format(fee)} {asset}");
        await db.InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(userId);
            await ledger.PostAsync(tx, "withdraw",
                new Leg(Accounts.Spending(userId), asset, -amount), new Leg(Accounts.Wallet(userId), asset, amount - fee), new Leg(Accounts.Fees, asset, fee));
            return await tx.ExecAsync(
                "INSERT INTO withdrawals (withdraw_id, user_id, asset, amount, fee, status, unread, description, withdraw_time) VALUES (@w, @u, @a, @m, @f, @s, @r, @d, @t)",
                ("@w", record.WithdrawId), ("@u", userId), ("@a", asset), ("@m", amount), ("@f", fee), ("@s", record.Status), ("@r", record.Unread),
                ("@d", record.Description), ("@t", now));
        }, ct);
        return record;
    }

    /// <summary>The player's withdrawals, newest first; with <paramref name="ids"/> only those.</summary>
    public async Task<List<Withdrawal>> WithdrawalsAsync(long userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        var rows = await db.ReadAsync(tx => tx.ListAsync(
            "SELECT withdraw_id, user_id, withdraw_time, amount, asset, status, unread, description FROM withdrawals WHERE user_id = @u ORDER BY withdraw_time DESC, id DESC",
            r => new Withdrawal(r.Text("withdraw_id"), r.Long("user_id"), r.Long("withdraw_time"), r.Decimal("amount"), r.Text("asset"),
                r.Long("status"), r.Long("unread"), r.Text("description")),
            ("@u", userId)), ct);
        return ids.Count == 0 ? rows : rows.Where(r => ids.Contains(r.WithdrawId)).ToList();
    }

    /// <summary>Marks the player's withdrawals (all of them when <paramref name="ids"/> is empty) as read; the number changed.</summary>
    public Task<int> MarkReadAsync(long userId, IReadOnlyCollection<string> ids, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        if (ids.Count == 0)
            return await tx.ExecAsync("UPDATE withdrawals SET unread = 0 WHERE user_id = @u AND unread <> 0", ("@u", userId));
        var changed = 0;
        foreach (var id in ids)
            changed += await tx.ExecAsync("UPDATE withdrawals SET unread = 0 WHERE user_id = @u AND withdraw_id = @w AND unread <> 0", ("@u", userId), ("@w", id));
        return changed;
    }, ct);
}
