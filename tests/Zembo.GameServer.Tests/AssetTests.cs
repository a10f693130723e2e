/*
 * Tests the balance, exchange and withdrawal calls of the game server from request to stored
 * result. Each test starts its own TestServer, registers players and sends requests with their
 * tokens; Ok unwraps a good reply and Refused expects an error code. USDC comes from a start
 * setting, ZUQ from a ledger transfer. Snapshots taken before and after a refused request show
 * that nothing moved.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class AssetTests
{
    /// <summary>
    /// Gives each newly registered player 100 USDC; a server started without it leaves them with
    /// none.
    /// </summary>
    private static readonly Dictionary<string, string?> Funded = new() { ["Dev:StartingUsdc"] = "100" };

    /// <summary>
    /// Balances stay text, so comparing them also pins the format, such as "1.2" without trailing
    /// zeros. An asset listed twice would make ToDictionary throw.
    /// </summary>
    private static async Task<Dictionary<string, string>> BalancesAsync(TestServer server, string token) =>
        (await server.GetAsync("assets:balance", token)).Ok().AsArray().ToDictionary(b => b!.Text("assetsType"), b => b!.Text("balance"));

    /// <summary>
    /// Moves the amount out of the rewards account inside one transaction instead of setting a
    /// balance, so the ledger keeps both sides of the entry.
    /// </summary>
    private static async Task GiveZuqAsync(TestServer server, long userId, decimal amount) =>
        await server.Service<Storage.Database>().InTransactionAsync(tx => server.Service<Economy.Ledger>()
            .TransferAsync(tx, "test", Economy.Accounts.Rewards, Economy.Accounts.Spending(userId), Economy.Accounts.Zuq, amount));

    [Fact]
    public async Task Balance_lists_both_assets_with_free_freeze_and_dollar_value()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var player = await server.RegisterAsync();
        await GiveZuqAsync(server, player.UserId, 25000);
        var items = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray();
        var zuq = items.Single(i => i!.Text("assetsType") == "ZUQ")!;
        Assert.Equal("25000", zuq.Text("balance"));
        Assert.Equal("25000", zuq.Text("free"));
        Assert.Equal("0", zuq.Text("freeze"));
        // 25000 ZUQ at 0.0001 dollars each.
        Assert.Equal("2.5", zuq.Text("toUsd"));
        var usdc = items.Single(i => i!.Text("assetsType") == "USDC")!;
        Assert.Equal("100", usdc.Text("balance"));
        Assert.Equal("100", usdc.Text("toUsd"));
    }

    [Fact]
    public async Task Exchange_turns_zuq_into_usdc_at_the_default_rate()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        Assert.Equal("0.0001", (await server.GetAsync("assets:exchangeRate", player.Token, ("from", "ZUQ"), ("to", "USDC"))).Ok().GetValue<string>());
        await GiveZuqAsync(server, player.UserId, 12345);

        // 12000 * 0.0001 = 1.2 USDC, which leaves 12345 - 12000 = 345 ZUQ.
        Assert.Equal("1.2", (await server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", "12000"), ("to", "USDC"))).Ok().GetValue<string>());
        Assert.Equal(new Dictionary<string, string> { ["ZUQ"] = "345", ["USDC"] = "1.2" }, await BalancesAsync(server, player.Token));

        (await server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", "346"), ("to", "USDC"))).Refused("SD006");
        (await server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", "0.001"), ("to", "USDC"))).Refused("SD001");
        // Neither refusal may touch the balances: 346 is one more than the player has, and 0.001
        // ZUQ would be worth 0.0000001 USDC, less than a millionth.
        Assert.Equal(new Dictionary<string, string> { ["ZUQ"] = "345", ["USDC"] = "1.2" }, await BalancesAsync(server, player.Token));
        await Conservation.AssertAsync(server);
    }

    [Fact]
    public async Task Withdrawal_moves_usdc_less_the_fee_to_the_wallet_with_a_record()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var player = await server.RegisterAsync();
        var fee = (await server.GetAsync("withdraw:queryFee", player.Token, ("asset", "USDC"), ("amount", "12.5"))).Ok();
        Assert.Equal("0.5", fee.Text("amount"));
        Assert.Equal("USDC", fee.Text("asset"));

        var applied = (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "12.5"))).Ok();
        // The reply carries the amount in millionths and before the fee: 12.5 * 1,000,000. The
        // record list further down shows the same amount as decimal text.
        Assert.Equal(12_500_000, applied.Long("amount"));
        Assert.Equal("USDC", applied.Text("assetsType"));
        Assert.Equal(player.UserId, applied.Long("userId"));
        // The fee comes out of the amount and is not charged on top: spending falls by 12.5 to
        // 87.5, and the wallet receives 12.5 - 0.5 = 12.
        Assert.Equal("87.5", (await BalancesAsync(server, player.Token))["USDC"]);
        var wallet = (await server.GetAsync("wallet:balance", player.Token)).Ok().AsArray().Single(b => b!.Text("asset") == "USDC")!;
        Assert.Equal("12", wallet.Text("balance"));
        Assert.Equal("12", wallet.Text("toUsd"));

        var id = applied.Text("withdrawId");
        var records = (await server.GetAsync("withdraw:userRecords", player.Token, ("ids", id))).Ok();
        Assert.Equal(1, records.Long("count"));
        var record = records["list"]![0]!;
        Assert.Equal("12.5", record.Text("amount"));
        Assert.Equal(1, record.Long("unread"));
        Assert.Equal(1, record.Long("status"));

        // The reply is the number of records marked as read; the next query shows unread gone from
        // 1 to 0.
        Assert.Equal(1, (await server.PostAsync("withdraw:updateUnread", player.Token, ("ids", id))).Ok().GetValue<long>());
        Assert.Equal(0, (await server.GetAsync("withdraw:userRecords", player.Token, ("ids", ""))).Ok()["list"]![0]!.Long("unread"));
        await Conservation.AssertAsync(server);
    }

    [Fact]
    public async Task Withdrawal_records_are_the_callers_own()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var a = await server.RegisterAsync();
        var b = await server.RegisterAsync();
        var id = (await server.PostAsync("withdraw:apply", a.Token, ("asset", "USDC"), ("amount", "5"))).Ok().Text("withdrawId");
        // Another player's id is no error but matches nothing: an empty list and zero records
        // updated. The owner's record still being unread shows that the update did not reach it.
        Assert.Equal(0, (await server.GetAsync("withdraw:userRecords", b.Token, ("ids", id))).Ok().Long("count"));
        Assert.Equal(0, (await server.PostAsync("withdraw:updateUnread", b.Token, ("ids", id))).Ok().GetValue<long>());
        Assert.Equal(1, (await server.GetAsync("withdraw:userRecords", a.Token, ("ids", id))).Ok()["list"]![0]!.Long("unread"));
    }

    /// <summary>Around the largest amount whose millionths fit the withdrawal record; true where it may go through.</summary>
    public static TheoryData<string, bool> HugeWithdrawals => new()
    {
        { "9223372036854.775807", true },
        { "9223372036854.775808", false },
        { "9223372036855", false },
        { "999999999999999.999999", false },
    };

    [Theory]
    [MemberData(nameof(HugeWithdrawals))]
    public async Task Withdrawals_too_large_for_the_record_are_refused_before_anything_moves(string amount, bool fits)
    {
        // The starting balance of 10^15 covers every amount in the table, so a refusal can only
        // come from the size of the number and not from a lack of funds.
        await using var server = await TestServer.StartAsync(new() { ["Dev:StartingUsdc"] = "1000000000000000" });
        var player = await server.RegisterAsync();
        var before = await Snapshot.TakeAsync(server);

        var reply = await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", amount));

        if (fits)
        {
            // 9223372036854.775807 in millionths is exactly long.MaxValue; one millionth more no
            // longer fits.
            Assert.Equal(long.MaxValue, reply.Ok().Long("amount"));
            await Conservation.AssertAsync(server);
            return;
        }
        reply.Refused("SD001");
        Assert.Equal(before, await Snapshot.TakeAsync(server));
    }

    /// <summary>
    /// Covers zero and negative amounts, values too fine or too large, text that is no plain
    /// decimal, and digits from other scripts. char.IsDigit accepts those last ones, so a check
    /// built on it would let them through.
    /// </summary>
    public static TheoryData<string> BadAmounts => ["0", "-1", "1e9999", "0.0000000001", "abc", "", "1000000000000000000000000000000", " ", "1,5", "0x10", "NaN", "Infinity", "1.2.3", "\u0661", "\u0662.\u0665", "\uFF15"];

    [Theory]
    [MemberData(nameof(BadAmounts))]
    public async Task Bad_amounts_are_refused_and_change_no_balance(string amount)
    {
        await using var server = await TestServer.StartAsync(Funded);
        var player = await server.RegisterAsync();
        // Both assets are funded, so the refusals do not come from empty accounts. Amounts far
        // above the balance must still give SD001 and not the shortage code SD006, so the amount
        // is judged before the balance.
        await GiveZuqAsync(server, player.UserId, 1000);
        var before = await Snapshot.TakeAsync(server);

        (await server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", amount), ("to", "USDC"))).Refused("SD001");
        (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", amount))).Refused("SD001");
        (await server.GetAsync("withdraw:queryFee", player.Token, ("asset", "USDC"), ("amount", amount))).Refused("SD001");

        // One comparison covers all three calls, the fee query included, which must refuse the
        // same amounts.
        Assert.Equal(before, await Snapshot.TakeAsync(server));
    }
}
