using Zembo.GameServer.Storage;

namespace Zembo.Bench.Server;

/// <summary>
/// Grows players' histories straight in the SQLite database, as months of play would: earnings on past days,
/// paid orders with their ledger postings, and unrelated ledger rows. Written against the columns every
/// schema version has; the summary row and the order's ledger entry are filled in where the schema keeps them.
/// </summary>
internal static class HistorySeed
{
    private const long DayMs = 86_400_000;

    private static string Numbers(string count) => $"WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < {count}) ";

    private static async Task<bool> HasAsync(Database db, string table, string column) =>
        await db.ReadAsync(tx => tx.LongAsync($"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = @c", ("@c", column))) > 0;

    /// <summary>
    /// Copies what seeding wrote from SQLite's log into the database file and empties the log, so that the
    /// measurement after a seed does not pay for copying the seed back.
    /// </summary>
    public static Task SettleAsync(Database db) => db.ReadAsync(tx => tx.ExecAsync("PRAGMA wal_checkpoint(TRUNCATE)"));

    /// <summary>Unrelated postings until the ledger holds at least <paramref name="rows"/> rows; they sum to zero.</summary>
    public static async Task FillLedgerAsync(Database db, long rows)
    {
        var have = await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM ledger")) ?? 0;
        var add = (rows - have + 1) / 2 * 2;
        if (add <= 0) return;
        await db.InTransactionAsync(tx => tx.ExecAsync(Numbers("@c") +
            "INSERT INTO ledger (entry, account, asset, amount, kind, created_at) " +
            "SELECT 'fill-' || (i / 2), 'bench:filler', 'USDC', CASE WHEN i % 2 = 0 THEN '1' ELSE '-1' END, 'bench-fill', 0 FROM n", ("@c", add)));
    }

    /// <summary><paramref name="perPlayer"/> earnings on past days for each of <paramref name="users"/> (all players when null).</summary>
    public static async Task EarningsAsync(Database db, IReadOnlyCollection<long>? users, long perPlayer, long nowMs)
    {
        var today = nowMs / DayMs;
        var who = users is null ? "" : $"WHERE u.id IN ({string.Join(",", users)})";
        await db.InTransactionAsync(tx => tx.ExecAsync(Numbers("@c") +
            "INSERT INTO earnings (user_id, zembo_id, amount, day, created_at) " +
            $"SELECT u.id, COALESCE(u.using_zembo, 0), 10, @d - 1 - n.i / 100, (@d - 1 - n.i / 100) * {DayMs} + n.i % 100 FROM users u CROSS JOIN n {who}",
            ("@c", perPlayer), ("@d", today)));
        if (await HasAsync(db, "earning_summary", "user_id"))
        {
            await db.InTransactionAsync(async tx =>
            {
                await tx.ExecAsync("DELETE FROM earning_summary");
                await tx.ExecAsync("INSERT INTO earning_summary (user_id, last_at, day, day_total) SELECT user_id, MAX(created_at), MAX(day), 0 FROM earnings GROUP BY user_id");
                // One grouped pass: earnings need no index by player for this.
                return await tx.ExecAsync("UPDATE earning_summary SET day_total = t.total FROM " +
                                          "(SELECT user_id, day, SUM(amount) AS total FROM earnings GROUP BY user_id, day) t " +
                                          "WHERE t.user_id = earning_summary.user_id AND t.day = earning_summary.day");
            });
        }
    }

    /// <summary><paramref name="perPlayer"/> paid potion orders for every player, each with its two ledger rows (of no amount).</summary>
    public static async Task OrdersAsync(Database db, long perPlayer, long nowMs)
    {
        var prefix = "g" + Guid.NewGuid().ToString("N")[..6] + "-";
        await db.InTransactionAsync(async tx =>
        {
            await tx.ExecAsync(Numbers("@c") +
                "INSERT INTO orders (order_id, user_id, product_id, price, currency, status, quantity, properties, fee, create_time, update_time) " +
                "SELECT @p || u.id || '-' || n.i, u.id, '2', '1', 'USDC', 1, 1, '{}', '0', @t - n.i, @t - n.i FROM users u CROSS JOIN n",
                ("@c", perPlayer), ("@p", prefix), ("@t", nowMs - 1000));
            foreach (var account in new[] { "bench:buyer", "bench:shop" })
                await tx.ExecAsync("INSERT INTO ledger (entry, account, asset, amount, kind, created_at) " +
                                   "SELECT 'e' || order_id, @a, 'USDC', '0', 'shop:' || order_id, 0 FROM orders WHERE order_id LIKE @p || '%'",
                    ("@a", account), ("@p", prefix));
            return 0;
        });
        if (await HasAsync(db, "orders", "entry"))
            await db.InTransactionAsync(tx => tx.ExecAsync("UPDATE orders SET entry = 'e' || order_id WHERE order_id LIKE @p || '%'", ("@p", prefix)));
    }
}
