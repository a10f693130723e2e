using Zembo.GameServer.Api;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests;

/// <summary>The shared SQLite writer commits waiting units together, yet each unit succeeds or fails on its own.</summary>
public class SqliteWriterTests
{
    public static TheoryData<string> Failures => new() { "refusal after its write", "constraint violation", "cancelled while running" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_unit_leaves_nothing_behind_and_the_units_committed_with_it_keep_their_writes(string failure)
    {
        var folder = Directory.CreateTempSubdirectory("zembo-writer-");
        try
        {
            await using var db = Database.ForSqlite(Path.Combine(folder.FullName, "zembo.db"));
            await db.InTransactionAsync(tx => tx.ExecAsync("CREATE TABLE t (id INTEGER PRIMARY KEY, unit BIGINT NOT NULL UNIQUE)"));
            using var cancel = new CancellationTokenSource();
            const int bad = 7;
            // Many units at once, so they share transactions; unit 7 fails after it has written.
            var units = Enumerable.Range(0, 40).Select(i => db.InTransactionAsync(async tx =>
            {
                await tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", (long)i));
                if (i != bad) return i;
                switch (failure)
                {
                    case "refusal after its write": throw new RefusalException(ResultCodes.Conflict, "no");
                    case "constraint violation": await tx.ExecAsync("INSERT INTO t (unit) VALUES (@u)", ("@u", (long)i)); break;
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
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
