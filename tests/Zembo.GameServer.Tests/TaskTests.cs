/*
 * Plays the sign-in task over HTTP: its seven daily rewards, the 24-hour wait between claims, the
 * end after day seven and the paged claim records. Each test starts its own server and moves that
 * server's clock by hand, so a week passes without waiting. Payouts are confirmed through
 * ZuqAsync, which reads the balance that the claims add to.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class TaskTests
{
    /// <summary>
    /// Single makes the test fail if the balance list has no ZUQ entry or more than one.
    /// </summary>
    private static async Task<string> ZuqAsync(TestServer server, string token) =>
        (await server.GetAsync("assets:balance", token)).Ok().AsArray().Single(b => b!.Text("assetsType") == "ZUQ")!.Text("balance");

    [Fact]
    public async Task The_sign_in_task_has_seven_days_each_with_a_reward()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var tasks = (await server.GetAsync("tasks:list", player.Token)).Ok().AsArray();
        var checkIn = tasks.Single(t => t!.Text("name") == "CheckIn7Days")!;
        var days = checkIn["subTasks"]!.AsArray();
        Assert.Equal(7, days.Count);
        Assert.All(days, d => Assert.Equal("ZUQ", d!["rewards"]![0]!.Text("asset")));
        Assert.Equal("100", days[0]!["rewards"]![0]!.Text("amount"));
        Assert.NotNull(checkIn["title"]!["en"]);
    }

    [Fact]
    public async Task A_claim_is_accepted_only_24_hours_after_the_latest_one()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var taskId = "1";

        var grant = (await server.PostAsync("tasks:do", player.Token, ("taskId", taskId))).Ok().AsArray().Single()!;
        Assert.Equal("100", grant.Text("amount"));
        Assert.Equal("ZUQ", grant.Text("assetsType"));
        Assert.Equal("100", await ZuqAsync(server, player.Token));

        // One minute short of 24 hours. The minute added below reaches exactly 24, so the limit
        // itself is accepted, and the refused try in between has not restarted the wait.
        server.Clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        (await server.PostAsync("tasks:do", player.Token, ("taskId", taskId))).Refused("SD073");
        Assert.Equal("100", await ZuqAsync(server, player.Token));

        server.Clock.Advance(TimeSpan.FromMinutes(1));
        (await server.PostAsync("tasks:do", player.Token, ("taskId", taskId))).Ok();
        // Day two pays 200 on top of the first 100.
        Assert.Equal("300", await ZuqAsync(server, player.Token));

        var page = (await server.GetAsync("tasks:records", player.Token, ("taskId", taskId), ("pageStart", "0"), ("pageSize", "500"))).Ok();
        Assert.Equal(2, page.Long("count"));
        var records = page["list"]!.AsArray();
        Assert.Equal([0L, 1L], records.Select(r => r!.Long("subId")));
        Assert.Equal(server.Clock.NowMs, records[1]!.Long("updateTime"));
        Assert.Equal(player.UserId, records[0]!.Long("userId"));

        // pageStart counts records, not pages: starting at 1 skips the first of two and leaves
        // subId 1, while count still reports both.
        var second = (await server.GetAsync("tasks:records", player.Token, ("taskId", taskId), ("pageStart", "1"), ("pageSize", "500"))).Ok();
        Assert.Equal(2, second.Long("count"));
        Assert.Equal(1, Assert.Single(second["list"]!.AsArray())!.Long("subId"));
    }

    [Fact]
    public async Task After_seven_days_no_further_claim_is_taken_and_records_are_per_player()
    {
        // The loop moves the clock seven days, so the token is given 30 (2592000 seconds) to
        // outlast it. The loop also ends with a 24-hour step, so SD008 below cannot come from
        // claiming too early.
        await using var server = await TestServer.StartAsync(new() { ["Security:TokenLifetimeSeconds"] = "2592000" });
        var player = await server.RegisterAsync();
        var other = await server.RegisterAsync();
        for (var day = 0; day < 7; day++)
        {
            (await server.PostAsync("tasks:do", player.Token, ("taskId", "1"))).Ok();
            server.Clock.Advance(TimeSpan.FromHours(24));
        }
        (await server.PostAsync("tasks:do", player.Token, ("taskId", "1"))).Refused("SD008");
        Assert.Equal("3100", await ZuqAsync(server, player.Token));
        var theirs = (await server.GetAsync("tasks:records", other.Token, ("taskId", "1"), ("pageStart", "0"), ("pageSize", "500"))).Ok();
        Assert.Equal(0, theirs.Long("count"));
    }
}
