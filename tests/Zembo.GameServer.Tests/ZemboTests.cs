/*
 * Runs game rules against a fresh in-process test server per case: a new account's starter zembo,
 * earning from levels, stamina and health, earning limits and the choice of zembo in use. A case
 * starts the server, with settings overridden where a rule needs it, registers players and calls
 * the API with their tokens. Ok() unwraps an accepted answer, while Refused() expects a given
 * error code. Time passes through server.Clock, so hours or days of recovery are tested by
 * advancing it, and the order of calls and advances decides each expected number.
 */
using System.Text.Json.Nodes;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class ZemboTests
{
    /// <summary>
    /// Zero seconds between earnings lets a case play several levels without moving the clock, so
    /// the interval refusal SD073 doesn't get in the way of the rule under test.
    /// </summary>
    private static readonly Dictionary<string, string?> FastLevels = new() { ["Economy:MinSecondsBetweenEarnings"] = "0" };

    [Fact]
    public async Task New_account_owns_one_free_type_0_zembo_in_use()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var list = (await server.GetAsync("nfts:myZembos", player.Token)).Ok().AsArray();
        var zembo = Assert.Single(list)!;
        Assert.Equal(0, zembo.Long("type"));
        Assert.Equal(0, zembo.Long("quality"));
        Assert.Matches("^[0-9A-F]{26}$", zembo.Text("avatar"));
        var properties = JsonNode.Parse(zembo.Text("properties"))!;
        // The two bounds a level's earning is drawn between; the earning case below checks its
        // amount against the same 10 and 30.
        Assert.Equal([10L, 30L], properties["efficiency"]!.AsArray().Select(e => e!.GetValue<long>()));
        Assert.Equal(30, properties.Long("health"));
        Assert.Equal(10, properties.Long("stamina"));
        // Health is counted from the moment of creation, so both times must be the same value.
        Assert.Equal(zembo.Long("createTime"), properties.Long("healthStart"));
        foreach (var key in new[] { "id", "name", "level", "category", "image", "description", "balance", "nftId", "tokenAddress", "mintTime", "personalized" })
            Assert.True(zembo.AsObject().ContainsKey(key), key);

        Assert.Equal(zembo.Long("id").ToString(), (await server.GetAsync("game:getUsingZembo", player.Token)).Ok().GetValue<string>());
        Assert.Equal(10, (await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>());

        // Its picture is served by the server under the resources base.
        var images = (await server.GetAsync("sys:resourcesUrls", player.Token)).Ok()["images"]!;
        using var picture = await server.Http.GetAsync(images.Text("zembo") + "/" + zembo.Text("image"));
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // 0x89 is the first byte of the PNG signature, so this checks the content itself and not
        // just the declared type.
        Assert.Equal(0x89, (await picture.Content.ReadAsByteArrayAsync())[0]);
    }

    [Fact]
    public async Task A_level_earns_within_the_efficiency_range_and_costs_one_stamina()
    {
        await using var server = await TestServer.StartAsync(FastLevels);
        var player = await server.RegisterAsync();
        var earned = (await server.PostAsync("game:earnedCalculation", player.Token)).Ok().GetValue<long>();
        Assert.InRange(earned, 10, 30);
        Assert.Equal(9, (await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>());
        var zuq = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray().Single(b => b!.Text("assetsType") == "ZUQ")!;
        // The account had no ZUQ before, so the whole balance must equal this one earning;
        // balances travel as text.
        Assert.Equal(earned.ToString(), zuq.Text("balance"));
    }

    [Fact]
    public async Task Spent_stamina_refuses_with_SD072_and_comes_back_over_time()
    {
        await using var server = await TestServer.StartAsync(FastLevels);
        var player = await server.RegisterAsync();
        for (var i = 0; i < 10; i++) (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        // Taken after the ten paid levels, so the comparison below shows that the refused eleventh
        // call left the snapshot unchanged.
        var balance = await Snapshot.TakeAsync(server);
        (await server.PostAsync("game:earnedCalculation", player.Token)).Refused("SD072");
        Assert.Equal(balance, await Snapshot.TakeAsync(server));
        Assert.Equal(0, (await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>());

        // Ten points over 24 hours: one every 2.4 hours.
        server.Clock.Advance(TimeSpan.FromHours(2.5));
        Assert.Equal(1, (await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>());
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        server.Clock.Advance(TimeSpan.FromDays(2));
        // Two days would give back twenty points, but recovery stops at the maximum of ten.
        Assert.Equal(10, (await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>());
    }

    [Fact]
    public async Task The_zembo_list_says_the_stamina_now_and_when_it_is_full_again()
    {
        await using var server = await TestServer.StartAsync(FastLevels);
        var player = await server.RegisterAsync();
        async Task<(long Value, long FullAt)> Listed()
        {
            var zembo = (await server.GetAsync("nfts:myZembos", player.Token)).Ok().AsArray().Single()!;
            // The list and the stamina call must agree at the same clock time, whichever the
            // client reads.
            Assert.Equal((await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>(), zembo.Long("staminaValue"));
            return (zembo.Long("staminaValue"), zembo.Long("staminaFullAt"));
        }
        // Full stamina has nothing to wait for, so the full-again time is 0.
        Assert.Equal((10L, 0L), await Listed());

        // The first spent point starts the count; ten points come back over 24 hours, one every 2.4 hours.
        var start = server.Clock.NowMs;
        for (var i = 0; i < 3; i++) (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        var point = (long)TimeSpan.FromHours(2.4).TotalMilliseconds;
        // Three points at 2.4 hours each put the full time 7.2 hours after the start.
        Assert.Equal((7L, start + 3 * point), await Listed());

        server.Clock.Advance(TimeSpan.FromHours(2.5));
        // After 2.5 hours one point is back (7 + 1 = 8), and the full time stays put because it
        // counts from the first spent point, not from now.
        Assert.Equal((8L, start + 3 * point), await Listed());

        server.Clock.Advance(TimeSpan.FromHours(5));
        // 7.5 hours have now passed, beyond the 7.2 needed, so the value is full and the time
        // returns to 0.
        Assert.Equal((10L, 0L), await Listed());
    }

    [Fact]
    public async Task Health_that_ran_out_refuses_with_SD071_before_stamina_is_looked_at()
    {
        await using var server = await TestServer.StartAsync(FastLevels);
        var player = await server.RegisterAsync();
        server.Clock.Advance(TimeSpan.FromDays(30));
        // Signs in again after the jump, so the calls below don't depend on how long the
        // registration token lasts.
        var token = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");
        (await server.PostAsync("game:earnedCalculation", token)).Refused("SD071");
        // Stamina is still full, so it couldn't have caused the refusal, and the refused level
        // took no point.
        Assert.Equal(10, (await server.GetAsync("game:stamina", token)).Ok().GetValue<long>());
    }

    [Fact]
    public async Task Calls_in_a_loop_are_held_back_by_the_interval_and_the_daily_cap()
    {
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "15", ["Economy:DailyEarningCap"] = "45" });
        var player = await server.RegisterAsync();
        var first = (await server.PostAsync("game:earnedCalculation", player.Token)).Ok().GetValue<long>();
        (await server.PostAsync("game:earnedCalculation", player.Token)).Refused("SD073");
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        var second = (await server.PostAsync("game:earnedCalculation", player.Token)).Ok().GetValue<long>();
        long total = first + second;
        // Levels pay 10 to 30 until the cap cuts the last one to what is left: after 30, a draw of
        // 20 pays 15. At most five levels reach 45, so the ten stamina points suffice.
        while (total < 45)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(15));
            total += (await server.PostAsync("game:earnedCalculation", player.Token)).Ok().GetValue<long>();
        }
        Assert.Equal(45, total);
        // Waits out the interval first, so that the refusal comes from the daily cap (SD074) and
        // not from SD073.
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        (await server.PostAsync("game:earnedCalculation", player.Token)).Refused("SD074");
    }

    [Fact]
    public async Task By_default_levels_played_back_to_back_all_earn_but_a_call_within_the_win_delay_does_not()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        // The quickest honest next level: the win delay, the result screen and a fast clear.
        server.Clock.Advance(TimeSpan.FromSeconds(4));
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        // Four seconds were enough above and one is not, so the default interval must lie between
        // them.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await server.PostAsync("game:earnedCalculation", player.Token)).Refused("SD073");
    }

    [Fact]
    public async Task Only_own_zembos_can_be_set_in_use()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.RegisterAsync();
        var b = await server.RegisterAsync();
        var theirs = (await server.GetAsync("nfts:myZembos", b.Token)).Ok().AsArray()[0]!.Long("id").ToString();
        (await server.PostAsync("game:setUsingZembo", a.Token, ("zembo", theirs))).Refused("SD003");
        var mine = (await server.GetAsync("nfts:myZembos", a.Token)).Ok().AsArray()[0]!.Long("id").ToString();
        Assert.Equal(mine, (await server.PostAsync("game:setUsingZembo", a.Token, ("zembo", mine))).Ok().GetValue<string>());
        // The refused attempt must leave the other player's choice as it was.
        Assert.Equal(theirs, (await server.GetAsync("game:getUsingZembo", b.Token)).Ok().GetValue<string>());
    }
}
