/*
 * Offers the catalogue's products, sells them and shows the caller's orders. List combines
 * Catalogue.Products with the caller's last purchase times from ShopService to tell how long each
 * cool-down still runs. Buy finds the product first and then lets ShopService carry out the
 * purchase in the transaction that MoveAsync supplies. Two ToRecord overloads shape the replies,
 * one for products and one for orders.
 */
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Endpoints;

/// <summary>"product:list", "product:buy" and "trading/orders:my": potions and Zembos paid from the spending account.</summary>
internal static class ShopEndpoints
{
    /// <summary>
    /// In a product's reply Duration is the time still to wait, not the full length of the
    /// cool-down.
    /// </summary>
    public sealed record CoolDownTime(string Unit, long Duration);

    public sealed record ProductProperties(long PropsId, long[] Efficiency, long Health, long Stamina, string Avatar, long TokenId);

    public sealed record ProductFee(string Amount, string Asset, bool Credit);

    public sealed record ProductData(string ProductId, string ProductName, long Category, string Image, string Price, string Currency, string Sku,
        CoolDownTime CoolDownTime, ProductProperties Properties, ProductFee Fee);

    public sealed record OrderData(string OrderId, long CreateTime, string ProductId, long UserId, string TransactionData, long Status, long UpdateTime,
        string Price, string Currency, long Quantity, string Properties, string Fee);

    public static IEndpointRouteBuilder MapShopApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("product:list", HttpMethods.Get, token: true, List);
        app.MapCall("product:buy", HttpMethods.Get, token: true, Buy);
        app.MapCall("trading/orders:my", HttpMethods.Get, token: true, MyOrders);
        return app;
    }

    private static ProductData ToRecord(Product p, long cooldownLeft)
    {
        var z = p.Zembo;
        // A product without a Zembo gets zeroed properties. One with a Zembo must have a numeric
        // id, because it is parsed as PropsId; a non-numeric one would throw and fail the whole
        // list.
        var properties = z is null
            ? new ProductProperties(0, [], 0, 0, "", 0)
            : new ProductProperties(long.Parse(p.Id, System.Globalization.CultureInfo.InvariantCulture), [z.EfficiencyMin, z.EfficiencyMax], z.HealthDays, z.Stamina, z.Layers ?? "", 0);
        return new ProductData(p.Id, p.Name, p.Category, p.Image, Amount.Format(p.Price), Accounts.Usdc, "zembo." + p.Id,
            new CoolDownTime(p.CooldownUnit, cooldownLeft), properties, new ProductFee("0", Accounts.Usdc, false));
    }

    /// <summary>
    /// Each product with the caller's own cool-down still to run, in the product's unit rounded up (0 when it may be
    /// bought now): the level result offers the stamina potion only while it is not cooling down.
    /// </summary>
    private static async Task<object?> List(CallContext call)
    {
        // Read once, so all products are measured against the same moment.
        var now = call.Service<IClock>().NowMs;
        var lastBought = await call.Service<ShopService>().LastBoughtAsync(call.UserId, call.Http.RequestAborted);
        // long.MinValue stands for "not bought yet"; CooldownLeft tests for exactly this value.
        return Catalogue.Products.Select(p => ToRecord(p, CooldownLeft(p, lastBought.GetValueOrDefault(p.Id, long.MinValue), now))).ToList();
    }

    private static long CooldownLeft(Product p, long lastBought, long now)
    {
        // The test for long.MinValue must come before the sum below, which would overflow and
        // could look like a very long wait.
        if (p.CooldownMs <= 0 || lastBought == long.MinValue) return 0;
        var leftMs = lastBought + p.CooldownMs - now;
        if (leftMs <= 0) return 0;
        // The length of one unit follows from the product itself: 14,400,000 ms over a duration of
        // 4 gives 3,600,000 ms. The duration must not be zero, nor exceed CooldownMs, or a
        // division by zero follows.
        var unitMs = p.CooldownMs / p.CooldownDuration;
        // Rounds up, so a started unit counts whole: with a unit of 3,600,000 ms, 3,600,001 ms
        // left gives 2 and 3,600,000 gives 1. The reply thus reaches 0 only when the wait is over.
        return (leftMs + unitMs - 1) / unitMs;
    }

    private static async Task<object?> Buy(CallContext call)
    {
        // An unknown id is refused before a movement is opened.
        var product = Catalogue.Find(call.Fields.Required("productId", 32)) ?? throw new RefusalException(ResultCodes.NotFound, "no such product");
        var shop = call.Service<ShopService>();
        return await call.MoveAsync([product.Id], async tx => ToRecord(await shop.BuyAsync(tx, call.UserId, product)));
    }

    private static async Task<object?> MyOrders(CallContext call) =>
        (await call.Service<ShopService>().OrdersAsync(call.UserId, call.Http.RequestAborted)).Select(ToRecord).ToList();

    /// <summary>
    /// Only the price is formatted here; Properties and Fee are passed on as the order holds them,
    /// and TransactionData carries the order's Entry.
    /// </summary>
    private static OrderData ToRecord(Order o) => new(o.OrderId, o.CreateTime, o.ProductId, o.UserId, o.Entry, o.Status, o.UpdateTime,
        Amount.Format(o.Price), o.Currency, o.Quantity, o.Properties, o.Fee);
}
