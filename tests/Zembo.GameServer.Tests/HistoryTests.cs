/*
 * Plays a fixed series of paid actions on a test clock and compares the "assets:records" replies
 * with the expected lines, times and counts. PlayAsync makes the records and returns their times,
 * PageAsync fetches a page, and Line flattens a record into one string for comparison. Checks that
 * must hold on both databases live in a shared method that takes a postgres flag, called by one
 * test per database. Since the clock moves only when a test advances it, record times can be
 * compared exactly.
 */
using System.Text.Json.Nodes;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>"assets:records": the spending account's movements for the history screen, the player's own, newest first, in pages.</summary>
public class HistoryTests
{
    /// <summary>
    /// The starting amount makes registration itself leave a "grant" record, which is why four
    /// played steps give five records.
    /// </summary>
    private static readonly Dictionary<string, string?> Funded = new() { ["Dev:StartingUsdc"] = "100" };

    private static async Task<JsonNode> PageAsync(TestServer server, string token, int start, int size) =>
        (await server.GetAsync("assets:records", token, ("pageStart", start.ToString()), ("pageSize", size.ToString()))).Ok();

    /// <summary>
    /// Fields without a value leave their label bare, as in "fee: to: done". The inner Trim removes
    /// the space between an empty amount and asset, and TrimEnd the one before an empty
    /// description.
    /// </summary>
    private static string Line(JsonNode r) =>
        $"{r.Text("recordType")} {r.Text("amount")} {r.Text("assetsType")} fee:{r.Text("fee")} to:{(r.Text("toAmount") + " " + r.Text("toAssetsType")).Trim()} {r.Text("status")} {r.Text("description")}".TrimEnd();

    /// <summary>
    /// The starting grant, then a sign-in reward, an exchange, a potion and a withdrawal, a minute apart, by a player
    /// beside another who does the same.
    /// </summary>
    private static async Task<(Player Player, long[] Times)> PlayAsync(TestServer server)
    {
        var player = await server.RegisterAsync();
        // The first time belongs to the starting grant: it is read right after registration,
        // before the clock moves.
        var times = new List<long> { server.Clock.NowMs };
        async Task Step(Func<Task> act)
        {
            // The clock moves before the action, so the time noted is the one the action's record
            // carries and no two records of a player share a time.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            times.Add(server.Clock.NowMs);
            await act();
        }
        // The order matters: the 100 ZUQ earned here pay for the exchange of 50 in the next step.
        // The purchase and the withdrawal draw on the 100 USDC granted at registration.
        await Step(async () => (await server.PostAsync("tasks:do", player.Token, ("taskId", "1"))).Ok());
        await Step(async () => (await server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", "50"), ("to", "USDC"))).Ok());
        await Step(async () => (await server.GetAsync("product:buy", player.Token, ("productId", "2"))).Ok());
        await Step(async () => (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "12.5"))).Ok());
        return (player, times.ToArray());
    }

    [Fact]
    public Task The_history_lists_withdrawals_exchanges_purchases_and_rewards_newest_first_and_only_the_callers() => ListsEverything(postgres: false);

    [PostgresFact]
    public Task The_history_reads_the_same_on_PostgreSQL() => ListsEverything(postgres: true);

    private static async Task ListsEverything(bool postgres)
    {
        await using var server = await TestServer.StartAsync(Funded, postgres: postgres);
        var (player, times) = await PlayAsync(server);
        // The second player makes the same five kinds of record in the same database, so a query
        // that forgot to filter by player would show up in the count and the list.
        var other = await PlayAsync(server);

        var page = await PageAsync(server, player.Token, 0, 20);

        Assert.Equal(5, page.Long("count"));
        var list = page["list"]!.AsArray().Select(r => r!).ToList();
        Assert.Equal([
            "withdraw 12.5 USDC fee:0.5 to:12 USDC done 12 USDC to the wallet, fee 0.5 USDC",
            "purchase 1 USDC fee: to: done Potion Of Health",
            "exchange 50 ZUQ fee: to:0.005 USDC done",
            "check-in 100 ZUQ fee: to: done",
            "grant 100 USDC fee: to: done starting grant",
        ], list.Select(Line));
        // Times were collected oldest first, so their reverse must match the list. This checks
        // both the order and the time of each record.
        Assert.Equal(times.Reverse(), list.Select(r => r.Long("time")));
        // Record ids must not be shared between the two players, and within one list each must be
        // distinct.
        var theirs = (await PageAsync(server, other.Player.Token, 0, 20))["list"]!.AsArray().Select(r => r!.Text("recordId"));
        Assert.Empty(list.Select(r => r.Text("recordId")).Intersect(theirs));
        Assert.Equal(5, list.Select(r => r.Text("recordId")).Distinct().Count());
    }

    [Fact]
    public async Task Pages_follow_each_other_without_gaps_and_bad_page_fields_are_refused()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var (player, times) = await PlayAsync(server);

