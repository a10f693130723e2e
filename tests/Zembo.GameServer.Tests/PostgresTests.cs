/*
 * Runs servers against PostgreSQL to check what depends on a shared or remote database. Two tests
 * start several nodes with the same settings, to check that they migrate the schema together and
 * see each other's accounts, sessions and balances. The other two use one node: one follows an
 * amount through storage digit by digit, the other takes the last pooled connection and checks the
 * reply to a caller who finds none.
 */
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>The storage layer on PostgreSQL: the same schema, and several stateless nodes sharing one database.</summary>
public class PostgresTests
{
    [PostgresFact]
    public async Task Two_nodes_on_one_database_share_accounts_sessions_and_money()
    {
        var shared = StorageBackend.ClusterSettings();
        // Both nodes start at once: the migration runs once behind its lock.
        var nodes = await TestServer.StartManyAsync(2, shared);
        await using var a = nodes[0];
        await using var b = nodes[1];
        Assert.Equal(SqlDialect.Postgres, a.Service<Database>().Dialect);
        Assert.Equal(Migrations.Latest, await a.Service<Database>().ReadAsync(tx => tx.LongAsync("SELECT MAX(version) FROM schema_version")));

        // The account is opened on one node and used on the other: the words must lead to the same
        // user, and the token issued by the first node must be accepted by the second.
        var player = await a.RegisterAsync();
        var login = (await b.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok();
        Assert.Equal(player.UserId, login.Long("userId"));
        (await b.GetAsync("nfts:myZembos", player.Token)).Ok();

        await a.Service<Database>().InTransactionAsync(tx => a.Service<Economy.Ledger>()
            .TransferAsync(tx, "test", Economy.Accounts.Rewards, Economy.Accounts.Spending(player.UserId), Economy.Accounts.Usdc, 10m));
        // Sends the withdrawals at once and alternates between the nodes, so an overdraft could
        // only be prevented by something both share, the database.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            (i % 2 == 0 ? a : b).PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "2.5"))));
        // The player holds 10 USDC and a withdrawal takes 2.5, so exactly four of the twenty can
        // succeed.
        Assert.Equal(4, replies.Count(r => r.Success));
        await Conservation.AssertAsync(a);
    }

    [PostgresFact]
    public async Task Nodes_starting_together_on_a_new_schema_all_come_up_on_the_latest_version()
    {
        // Six nodes meet an empty schema at the same moment, so several may try to migrate it; a
        // node that lost such a race must still start.
        var nodes = await TestServer.StartManyAsync(6, StorageBackend.ClusterSettings());
        try
        {
            foreach (var node in nodes)
                Assert.Equal(Migrations.Latest, await node.Service<Database>().ReadAsync(tx => tx.LongAsync("SELECT MAX(version) FROM schema_version")));
        }
        finally
        {
            // Runs even when a version check fails, so the nodes do not outlive the test.
            foreach (var node in nodes) await node.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task Amounts_keep_every_digit_in_numeric_columns()
    {
        await using var server = await TestServer.StartAsync(new() { ["Dev:StartingUsdc"] = "999999999.999999" }, postgres: true);
        var player = await server.RegisterAsync();
        var usdc = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray().Single(x => x!.Text("assetsType") == "USDC")!;
        Assert.Equal("999999999.999999", usdc.Text("balance"));
        (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "0.500001"))).Ok();
        usdc = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray().Single(x => x!.Text("assetsType") == "USDC")!;
        // 999999999.999999 less 0.500001 is 999999999.499998; a column or conversion that rounded
        // would change the last digits.
        Assert.Equal("999999999.499998", usdc.Text("balance"));
    }

    [PostgresFact]
    public async Task A_database_with_no_connection_free_gets_a_busy_refusal_not_an_error()
    {
        var settings = StorageBackend.PostgresSettings("zt_" + Guid.NewGuid().ToString("N"));
        // One pooled connection that waits one second for a free one: the test holds it, the call finds none.
        settings["Storage:PostgresConnectionString"] = new Npgsql.NpgsqlConnectionStringBuilder(StorageBackend.Postgres) { MaxPoolSize = 1, Timeout = 1 }.ToString();
        await using var server = await TestServer.StartAsync(settings);
        // Registration needs the database itself, so it has to happen before the single connection
        // is taken.
        var player = await server.RegisterAsync();
        // Leaving this block returns the connection to the pool, and the same call then succeeds,
        // so the refusal was temporary.
        await using (var held = await server.Service<Database>().OpenAsync())
        {
            var busy = await server.GetAsync("assets:balance", player.Token);
            busy.Refused("SD009");
            Assert.Contains("try again", busy.Msg);
        }
        (await server.GetAsync("assets:balance", player.Token)).Ok();
    }
}
