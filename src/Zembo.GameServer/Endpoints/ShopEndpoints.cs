using System.Text.Json;
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Endpoints;

/// <summary>"product:list", "product:buy" and "trading/orders:my": potions and Zembos paid from the spending account.</summary>
public static class ShopEndpoints
{
    public sealed record CoolDownTime(string Unit, long Duration);

    public sealed record ProductProperties(long PropsId, long[] Efficiency, long Health, long Stamina, string Avatar, long TokenId);

    public sealed record ProductFee(string Amount, string Asset, bool Credit);

    public sealed record ProductData(string ProductId, string ProductName, long Category, string Image, string Price, string Currency, string Sku,
        CoolDownTime CoolDownTime, ProductProperties Properties, ProductFee Fee);

    public sealed record OrderData(string OrderId, long CreateTime, string ProductId, long UserId, string TransactionData, long Status, long UpdateTime,
        string Price, string Currency, long Quantity, string Properties, string Fee);

    public const long OrderPaid = 1;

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
        var now = call.Service<IClock>().NowMs;
        var lastBought = await call.Service<Database>().ReadAsync(async tx =>
        {
            var last = new Dictionary<string, long>();
            foreach (var p in Catalogue.Products.Where(p => p.CooldownMs > 0))
            {
                if (await LastOrderTimeAsync(tx, call.UserId, p.Id) is { } at) last[p.Id] = at;
            }
            return last;
        }, call.Http.RequestAborted);
        return Catalogue.Products.Select(p => ToRecord(p, CooldownLeft(p, lastBought.GetValueOrDefault(p.Id, long.MinValue), now))).ToList();
    }

    private static Task<long?> LastOrderTimeAsync(Tx tx, long userId, string productId) =>
        tx.LongAsync("SELECT MAX(create_time) FROM orders WHERE user_id = @u AND product_id = @p", ("@u", userId), ("@p", productId));

    private static long CooldownLeft(Product p, long lastBought, long now)
    {
        if (p.CooldownMs <= 0 || lastBought == long.MinValue) return 0;
        var leftMs = lastBought + p.CooldownMs - now;
        if (leftMs <= 0) return 0;
        var unitMs = p.CooldownMs / p.CooldownDuration;
        return (leftMs + unitMs - 1) / unitMs;
    }

    /// <summary>Charges the price and applies the product in one transaction; potions act on the Zembo in use.</summary>
    private static async Task<object?> Buy(CallContext call)
    {
        var product = Catalogue.Find(call.Fields.Required("productId", 32)) ?? throw new RefusalException(ResultCodes.NotFound, "no such product");
        var zembos = call.Service<ZemboService>();
        return await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            // Time is read under the lock, so a request that waited for it never sees a later purchase as being in its future.
            var now = call.Service<IClock>().NowMs;
            if (product.CooldownMs > 0)
            {
                var last = await LastOrderTimeAsync(tx, call.UserId, product.Id);
                if (last is not null && now - last.Value < product.CooldownMs)
                    throw new RefusalException(ResultCodes.CoolingDown, $"{product.Name} is cooling down; try again later");
            }
            string effect;
            switch (product.Effect)
            {
                case ProductEffect.StaminaRefill:
                {
                    var zembo = await ZemboService.InUseAsync(tx, call.UserId);
                    if (zembos.Stamina(zembo).Value >= zembo.StaminaMax) throw new RefusalException(ResultCodes.Conflict, "stamina is already full");
                    await ZemboService.SetStaminaAsync(tx, zembo.Id, zembo.StaminaMax, now);
                    effect = JsonSerializer.Serialize(new { zembo = zembo.Key, stamina = zembo.StaminaMax }, ApiRoutes.Json);
                    break;
                }
                case ProductEffect.HealthRenewal:
                {
                    var zembo = await ZemboService.InUseAsync(tx, call.UserId);
                    await ZemboService.RenewHealthAsync(tx, zembo.Id, now);
                    effect = JsonSerializer.Serialize(new { zembo = zembo.Key, healthStart = now }, ApiRoutes.Json);
                    break;
                }
                default:
                {
                    var zembo = await zembos.CreateAsync(tx, call.UserId, product.Zembo!);
                    effect = JsonSerializer.Serialize(ZemboService.ToRecord(zembo), ApiRoutes.Json);
                    break;
                }
            }
            var orderId = Guid.NewGuid().ToString("N");
            var entry = await call.Service<Ledger>().TransferAsync(tx, "shop:" + orderId, Accounts.Spending(call.UserId), Accounts.Shop, Accounts.Usdc, product.Price);
            var order = new OrderData(orderId, now, product.Id, call.UserId, entry, OrderPaid, now,
                Amount.Format(product.Price), Accounts.Usdc, 1, effect, "0");
            await tx.ExecAsync(
                "INSERT INTO orders (order_id, user_id, product_id, price, currency, status, quantity, properties, fee, create_time, update_time) " +
                "VALUES (@o, @u, @p, @pr, @c, @s, 1, @props, @f, @t, @t)",
                ("@o", order.OrderId), ("@u", call.UserId), ("@p", product.Id), ("@pr", product.Price), ("@c", order.Currency), ("@s", OrderPaid),
                ("@props", order.Properties), ("@f", order.Fee), ("@t", now));
            return order;
        }, call.Http.RequestAborted);
    }

    private static async Task<object?> MyOrders(CallContext call) =>
        await call.Service<Database>().ReadAsync(tx => tx.ListAsync(
            "SELECT o.order_id, o.create_time, o.product_id, o.user_id, o.status, o.update_time, o.price, o.currency, o.quantity, o.properties, o.fee, " +
            "(SELECT MIN(l.entry) FROM ledger l WHERE l.kind = 'shop:' || o.order_id) AS entry FROM orders o WHERE o.user_id = @u ORDER BY o.create_time DESC, o.id DESC",
            r => new OrderData(r.Text("order_id"), r.Long("create_time"), r.Text("product_id"), r.Long("user_id"), r.Text("entry"), r.Long("status"),
                r.Long("update_time"), Amount.Format(r.Decimal("price")), r.Text("currency"), r.Long("quantity"), r.Text("properties"), r.Text("fee")),
            ("@u", call.UserId)), call.Http.RequestAborted);
}