        var pages = new List<long>();
        // The start is a record offset, not a page number: start 0 gives three records and start 3
        // the remaining two. The count stays 5 on both pages because it is the total, not the
        // page's length.
        for (var start = 0; start < 6; start += 3)
        {
            var page = await PageAsync(server, player.Token, start, 3);
            Assert.Equal(5, page.Long("count"));
            pages.AddRange(page["list"]!.AsArray().Select(r => r!.Long("time")));
        }
        Assert.Equal(times.Reverse(), pages);
        // A start beyond the last record is a valid request with an empty list, not a refusal.
        Assert.Empty((await PageAsync(server, player.Token, 10, 3))["list"]!.AsArray());

        // One bad field per pair: a size of zero, a size of 101, a negative start and a start that
        // is no number.
        foreach (var (start, size) in new[] { ("0", "0"), ("0", "101"), ("-1", "5"), ("x", "5") })
            (await server.GetAsync("assets:records", player.Token, ("pageStart", start), ("pageSize", size))).Refused("SD001");
        (await server.GetAsync("assets:records", "not-a-token", ("pageStart", "0"), ("pageSize", "5"))).Refused();
    }

    [Theory]
    [InlineData("exchange", "exchange 50 ZUQ fee: to:0.005 USDC done")]
    [InlineData("check-in", "check-in 100 ZUQ fee: to: done")]
    [InlineData("purchase", "purchase 1 USDC fee: to: done Potion Of Health")]
    [InlineData("grant", "grant 100 USDC fee: to: done starting grant")]
    public async Task A_record_type_lists_only_that_kind(string type, string line)
    {
        await using var server = await TestServer.StartAsync(Funded);
        var (player, _) = await PlayAsync(server);

        var page = (await server.GetAsync("assets:records", player.Token, ("recordType", type), ("pageStart", "0"), ("pageSize", "10"))).Ok();

        // The count follows the filter too: 1 here, although the player has five records.
        Assert.Equal(1, page.Long("count"));
        Assert.Equal([line], page["list"]!.AsArray().Select(r => Line(r!)));
        (await server.GetAsync("assets:records", player.Token, ("recordType", "dev-grant"), ("pageStart", "0"), ("pageSize", "10"))).Refused("SD001");
    }

    [Fact]
    public Task Levels_are_listed_a_day_per_record_with_what_they_earned() => LevelDaysAsync(postgres: false);

    [PostgresFact]
    public Task Levels_are_listed_a_day_per_record_on_PostgreSQL() => LevelDaysAsync(postgres: true);

    private static async Task LevelDaysAsync(bool postgres)
    {
        // A minimum gap of zero seconds keeps the server's pacing rule out of the way of levels
        // played a minute apart.
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "0" }, postgres: postgres);
        var player = await server.RegisterAsync();
        // Noon UTC of a day, so the levels a few minutes apart stay in it.
        server.Clock.Advance(TimeSpan.FromMilliseconds(OwnedZemboDay - server.Clock.NowMs % OwnedZemboDay + OwnedZemboDay / 2));
        async Task<long> Level()
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            return (await server.PostAsync("game:earnedCalculation", player.Token)).Ok().GetValue<long>();
        }
        // Operands are evaluated left to right, so the second level starts after the first has
        // finished: 12:01 and 12:02 on the test clock. Their sum is the amount the day's single
        // record must show.
        var day1 = await Level() + await Level();
        var day1End = server.Clock.NowMs;
        // Two days on, a whole day passes without a level. The two lines expected below show that
        // such a day gets no record.
        server.Clock.Advance(TimeSpan.FromDays(2));
        var day3 = await Level();
        var page = (await server.GetAsync("assets:records", player.Token, ("recordType", "level"), ("pageStart", "0"), ("pageSize", "10"))).Ok();
        // Played after the page was fetched, so the old page can be compared with a new one to see
        // the current day's record grow.
        var third = await Level();

        string Date(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd") + " (UTC)";
        Assert.Equal([$"level {day3} ZUQ fee: to: done {Date(server.Clock.NowMs)}", $"level {day1} ZUQ fee: to: done {Date(day1End)}"],
            page["list"]!.AsArray().Select(r => Line(r!)));
        // A day's record carries the time of its last level, not of its first or of midnight.
        Assert.Equal(day1End, page["list"]![1]!.Long("time"));
        // The current day's record grows with its levels and keeps its id.
        var all = (await PageAsync(server, player.Token, 0, 10))["list"]!.AsArray().Select(r => r!).ToList();
        Assert.Equal(2, all.Count); // the two days and nothing else: no grant without a starting amount
        // Same id as in the earlier page, but the amount is now both levels of the day and the
        // time is that of the latest one.
        Assert.Equal((page["list"]![0]!.Text("recordId"), (day3 + third).ToString(), server.Clock.NowMs), (all[0].Text("recordId"), all[0].Text("amount"), all[0].Long("time")));
    }

    /// <summary>
    /// Milliseconds in a day. Unix time modulo this is the time since midnight UTC, so at 10:00 the
    /// advance above is 24 - 10 + 12 = 26 hours, which lands on noon of the next day.
    /// </summary>
    private const long OwnedZemboDay = 86_400_000;

    [Fact]
    public async Task A_new_player_has_an_empty_history()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var page = await PageAsync(server, player.Token, 0, 10);
        Assert.Equal(0, page.Long("count"));
        Assert.Empty(page["list"]!.AsArray());
    }
}
