using Zembo.GameServer.Api;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// Double-entry postings: each balances to zero per asset, locks the player balance rows it changes in
/// a fixed order, and refuses to take any of them below zero. System accounts keep no balance row (their
/// balance is the sum of their ledger rows), so postings of different players never wait for each other.
/// Always called inside the caller's transaction.
/// </summary>
internal sealed class Ledger(IClock clock)
{
    public async Task<string> PostAsync(Tx tx, string kind, params Leg[] legs)
    {
        foreach (var asset in legs.Select(l => l.Asset).Distinct())
        {
            if (legs.Where(l => l.Asset == asset).Sum(l => l.Delta) != 0m)
                throw new InvalidOperationException($"posting {kind} does not balance in {asset}");
        }
        var entry = Guid.NewGuid().ToString("N");
        var now = clock.NowMs;
        // A fixed lock order keeps two postings over the same accounts from deadlocking on PostgreSQL.
        foreach (var group in legs.Where(l => !Accounts.IsSystem(l.Account)).GroupBy(l => (l.Account, l.Asset))
                     .OrderBy(g => g.Key.Account, StringComparer.Ordinal).ThenBy(g => g.Key.Asset, StringComparer.Ordinal))
        {
            var (account, asset) = group.Key;
            var delta = group.Sum(l => l.Delta);
            await tx.ExecAsync("INSERT INTO accounts (account, asset, balance, updated_at) VALUES (@a, @s, @z, @t) ON CONFLICT (account, asset) DO NOTHING",
                ("@a", account), ("@s", asset), ("@z", 0m), ("@t", now));
            var balance = await tx.ListAsync("SELECT balance FROM accounts WHERE account = @a AND asset = @s" + tx.ForUpdate,
                r => r.Decimal("balance"), ("@a", account), ("@s", asset));
            var next = balance[0] + delta;
            if (next < 0)
                throw new RefusalException(ResultCodes.InsufficientBalance, $"insufficient {asset} balance");
            await tx.ExecAsync("UPDATE accounts SET balance = @b, updated_at = @t WHERE account = @a AND asset = @s",
                ("@b", next), ("@t", now), ("@a", account), ("@s", asset));
        }
        foreach (var leg in legs)
        {
            await tx.ExecAsync("INSERT INTO ledger (entry, account, asset, amount, kind, created_at) VALUES (@e, @a, @s, @d, @k, @t)",
                ("@e", entry), ("@a", leg.Account), ("@s", leg.Asset), ("@d", leg.Delta), ("@k", kind), ("@t", now));
        }
        return entry;
    }

    /// <summary>Moves a positive amount from one account to another.</summary>
    public Task<string> TransferAsync(Tx tx, string kind, string from, string to, string asset, decimal amount) =>
        PostAsync(tx, kind, new Leg(from, asset, -amount), new Leg(to, asset, amount));

    /// <summary>The balance and last change of each asset of one account, in the order of <see cref="Accounts.Assets"/>.</summary>
    public static async Task<List<(string Asset, decimal Balance, long UpdatedAt)>> BalancesAsync(Tx tx, string account)
    {
        var list = new List<(string, decimal, long)>();
        foreach (var asset in Accounts.Assets)
        {
            var (balance, updated) = await BalanceAsync(tx, account, asset);
            list.Add((asset, balance, updated));
        }
        return list;
    }

    public static async Task<(decimal Balance, long UpdatedAt)> BalanceAsync(Tx tx, string account, string asset)
    {
        if (Accounts.IsSystem(account))
        {
            var legs = await tx.ListAsync("SELECT amount, created_at FROM ledger WHERE account = @a AND asset = @s",
                r => (r.Decimal("amount"), r.Long("created_at")), ("@a", account), ("@s", asset));
            return (legs.Sum(l => l.Item1), legs.Count == 0 ? 0L : legs.Max(l => l.Item2));
        }
        var rows = await tx.ListAsync("SELECT balance, updated_at FROM accounts WHERE account = @a AND asset = @s",
            r => (r.Decimal("balance"), r.Long("updated_at")), ("@a", account), ("@s", asset));
        return rows.Count == 0 ? (0m, 0L) : rows[0];
    }
}
