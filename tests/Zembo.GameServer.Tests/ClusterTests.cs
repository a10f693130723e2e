using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>Three nodes on one PostgreSQL database, started once for the class; each case has its own player.</summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    public TestServer[] Nodes { get; private set; } = [];

    public async Task InitializeAsync()
    {
        if (StorageBackend.Postgres is null) return;
        // Each node's small pool (see StorageBackend) still gives it several transactions waiting on the same player at once.
        Nodes = await TestServer.StartManyAsync(3, StorageBackend.ClusterSettings());
    }

    public async Task DisposeAsync()
    {
        foreach (var node in Nodes) await node.DisposeAsync();
    }
}

/// <summary>
/// Requests for one player spread round-robin over three nodes: the nodes share nothing but the database,
/// so only its own locking can keep a balance from being spent twice or a once-only reward from being taken twice.
/// </summary>
public class ClusterTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    private const int Requests = 50;

    /// <summary>Each spend with a balance that covers exactly ten of them and what it leaves.</summary>
    public static TheoryData<string, string, decimal, string> Spends => new()
    {
        // kind, funded asset, funded amount, balances left after ten ("ZUQ/USDC")
        { "exchange", Accounts.Zuq, 100_000m, "0/10" },
        { "withdraw", Accounts.Usdc, 20m, "0/0" },
        { "shop", Accounts.Usdc, 100m, "0/0" },
    };

    [PostgresTheory]
    [MemberData(nameof(Spends))]
    public async Task Parallel_spends_over_three_nodes_succeed_exactly_as_often_as_the_balance_covers(string kind, string asset, decimal funded, string left)
    {
        var (first, player) = await NewPlayerAsync();
        await first.Service<Database>().InTransactionAsync(tx =>
            first.Service<Ledger>().TransferAsync(tx, "test", Accounts.Rewards, Accounts.Spending(player.UserId), asset, funded));

        var replies = await RoundRobinAsync(node => kind switch
        {
            "exchange" => node.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", "10000"), ("to", "USDC")),
            "withdraw" => node.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "2")),
            _ => node.GetAsync("product:buy", player.Token, ("productId", "3")),
        });

        Assert.Equal(10, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => r.Refused("SD006"));
        var balances = (await cluster.Nodes[2].GetAsync("assets:balance", player.Token)).Ok().AsArray();
        Assert.Equal(left, $"{Balance(balances, Accounts.Zuq)}/{Balance(balances, Accounts.Usdc)}");
        await Conservation.AssertAsync(first);
    }

    /// <summary>Once-only calls: one success, every other answer the refusal that names why.</summary>
    public static TheoryData<string, string> OnceOnly => new()
    {
        { "tasks:do", "SD073" },
        { "game:earnedCalculation", "SD073" },
    };

    [PostgresTheory]
    [MemberData(nameof(OnceOnly))]
    public async Task Parallel_once_only_calls_over_three_nodes_succeed_once(string key, string refusal)
    {
        var (first, player) = await NewPlayerAsync();

        var replies = await RoundRobinAsync(node => key == "tasks:do"
            ? node.PostAsync(key, player.Token, ("taskId", "1"))
            : node.PostAsync(key, player.Token));

        Assert.Equal(1, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => r.Refused(refusal));
        var db = first.Service<Database>();
        var rows = key == "tasks:do"
            ? await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM task_records WHERE user_id = @u", ("@u", player.UserId)))
            : await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM earnings WHERE user_id = @u", ("@u", player.UserId)));
        Assert.Equal(1, rows);
        await Conservation.AssertAsync(first);
    }

    [PostgresTheory]
    [InlineData("user:logout")]
    [InlineData("wallet:refreshToken")]
    public async Task A_token_ended_on_one_node_is_refused_on_every_node_at_once(string ending)
    {
        var (first, player) = await NewPlayerAsync();
        foreach (var node in cluster.Nodes) (await node.GetAsync("user:profile", player.Token)).Ok();

        var reply = (await cluster.Nodes[1].PostAsync(ending, player.Token)).Ok();

        foreach (var node in cluster.Nodes) (await node.GetAsync("user:profile", player.Token)).Refused("SD002");
        (await cluster.Nodes[2].PostAsync("wallet:refreshToken", player.Token)).Refused("SD002");
        if (ending == "wallet:refreshToken")
            foreach (var node in cluster.Nodes) (await node.GetAsync("user:profile", reply.Text("token"))).Ok();
        Assert.Equal(player.UserId, (await first.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Long("userId"));
    }

    /// <summary>
    /// The revocation lookup rides with a call's first statement: whatever the call is (a read, a write, one that never
    /// reaches the database, one that refuses its input), an ended token gets the token refusal and changes nothing.
    /// </summary>
    public static TheoryData<string, string, string[]> AfterLogout => new()
    {
        { "GET", "assets:balance", [] },
        { "GET", "assets:exchangeRate", ["from", "ZUQ", "to", "USDC"] },
        { "POST", "game:earnedCalculation", [] },
        { "POST", "withdraw:apply", ["asset", "USDC", "amount", "2"] },
        { "POST", "withdraw:apply", ["asset", "USDC", "amount", "not a number"] },
        { "POST", "user:modifyName", ["name", "After Logout"] },
    };

    [PostgresTheory]
    [MemberData(nameof(AfterLogout))]
    public async Task Every_kind_of_call_with_an_ended_token_is_refused_on_every_node_and_writes_nothing(string method, string key, string[] fields)
    {
        var (first, player) = await NewPlayerAsync();
        await first.Service<Database>().InTransactionAsync(tx =>
            first.Service<Ledger>().TransferAsync(tx, "test", Accounts.Rewards, Accounts.Spending(player.UserId), Accounts.Usdc, 10m));
        var pairs = fields.Chunk(2).Select(f => (f[0], f[1])).ToArray();
        // With the token live the call gets past it (it may still refuse its input).
        Assert.NotEqual("SD002", (await cluster.Nodes[1].CallFromAsync(cluster.Nodes[1].Http, key, method, player.Token, pairs)).Code);
        var before = await Snapshot.TakeAsync(first);

        (await cluster.Nodes[0].PostAsync("user:logout", player.Token)).Ok();

        foreach (var node in cluster.Nodes) (await node.CallFromAsync(node.Http, key, method, player.Token, pairs)).Refused("SD002");
        Assert.Equal(before, await Snapshot.TakeAsync(first));
    }

    [PostgresFact]
    public async Task Parallel_refreshes_of_one_token_over_three_nodes_give_one_fresh_token()
    {
        var (_, player) = await NewPlayerAsync();

        var replies = await RoundRobinAsync(node => node.PostAsync("wallet:refreshToken", player.Token));

        Assert.Equal(1, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => r.Refused("SD002"));
    }

    private async Task<(TestServer First, Player Player)> NewPlayerAsync()
    {
        var first = cluster.Nodes[0];
        return (first, await first.RegisterAsync());
    }

    private async Task<Reply[]> RoundRobinAsync(Func<TestServer, Task<Reply>> call)
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, Requests).Select(i => call(cluster.Nodes[i % cluster.Nodes.Length])));
        Assert.All(replies, r => Assert.Equal(200, r.Status));
        return replies;
    }

    private static string Balance(System.Text.Json.Nodes.JsonArray balances, string asset) =>
        balances.Single(b => b!.Text("assetsType") == asset)!.Text("balance");
}
