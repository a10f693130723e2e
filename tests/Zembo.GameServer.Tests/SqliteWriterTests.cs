using Zembo.GameServer.Api;
using Zembo.GameServer.Storage;
using Zembo.Testing;

namespace Zembo.GameServer.Tests;

/// <summary>The shared SQLite writer commits waiting units together, yet each unit succeeds or fails on its own.</summary>
public class SqliteWriterTests
{
    public static TheoryData<string> Failures => new() { "refusal after its write", "constraint violation", "cancelled while running", "failing after a real wait", "refusal before any write" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_unit_leaves_nothing_behind_and_the_units_committed_with_it_keep_their_writes(string failure)
    {
        using var folder = new TempFolder();
        await using var db = Database.ForSqlite(folder.File("zembo.db"));
        await db.InTransactionAsync(tx => tx.ExecAsync("CREATE TABLE t (id INTEGER PRIMARY KEY, unit BIGINT NOT NULL UNIQUE)"));
        using var cancel = new CancellationTokenSource();
        const int bad = 7;
        // Many units at once, so they share transactions; unit 7 fails, in all cases but the last after it has written.
        var units = Enumerable.Range(0, 40).Select(i => db.InTransactionAsync(async tx =>
        {
            if (i % 5 == 0) await Task.Yield();
            if (i == bad && failure == "refusal before any write")
            {
                await tx.LongAsync("SELECT COUNT(*) FROM t");
                throw new RefusalException(ResultCodes.Conflict, "no");
            }
            await tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", (long)i));
            if (i != bad) return i;
            switch (failure)
            {
                case "refusal after its write": throw new RefusalException(ResultCodes.Conflict, "no");
                case "constraint violation": await tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", (long)i)); break;
                case "failing after a real wait":
                    // The unit's work goes on on another thread while the writer waits for it.
                    await Task.Delay(20);
                    throw new RefusalException(ResultCodes.Conflict, "no");
                default:
                    await cancel.CancelAsync();
                    await tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", 1000L));
                    break;
            }
            return i;
        }, failure.StartsWith("cancelled") && i == bad ? cancel.Token : default)).ToList();

        for (var i = 0; i < units.Count; i++)
        {
            if (i == bad) await Assert.ThrowsAnyAsync<Exception>(() => units[i]);
            else Assert.Equal(i, await units[i]);
        }
        var stored = await db.ReadAsync(tx => tx.ListAsync("SELECT unit FROM t ORDER BY unit", r => r.Long("unit")));
        Assert.Equal(Enumerable.Range(0, 40).Where(i => i != bad).Select(i => (long)i), stored);

        // The writer goes on after a failure.
        Assert.Equal(1, await db.InTransactionAsync(tx => tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", (long)bad))));

        // Its totals count the units that committed (the table, 39 of the 40, the last insert), whichever way they ran.
        var totals = db.SqliteWriter;
        Assert.Equal(41, totals.Units);
        Assert.InRange(totals.Commits, 3, 41);
        Assert.True(totals.RunTicks > 0 && totals.CommitTicks > 0, totals.Describe());
    }

    [Fact]
    public async Task Committed_pages_reach_the_database_file_itself_while_the_writer_stays_open()
    {
        using var folder = new TempFolder();
        var file = folder.File("zembo.db");
        await using var db = Database.ForSqlite(file);
        await db.InTransactionAsync(tx => tx.ExecAsync("CREATE TABLE t (id INTEGER PRIMARY KEY, unit BIGINT NOT NULL)"));
        await Task.WhenAll(Enumerable.Range(0, 100).Select(i => db.InTransactionAsync(tx => tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", (long)i)))));

        // A copy of the file alone (no log beside it) holds only what was copied back from the log.
        var copy = folder.File("copy.db");
        long? rows = null;
        for (var wait = System.Diagnostics.Stopwatch.StartNew(); rows != 100 && wait.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(50))
        {
            File.Copy(file, copy, overwrite: true);
            try
            {
                await using var copied = Database.ForSqlite(copy);
                rows = await copied.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM t"));
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                rows = null; // copied half-way through a copy-back, or before the table reached the file
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var leftover in Directory.GetFiles(folder.Path, "copy.db*")) File.Delete(leftover);
        }
        Assert.Equal(100, rows);
    }

    [Fact]
    public async Task Under_constant_writes_the_log_starts_afresh_instead_of_growing_with_everything_written()
    {
        using var folder = new TempFolder();
        var file = folder.File("zembo.db");
        await using var db = Database.ForSqlite(file);
        await db.InTransactionAsync(tx => tx.ExecAsync("CREATE TABLE t (id INTEGER PRIMARY KEY, payload BLOB NOT NULL)"));
        // Each unit writes a row that fills most of a page, so the log grows by a page or more a unit; it waits a
        // moment inside its transaction, so the writer is never idle between transactions while four callers keep
        // units waiting, and the background copy alone never catches up with the end of the log.
        var payload = new byte[3000];
        long units = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (clock.Elapsed < TimeSpan.FromSeconds(3.5))
            {
                await db.InTransactionAsync(async tx =>
                {
                    await Task.Delay(1);
                    return await tx.ExecAsync("INSERT INTO t (payload) VALUES (@p)", ("@p", payload));
                });
                Interlocked.Increment(ref units);
            }
        })));
        var logPages = new FileInfo(file + "-wal").Length / 4096;
        // Without a restart the log holds every page written, two or so a unit; restarted once a second, about a third of that.
        Assert.True(logPages < units, $"the log holds {logPages} pages after {units} units");
    }
}
