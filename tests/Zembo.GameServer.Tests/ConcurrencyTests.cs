/*
 * Fires many requests at once at one server and checks that balances, stamina, sign-in claims and
 * new accounts come out as if the requests had run one after another. Spends, claims and first
 * logins each have a private helper holding the steps, called once with postgres null and once
 * with true, so both storage settings face the same assertions. Each test starts its own server,
 * and the requests of a batch are awaited together before any balance or row is read back. Tests
 * that move value finish with the ledger's conservation check.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>Fifty requests at once against a balance that covers ten: exactly ten may succeed.</summary>
public class ConcurrencyTests
{
    private const int Requests = 50;
    /// <summary>
    /// The amounts funded in SpendInParallelAsync are chosen to match this number, so change them
    /// together.
    /// </summary>
    private const int Covered = 10;

    /// <summary>
    /// The names pick switch arms in SpendInParallelAsync. "purchase" is handled by the default arm
    /// of the request switch, so a misspelt name would run as a purchase with no money.
    /// </summary>
    public static TheoryData<string> Operations => ["withdraw", "exchange", "purchase"];

    [Theory]
    [MemberData(nameof(Operations))]
    public Task Parallel_spends_never_spend_the_same_balance_twice(string operation) => SpendInParallelAsync(operation, postgres: null);

    [PostgresTheory]
    [MemberData(nameof(Operations))]
    public Task Parallel_spends_never_spend_the_same_balance_twice_on_postgres(string operation) => SpendInParallelAsync(operation, postgres: true);

    [Fact]
    public Task Parallel_sign_in_claims_take_one_day_only() => ClaimInParallelAsync(postgres: null);

    [PostgresFact]
    public Task Parallel_sign_in_claims_take_one_day_only_on_postgres() => ClaimInParallelAsync(postgres: true);

    [Fact]
    public async Task Parallel_levels_spend_each_stamina_point_once_while_time_moves()
    {
        // With no minimum wait between earnings, stamina is the only limit these calls should
        // meet, hence the single refusal code SD072 below.
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "0" });
        var player = await server.RegisterAsync();
        // From here reading the test clock moves it on, so the parallel calls see different times.
        // Stamina worked out at one time and saved over another call's result would show as a
        // success count other than ten.
        server.Clock.TickPerRead = 1;
        var replies = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => server.PostAsync("game:earnedCalculation", player.Token)));
        Assert.Equal(10, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => Assert.Equal("SD072", r.Code));
        await Conservation.AssertAsync(server);
    }

    [Fact]
    public async Task Many_players_earning_at_once_each_get_their_own_earnings_and_nobody_elses()
    {
        // Earnings of several players share the writer's commits; each must land on its own player's balance.
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "0" });
        // Five levels per player stay below the ten that stamina allows, so all forty calls must
        // succeed.
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.RegisterAsync()));
        // Each player's first earning makes its ZUQ balance row, the later ones update it.
        var replies = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 5).Select(async _ =>
            (Player: p, Earned: (await server.PostAsync("game:earnedCalculation", p.Token)).Ok().GetValue<long>()))));
        foreach (var player in players)
        {
            var zuq = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray().Single(b => b!.Text("assetsType") == "ZUQ")!;
            // The balance must equal the sum of this player's own five replies. An earning booked
            // to the wrong player would leave one balance short and another too high.
            Assert.Equal(replies.Where(r => r.Player == player).Sum(r => r.Earned).ToString(), zuq.Text("balance"));
        }
        await Conservation.AssertAsync(server);
    }

    [Fact]
    public Task Parallel_first_logins_with_one_new_mnemonic_open_one_account() => LoginInParallelAsync(postgres: null);

    [PostgresFact]
    public Task Parallel_first_logins_with_one_new_mnemonic_open_one_account_on_postgres() => LoginInParallelAsync(postgres: true);

    /// <summary>
    /// Callers that lose the race to create the account must still get a successful login, carrying
    /// the winner's user id.
    /// </summary>
    private static async Task LoginInParallelAsync(bool? postgres)
    {
        await using var server = await TestServer.StartAsync(postgres: postgres);
        var words = Wallets.WalletKeys.NewMnemonic();
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => server.PostAsync("wallet:login", null, ("mnemonic", words))));
        Assert.All(replies, r => r.Ok());
        Assert.Single(replies.Select(r => r.Data!.Long("userId")).Distinct());
        // Counts the whole table, so this server must not register any other player.
        Assert.Equal(1, await server.Service<Storage.Database>().ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM users")));
    }

    private static async Task SpendInParallelAsync(string operation, bool? postgres)
    {
        // Withdrawals of 2 USDC (fee 0.5), exchanges of 10000 ZUQ, Zembos at 10 USDC: ten of each fit.
        var grant = operation switch { "withdraw" => "20", "purchase" => "100", _ => "0" };
        await using var server = await TestServer.StartAsync(new() { ["Dev:StartingUsdc"] = grant }, postgres: postgres);
        var player = await server.RegisterAsync();
        if (operation == "exchange")
        {
            // Moved out of the Rewards account through the ledger instead of written to the
            // balance, so the books still add up for the conservation check.
            await server.Service<Storage.Database>().InTransactionAsync(tx => server.Service<Economy.Ledger>()
                .TransferAsync(tx, "test", Economy.Accounts.Rewards, Economy.Accounts.Spending(player.UserId), Economy.Accounts.Zuq, 100_000m));
        }

        var replies = await Task.WhenAll(Enumerable.Range(0, Requests).Select(_ => operation switch
        {
            "withdraw" => server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "2")),
            "exchange" => server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", "10000"), ("to", "USDC")),
            _ => server.GetAsync("product:buy", player.Token, ("productId", "3")),
        }));

        // A refusal is also answered with HTTP 200 and carries its code in the body, so another
        // status here means that a request failed instead of being turned down.
        Assert.All(replies, r => Assert.Equal(200, r.Status));
        Assert.Equal(Covered, replies.Count(r => r.Success));
        Assert.All(replies.Where(r => !r.Success), r => Assert.Equal("SD006", r.Code));
        var balances = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray();
        // Ten exchanges of 10000 ZUQ use up the 100000 and bring in 1 USDC each, so USDC ends at
        // 10. The other operations spend their whole grant: 10 × 2 = 20 for withdrawals, with the
        // fee inside the 2, and 10 × 10 = 100 for purchases.
        Assert.All(balances, b => Assert.Equal(operation == "exchange" && b!.Text("assetsType") == "USDC" ? "10" : "0", b!.Text("balance")));
        await Conservation.AssertAsync(server);
    }

    private static async Task ClaimInParallelAsync(bool? postgres)
    {
        await using var server = await TestServer.StartAsync(postgres: postgres);
        var player = await server.RegisterAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.PostAsync("tasks:do", player.Token, ("taskId", "1"))));
        Assert.Equal(1, replies.Count(r => r.Success));
        // Reads the stored records as well as the replies, since a claim recorded twice could
        // still have answered success only once.
        var page = (await server.GetAsync("tasks:records", player.Token, ("taskId", "1"), ("pageStart", "0"), ("pageSize", "500"))).Ok();
        Assert.Equal(1, page.Long("count"));
        await Conservation.AssertAsync(server);
    }
}
