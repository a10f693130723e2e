using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Tests;

/// <summary>
/// The server process on SQLite is killed with SIGKILL while earnings pour in, and started again on the same
/// data folder: every earning it answered is stored, with its ledger posting, its stamina and its summary.
/// </summary>
public class SqliteKillTests
{
    [Fact]
    public async Task Every_answered_earning_survives_a_kill_in_the_middle_of_the_load()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zembo-kill-" + Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            ["Storage:DataDirectory"] = folder,
            ["Economy:MinSecondsBetweenEarnings"] = "0",
            ["Economy:DailyEarningCap"] = "1000000000000",
            ["Logging:LogLevel:Default"] = "Information",
        };
        var words = WalletKeys.NewMnemonic();
        var answered = new List<long>();
        try
        {
            for (var round = 0; round < 5; round++)
            {
                // The first round lets this process give the player stamina in the running server's file; the later ones
                // run as a standalone server does, with the WAL index on its own heap and the file held by it alone.
                settings["Storage:SqliteSharedMemory"] = round == 0 ? "file" : "heap";
                await using (var server = await ServerProcess.StartAsync(settings))
                {
                    var token = (await server.PostAsync("wallet:login", null, ("mnemonic", words))).Ok().Text("token");
                    if (round == 0) await GiveStaminaAsync(folder);
                    // Eight callers earn until the process dies under them, killed once 150 earnings of this round were answered.
                    var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    var thisRound = 0;
                    var callers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
                    {
                        while (true)
                        {
                            Reply reply;
                            try
                            {
                                reply = await server.PostAsync("game:earnedCalculation", token);
                            }
                            catch (Exception cut) when (cut is HttpRequestException or IOException)
                            {
                                return; // the process is gone
                            }
                            if (reply.Status != 200) return; // cut off mid-reply
                            var earned = reply.Ok().GetValue<long>();
                            lock (answered) answered.Add(earned);
                            if (Interlocked.Increment(ref thisRound) >= 150) enough.TrySetResult();
                        }
                    })).ToList();
                    await enough.Task.WaitAsync(TimeSpan.FromSeconds(60));
                    server.KillHard();
                    await Task.WhenAll(callers);
                }
            }

            await using var db = Database.ForSqlite(Path.Combine(folder, "zembo.db"));
            await db.MigrateAsync();
            var stored = await db.ReadAsync(tx => tx.ListAsync("SELECT amount FROM earnings", r => r.Long("amount")));
            var posted = await db.ReadAsync(tx => tx.ListAsync("SELECT amount FROM ledger WHERE kind = 'level' AND account LIKE 'spend:%'", r => r.Decimal("amount")));
            var summaryMatches = await db.ReadAsync(tx => tx.LongAsync(
                "SELECT COUNT(*) FROM earning_summary s WHERE s.day_total = (SELECT SUM(e.amount) FROM earnings e WHERE e.day = s.day) " +
                "AND s.last_at = (SELECT MAX(e.created_at) FROM earnings e)"));
            // Every answered earning is there; a call cut short by the kill may have been committed without its answer.
            Assert.InRange(stored.Count, answered.Count, answered.Count + 8 * 5);
            Assert.True(answered.Sum() <= stored.Sum(), $"answered {answered.Sum()} ZUQ, stored {stored.Sum()}");
            Assert.Equal(stored.Sum(), (long)posted.Sum());
            Assert.Equal(stored.Where(a => a > 0).Count(), posted.Count);
            Assert.Equal(1, summaryMatches);
            await Conservation.AssertAsync(db);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The starter Zembo's stamina would end the load early: give it plenty, through the running server's own database file.</summary>
    private static async Task GiveStaminaAsync(string folder)
    {
        await using var db = Database.ForSqlite(Path.Combine(folder, "zembo.db"));
        await db.InTransactionAsync(tx => tx.ExecAsync("UPDATE zembos SET stamina_max = 1000000, stamina_value = 1000000"));
    }
}
