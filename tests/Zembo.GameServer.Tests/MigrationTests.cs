/*
 * Checks that rows written under the first schema come through the later migrations intact, on
 * SQLite and on PostgreSQL. Each fact creates a throwaway store, hands it to UpgradeAndCheckAsync
 * and removes it in a finally block. The shared check applies the first migration, inserts rows by
 * hand, takes a text snapshot with StoredAsync, applies the rest and compares the snapshots. Only
 * then does it read the columns and tables filled from the old rows. The inserts must stay between
 * the two ApplyAsync calls, or there would be no history to upgrade.
 */
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>A database kept from the first schema is upgraded with its history: nothing a player did is forgotten.</summary>
public class MigrationTests
{
    /// <summary>
    /// A day number, not a timestamp. Times below are built as day * DayMs plus a few milliseconds,
    /// so a row's created_at falls inside its own day.
    /// </summary>
    private const long Day = 20_000;
    private const long DayMs = 86_400_000;

    [Fact]
    public async Task Upgrading_keeps_order_entries_and_sums_up_earnings_on_SQLite()
    {
        var folder = Directory.CreateTempSubdirectory("zembo-migration-");
        try
        {
            await using var db = Database.ForSqlite(Path.Combine(folder.FullName, "zembo.db"));
            await UpgradeAndCheckAsync(db);
        }
        finally
        {
            // Pooled connections can hold the file open after the database is disposed, and
            // Windows does not delete an open file, so the pools are emptied before the folder
            // goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    [PostgresFact]
    public async Task Upgrading_keeps_order_entries_and_sums_up_earnings_on_PostgreSQL()
    {
        // A new schema name for each run keeps parallel or aborted runs apart in the shared
        // database. The "N" format has no hyphens, so the name needs no quoting in SQL.
        var schema = "zt_" + Guid.NewGuid().ToString("N");
        try
        {
            await using var db = Database.ForPostgres(StorageBackend.Postgres!, schema);
            await UpgradeAndCheckAsync(db);
        }
        finally
        {
            await StorageBackend.DropAsync(schema);
        }
    }

    private static async Task UpgradeAndCheckAsync(Database db)
    {
        // Stopping at version 1 makes the inserts below meet the old table layout.
        await Migrations.ApplyAsync(db, default, upTo: 1);
        await db.InTransactionAsync(async tx =>
        {
            // These rows get ids 1 to 5. Entry e1 has two rows of one kind, yet order o1 must end
            // up with one entry. "shop:o10" begins with "shop:o1", so matching by prefix could
            // give o1 the entry e4.
            foreach (var (entry, kind) in new[] { ("e1", "shop:o1"), ("e1", "shop:o1"), ("e2", "shop:o2"), ("e3", "level"), ("e4", "shop:o10") })
                await tx.ExecAsync("INSERT INTO ledger (entry, account, asset, amount, kind, created_at) VALUES (@e, 'spending:1', 'USDC', '1', @k, 0)", ("@e", entry), ("@k", kind));
            // Order o3 has no ledger row, so its entry has to stay null after the upgrade.
            foreach (var order in new[] { "o1", "o2", "o3" })
                await tx.ExecAsync("INSERT INTO orders (order_id, user_id, product_id, price, currency, status, quantity, properties, fee, create_time, update_time) " +
                                   "VALUES (@o, 1, '2', '1', 'USDC', 1, 1, '{}', '0', 0, 0)", ("@o", order));
            // Player 1 earns 100 + 200 on the day before and 30 + 40 on the latest day; player 2
            // earns 5 on a single, older day. This separates each player's own latest day from one
            // shared by all.
            foreach (var (user, amount, day, at) in new[] { (1L, 100L, Day - 1, 10L), (1, 200, Day - 1, 20), (1, 30, Day, 30), (1, 40, Day, 40), (2, 5, Day - 3, 50) })
                await tx.ExecAsync("INSERT INTO earnings (user_id, zembo_id, amount, day, created_at) VALUES (@u, 1, @a, @d, @t)",
                    ("@u", user), ("@a", amount), ("@d", day), ("@t", day * DayMs + at));
            // A fraction, one millionth and a zero, so that lost precision or a dropped empty
            // balance would show in the snapshot.
            foreach (var (account, asset, balance) in new[] { ("spending:1", "USDC", 12.5m), ("spending:1", "ZUQ", 0.000001m), ("spending:2", "USDC", 0m) })
                await tx.ExecAsync("INSERT INTO accounts (account, asset, balance, updated_at) VALUES (@a, @s, @b, 7)", ("@a", account), ("@s", asset), ("@b", balance));
            return 0;
        });
        var before = await StoredAsync(db);

        await Migrations.ApplyAsync(db, default);

        // The tables rebuilt in another layout hold the same rows, ids included, and new rows follow the old ids.
        Assert.Equal(before, await StoredAsync(db));
        // Both tables held five rows, so the next id must be 6. A table rebuilt with its numbering
        // restarted would fail here.
        var (ledgerId, earningId) = await db.InTransactionAsync(async tx => (
            await tx.LongAsync("INSERT INTO ledger (entry, account, asset, amount, kind, created_at) VALUES ('e5', 'spending:1', 'USDC', '1', 'level', 0) RETURNING id"),
            await tx.LongAsync("INSERT INTO earnings (user_id, zembo_id, amount, day, created_at) VALUES (1, 1, 1, 1, 1) RETURNING id")));
        Assert.Equal((6L, 6L), (ledgerId, earningId));
        // SQLite's automatic indexes have no SQL text and PostgreSQL's primary key index is left
        // out by name, so both dialects must give the same list.
        var indexes = await db.ReadAsync(tx => tx.ListAsync(db.Dialect == SqlDialect.Sqlite
            ? "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'ledger' AND sql IS NOT NULL ORDER BY name"
            : "SELECT indexname AS name FROM pg_indexes WHERE tablename = 'ledger' AND schemaname = current_schema() AND indexname <> 'ledger_pkey' ORDER BY indexname",
            r => r.Text("name")));
        Assert.Equal(["ledger_check_ins", "ledger_exchanges", "ledger_grants"], indexes);
        if (db.Dialect == SqlDialect.Sqlite)
        {
            // SQLite records a table in sqlite_sequence when a row is inserted under
            // AUTOINCREMENT. Both tables have just had an insert, so a count of zero shows that
            // they are numbered without it.
            var counters = await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM sqlite_sequence WHERE name IN ('ledger', 'earnings')"));
            Assert.Equal(0L, counters);
        }

        var entries = await db.ReadAsync(tx => tx.ListAsync("SELECT order_id, entry FROM orders ORDER BY order_id", r => (r.Text("order_id"), r.TextOrNull("entry"))));
        Assert.Equal([("o1", "e1"), ("o2", "e2"), ("o3", null)], entries);
        var summaries = await db.ReadAsync(tx => tx.ListAsync("SELECT user_id, last_at, day, day_total FROM earning_summary ORDER BY user_id",
            r => (r.Long("user_id"), r.Long("last_at"), r.Long("day"), r.Long("day_total"))));
        // Player 1's latest day gives 30 + 40 = 70 and the time of the later row; player 2's
        // latest day is three days older and keeps its 5.
        Assert.Equal([(1L, Day * DayMs + 40, Day, 70L), (2L, (Day - 3) * DayMs + 50, Day - 3, 5L)], summaries);
        // The days before each player's current one are summed up for the history; the current day is the summary's.
        var days = await db.ReadAsync(tx => tx.ListAsync("SELECT user_id, day, total, last_at FROM earning_days ORDER BY user_id, day",
            r => (r.Long("user_id"), r.Long("day"), r.Long("total"), r.Long("last_at"))));
        // Player 1's earlier day gives 100 + 200 = 300, last earned at +20. Player 2 has no
        // earlier day and so no row.
        Assert.Equal([(1L, Day - 1, 300L, (Day - 1) * DayMs + 20)], days);
    }

    /// <summary>Every ledger, earnings and balance row as one line each.</summary>
    private static Task<List<string>> StoredAsync(Database db) => db.ReadAsync(async tx =>
    {
        // Runs against the old and the new layout alike, so it may name only columns that both
        // have. Sorting by key makes the two lists comparable line by line.
        var lines = await tx.ListAsync("SELECT id, entry, account, asset, amount, kind, created_at FROM ledger ORDER BY id", r => "ledger " + r.Line());
        lines.AddRange(await tx.ListAsync("SELECT id, user_id, zembo_id, amount, day, created_at FROM earnings ORDER BY id", r => "earning " + r.Line()));
        lines.AddRange(await tx.ListAsync("SELECT account, asset, balance, updated_at FROM accounts ORDER BY account, asset", r => "account " + r.Line()));
        return lines;
    });
}
