/*
 * Covers the shop from the player's side: the product list, buying a Zembo, and the two potions
 * with their refusals and cool-down. Tests that buy start the server from the Funded settings,
 * look up the product id in the list, buy, and then check the effect through balances, orders and
 * Zembos. Refused purchases matter as much as accepted ones, since they must leave the balance
 * untouched. Waiting is simulated by advancing the server's Clock.
 */
using System.Text.Json.Nodes;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class ShopTests
{
    /// <summary>
    /// Twenty USDC pays for two Zembos at 10. Zero seconds between earnings lets a test call the
    /// earning endpoint repeatedly without moving the clock. The dictionary is shared, so a test
    /// needing more settings copies it first.
    /// </summary>
    private static readonly Dictionary<string, string?> Funded = new() { ["Dev:StartingUsdc"] = "20", ["Economy:MinSecondsBetweenEarnings"] = "0" };

    /// <summary>
    /// Looks the id up in the live list, so no test depends on a fixed one. The first match wins,
    /// and First throws when nothing matches.
    /// </summary>
    private static async Task<string> ProductIdAsync(TestServer server, string token, Func<JsonNode, bool> pick) =>
        (await server.GetAsync("product:list", token)).Ok().AsArray().First(p => pick(p!))!.Text("productId");

    /// <summary>
    /// The balance stays the text the server sent, so comparisons are exact down to the format,
    /// "19.5" for example. Single throws unless there is exactly one USDC entry.
    /// </summary>
    private static async Task<string> UsdcAsync(TestServer server, string token) =>
        (await server.GetAsync("assets:balance", token)).Ok().AsArray().Single(b => b!.Text("assetsType") == "USDC")!.Text("balance");

    [Fact]
    public async Task The_list_holds_both_potions_and_a_category_2_zembo()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var products = (await server.GetAsync("product:list", player.Token)).Ok().AsArray();
        var stamina = products.Single(p => p!.Text("productName") == "Potion Of Stamina")!;
        Assert.Equal("hour", stamina["coolDownTime"]!.Text("unit"));
        Assert.Equal(0, stamina["coolDownTime"]!.Long("duration")); // never bought: nothing left to wait
        var health = products.Single(p => p!.Text("productName") == "Potion Of Health")!;
        Assert.Equal("", health["coolDownTime"]!.Text("unit"));
        var zembo = products.Single(p => p!.Long("category") == 2)!;
        Assert.Equal("10", zembo.Text("price"));
        Assert.Equal(60, zembo["properties"]!.Long("health"));
        foreach (var key in new[] { "image", "currency", "sku", "fee" }) Assert.NotNull(stamina[key]);
    }

    [Fact]
    public async Task Buying_a_zembo_charges_the_price_and_adds_a_type_1_zembo()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var player = await server.RegisterAsync();
        var id = await ProductIdAsync(server, player.Token, p => p.Long("category") == 2);
        var order = (await server.GetAsync("product:buy", player.Token, ("productId", id))).Ok();
        Assert.Equal(id, order.Text("productId"));
        Assert.Equal(1, order.Long("status"));
        Assert.Equal("10", order.Text("price"));
        Assert.Equal("10", await UsdcAsync(server, player.Token));
        var zembos = (await server.GetAsync("nfts:myZembos", player.Token)).Ok().AsArray();
        // The starter Zembo has type 0 and comes first; the bought one has type 1 and is read at
        // index 1 below.
        Assert.Equal([0L, 1L], zembos.Select(z => z!.Long("type")));
        // The client composes the offer from the product's layer code; the Zembo sold must look the same.
        var offered = (await server.GetAsync("product:list", player.Token)).Ok().AsArray().Single(p => p!.Text("productId") == id)!["properties"]!.Text("avatar");
        Assert.Matches("^[0-9A-F]{26}$", offered);
        Assert.Equal(offered, zembos[1]!.Text("avatar"));
        Assert.NotNull(JsonNode.Parse(zembos[1]!.Text("personalized"))!["avatar"]);

        // The stored order must repeat the id and transaction data of the purchase reply, and
        // there must be no second one.
        var orders = (await server.GetAsync("trading/orders:my", player.Token)).Ok().AsArray();
        Assert.Equal(order.Text("orderId"), Assert.Single(orders)!.Text("orderId"));
        Assert.Equal(order.Text("transactionData"), orders[0]!.Text("transactionData"));

        (await server.GetAsync("product:buy", player.Token, ("productId", id))).Ok();
        (await server.GetAsync("product:buy", player.Token, ("productId", id))).Refused("SD006");
        // Two purchases at 10 use up the starting 20, and the refused third must leave the balance
        // at 0, not below it.
        Assert.Equal("0", await UsdcAsync(server, player.Token));
        await Conservation.AssertAsync(server);
    }

    [Fact]
    public async Task The_list_reports_the_callers_own_cool_down_left_rounded_up_to_its_unit()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var player = await server.RegisterAsync();
        var other = await server.RegisterAsync();
        async Task<long> LeftAsync(string token) =>
            (await server.GetAsync("product:list", token)).Ok().AsArray().Single(p => p!.Text("productName") == "Potion Of Stamina")!["coolDownTime"]!.Long("duration");
        // The earning that follows uses some stamina first, because the potion is refused for a
        // Zembo that is already full.
        var potion = await ProductIdAsync(server, player.Token, p => p.Text("productName") == "Potion Of Stamina");
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        (await server.GetAsync("product:buy", player.Token, ("productId", potion))).Ok();

        // The wait is one hour, reported in whole hours rounded up: 60 minutes left gives 1, one
        // minute left still gives 1, and only zero left gives 0. The other player never bought the
        // potion and stays at 0 throughout.
        Assert.Equal(1, await LeftAsync(player.Token));
        Assert.Equal(0, await LeftAsync(other.Token));
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(1, await LeftAsync(player.Token));
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(0, await LeftAsync(player.Token));
    }

    [Fact]
    public async Task Stamina_potion_refills_the_zembo_in_use_and_then_cools_down()
    {
        await using var server = await TestServer.StartAsync(Funded);
        var player = await server.RegisterAsync();
        var potion = await ProductIdAsync(server, player.Token, p => p.Text("productName") == "Potion Of Stamina");
        (await server.GetAsync("product:buy", player.Token, ("productId", potion))).Refused("SD008"); // already full, nothing charged
        Assert.Equal("20", await UsdcAsync(server, player.Token));

        // The starter Zembo holds 10 stamina and each earning takes one, so ten succeed and the
        // eleventh is refused with SD072.
        for (var i = 0; i < 10; i++) (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        (await server.PostAsync("game:earnedCalculation", player.Token)).Refused("SD072");
        (await server.GetAsync("product:buy", player.Token, ("productId", potion))).Ok();
        Assert.Equal(10, (await server.GetAsync("game:stamina", player.Token)).Ok().GetValue<long>());
        // One potion costs 0.5, so 20 becomes 19.5; the earlier refusal has added no charge.
        Assert.Equal("19.5", await UsdcAsync(server, player.Token));

        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        (await server.GetAsync("product:buy", player.Token, ("productId", potion))).Refused("SD007");
        // The earning above made room for a refill, so the purchase was refused for the cool-down
        // (SD007) and not for full stamina (SD008). An hour later the same purchase goes through.
        server.Clock.Advance(TimeSpan.FromHours(1));
        (await server.GetAsync("product:buy", player.Token, ("productId", potion))).Ok();
    }

    [Fact]
    public async Task Health_potion_renews_a_zembo_whose_health_ran_out()
    {
        // Both lifetimes are set to 5,184,000 s, which is 60 days, so the player's token survives
        // the 31-day jump. Otherwise the calls after it would be refused for the session and not
        // for the Zembo's health.
        await using var server = await TestServer.StartAsync(new(Funded) { ["Security:TokenLifetimeSeconds"] = "5184000", ["Security:SessionLifetimeSeconds"] = "5184000" });
        var player = await server.RegisterAsync();
        server.Clock.Advance(TimeSpan.FromDays(31));
        (await server.PostAsync("game:earnedCalculation", player.Token)).Refused("SD071");
        var potion = await ProductIdAsync(server, player.Token, p => p.Text("productName") == "Potion Of Health");
        (await server.GetAsync("product:buy", player.Token, ("productId", potion))).Ok();
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        // The properties arrive as a JSON text inside the JSON reply, hence the second parse.
        var properties = JsonNode.Parse((await server.GetAsync("nfts:myZembos", player.Token)).Ok()[0]!.Text("properties"))!;
        // The potion restarts health from the moment of purchase; the clock has not moved since,
        // so the two times are equal.
        Assert.Equal(server.Clock.NowMs, properties.Long("healthStart"));
    }
}
