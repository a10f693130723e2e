using Npgsql;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests;

/// <summary>A case that makes PostgreSQL clusters of its own; skipped with the reason where the server programs are missing (never in CI).</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (PostgresCluster.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>
/// A primary and a real streaming standby made with pg_basebackup, the server reading display data from the standby
/// (`Storage:ReadConnectionString`). With the standby's replay paused, what it serves is visibly behind the primary.
/// </summary>
public class ReplicaTests
{
    [ClusterFact]
    public async Task Display_reads_come_from_the_replica_while_spends_and_tokens_are_decided_on_the_primary()
    {
        await using var primary = await PostgresCluster.StartPrimaryAsync();
        await using var standby = await primary.StartStandbyAsync();
        Assert.True(await ScalarAsync<bool>(standby, "SELECT pg_is_in_recovery()"));
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Storage:PostgresConnectionString"] = primary.ConnectionString(),
            ["Storage:ReadConnectionString"] = standby.ConnectionString(),
            ["Storage:PostgresSchema"] = "zt_replica",
        }, postgres: false);
        var player = await server.RegisterAsync();
        var second = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");
        await CaughtUpAsync(primary, standby);
        await ScalarAsync<object>(standby, "SELECT pg_wal_replay_pause()");

        // Written on the primary; the paused standby does not have it.
        var db = server.Service<Database>();
        await db.InTransactionAsync(tx => server.Service<Ledger>().TransferAsync(tx, "test", Accounts.Rewards, Accounts.Spending(player.UserId), Accounts.Usdc, 10m));
        Assert.Equal("10", await BalanceOnAsync(primary, player.UserId));
        Assert.Equal("0", Usdc(await server.GetAsync("assets:balance", player.Token)));

        // The spend reads the balance on the primary: on the standby's data it would be refused.
        (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "2"))).Ok();
        (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "9"))).Refused("SD006");
        Assert.Equal("8", await BalanceOnAsync(primary, player.UserId));
        Assert.Empty((await server.GetAsync("withdraw:userRecords", player.Token)).Ok()["list"]!.AsArray());

        // A log-out is on the primary only, and the display read beside it is refused all the same.
        (await server.PostAsync("user:logout", player.Token)).Ok();
        (await server.GetAsync("assets:balance", player.Token)).Refused("SD002");
        (await server.GetAsync("assets:records", player.Token, ("pageStart", "0"), ("pageSize", "10"))).Refused("SD002");

        await ScalarAsync<object>(standby, "SELECT pg_wal_replay_resume()");
        await CaughtUpAsync(primary, standby);
        Assert.Equal("8", Usdc(await server.GetAsync("assets:balance", second)));
        Assert.Single((await server.GetAsync("withdraw:userRecords", second)).Ok()["list"]!.AsArray());
    }

    private static string Usdc(Reply reply) =>
        reply.Ok().AsArray().Single(b => b!.Text("assetsType") == Accounts.Usdc)!.Text("balance");

    private static async Task<string> BalanceOnAsync(PostgresCluster cluster, long userId) =>
        Amount.Format(await ScalarAsync<decimal?>(cluster, $"SELECT balance::numeric FROM zt_replica.accounts WHERE account = 'spend:{userId}' AND asset = 'USDC'") ?? 0m);

    /// <summary>Waits until the standby has replayed all the primary has written so far.</summary>
    private static async Task CaughtUpAsync(PostgresCluster primary, PostgresCluster standby)
    {
        var target = await ScalarAsync<string>(primary, "SELECT pg_current_wal_lsn()::text");
        for (var i = 0; i < 300; i++)
        {
            if (await ScalarAsync<bool>(standby, $"SELECT pg_last_wal_replay_lsn() >= '{target}'::pg_lsn")) return;
            await Task.Delay(50);
        }
        throw new TimeoutException("the standby did not catch up with the primary");
    }

    private static async Task<T> ScalarAsync<T>(PostgresCluster cluster, string sql)
    {
        await using var connection = new NpgsqlConnection(cluster.ConnectionString() + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull or null ? default! : (T)value;
    }
}
