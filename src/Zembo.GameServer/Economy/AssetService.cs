using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// The spending account: balances, the exchange between assets and the withdrawal of USDC to the
/// wallet, priced by <see cref="PricingService"/>. Every change is one ledger posting inside one transaction (the caller's, for the moves) behind the player's row lock.
/// </summary>
internal sealed class AssetService(Database db, IClock clock, Ledger ledger, IChain chain, PricingService pricing)
{
    /// <summary>A withdrawal as recorded; <paramref name="TxHash"/> and <paramref name="ChainState"/> follow its transfer on an EVM chain (null on the ledger chain).</summary>
    public sealed record Withdrawal(string WithdrawId, long UserId, long WithdrawTime, decimal Amount, string Asset, long Status, long Unread, string Description,
        string? TxHash = null, string? ChainState = null);

    /// <summary>The balance and last change of each asset of one account, in the order of <see cref="Accounts.Assets"/>.</summary>
    public Task<List<(string Asset, decimal Balance, long UpdatedAt)>> BalancesAsync(string account, CancellationToken ct) =>
        db.ReadForDisplayAsync(tx => Ledger.BalancesAsync(tx, account), ct);

    /// <summary>Exchanges <paramref name="amount"/> at <paramref name="quote"/>'s rate inside the caller's transaction; what the player received.</summary>
    public async Task<decimal> ExchangeAsync(Tx tx, long userId, PricingService.ExchangeQuote quote, decimal amount)
    {
        var received = quote.Receive(amount);
        await tx.LockUserAsync(userId);
        await ledger.PostAsync(tx, "exchange",
            new Leg(Accounts.Spending(userId), quote.From, -amount), new Leg(Accounts.Exchange, quote.From, amount),
            new Leg(Accounts.Exchange, quote.To, -received), new Leg(Accounts.Spending(userId), quote.To, received));
        return received;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> from the spending account and records the withdrawal inside the caller's transaction;
    /// the chain moves the amount less the fee to the player's wallet, at once on the ledger, through its outbox on an EVM chain.
    /// An amount that does not cover more than the fee is refused.
    /// </summary>
    public async Task<Withdrawal> WithdrawAsync(Tx tx, long userId, string asset, decimal amount)
    {
        var fee = pricing.WithdrawFee(asset, amount);
        var now = clock.NowMs;
        var id = Guid.NewGuid().ToString("N");
        var description = $"{Amount.Format(amount - fee)} {asset} to the wallet, fee {Amount.Format(fee)} {asset}";
        await tx.LockUserAsync(userId);
        var status = await chain.WithdrawAsync(tx, new ChainWithdrawal(id, userId, asset, amount, fee));
        await tx.ExecQueuedAsync(
            "INSERT INTO withdrawals (withdraw_id, user_id, asset, amount, fee, status, unread, description, withdraw_time) VALUES (@w, @u, @a, @m, @f, @s, 1, @d, @t)",
            ("@w", id), ("@u", userId), ("@a", asset), ("@m", amount), ("@f", fee), ("@s", status), ("@d", description), ("@t", now));
        return new Withdrawal(id, userId, now, amount, asset, status, 1, description);
    }

    /// <summary>The player's withdrawals, newest first; with <paramref name="ids"/> only those.</summary>
    public async Task<List<Withdrawal>> WithdrawalsAsync(long userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        var rows = await db.ReadForDisplayAsync(tx => tx.ListAsync(
            "SELECT w.withdraw_id, w.user_id, w.withdraw_time, w.amount, w.asset, w.status, w.unread, w.description, o.tx_hash, o.state FROM withdrawals w " +
            "LEFT JOIN chain_outbox o ON o.kind = 'withdraw' AND o.ref = w.withdraw_id WHERE w.user_id = @u ORDER BY w.withdraw_time DESC, w.id DESC",
            r => new Withdrawal(r.Text("withdraw_id"), r.Long("user_id"), r.Long("withdraw_time"), r.Decimal("amount"), r.Text("asset"),
                r.Long("status"), r.Long("unread"), r.Text("description"), r.TextOrNull("tx_hash"), r.TextOrNull("state")),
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
