using System.Text.Json;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>Buying products: the cool-down, the product's effect, the payment and the order, in one transaction.</summary>
internal sealed class ShopService(Database db, IClock clock, Ledger ledger, ZemboService zembos)
{
    /// <summary>When the player last bought each product that has a cool-down.</summary>
    public Task<Dictionary<string, long>> LastBoughtAsync(long userId, CancellationToken ct) => db.ReadForDisplayAsync(async tx =>
    {
        var last = new Dictionary<string, long>();
        foreach (var p in Catalogue.Products.Where(p => p.CooldownMs > 0))
        {
            if (await LastOrderTimeAsync(tx, userId, p.Id) is { } at) last[p.Id] = at;
        }
        return last;
    }, ct);

    private static Task<long?> LastOrderTimeAsync(Tx tx, long userId, string productId) =>
        tx.LongAsync("SELECT MAX(create_time) FROM orders WHERE user_id = @u AND product_id = @p", ("@u", userId), ("@p", productId));

    /// <summary>Charges the price and applies the product inside the caller's transaction; potions act on the Zembo in use.</summary>
    public async Task<Order> BuyAsync(Tx tx, long userId, Product product)
    {
        await tx.LockUserAsync(userId);
        // Time is read under the lock, so a request that waited for it never sees a later purchase as being in its future.
        var now = clock.NowMs;
        if (product.CooldownMs > 0)
        {
            var last = await LastOrderTimeAsync(tx, userId, product.Id);
            if (last is not null && now - last.Value < product.CooldownMs)
                throw new RefusalException(ResultCodes.CoolingDown, $"{product.Name} is cooling down; cool-down: {(product.CooldownMs - (now - last.Value) + 999) / 1000} s");
        }
        var effect = await ApplyAsync(tx, userId, product, now);
        var orderId = Guid.NewGuid().ToString("N");
        var entry = await ledger.TransferAsync(tx, "shop:" + orderId, Accounts.Spending(userId), Accounts.Shop, Accounts.Usdc, product.Price);
        var order = new Order(orderId, now, product.Id, userId, entry, Order.Paid, now, product.Price, Accounts.Usdc, 1, effect, "0");
        await tx.ExecAsync(
            "INSERT INTO orders (order_id, user_id, product_id, price, currency, status, quantity, properties, fee, create_time, update_time, entry) " +
            "VALUES (@o, @u, @p, @pr, @c, @s, 1, @props, @f, @t, @t, @e)",
            ("@o", order.OrderId), ("@u", userId), ("@p", product.Id), ("@pr", product.Price), ("@c", order.Currency), ("@s", order.Status),
            ("@props", order.Properties), ("@f", order.Fee), ("@t", now), ("@e", entry));
        return order;
    }

    /// <summary>What the product does, as the JSON text the order keeps.</summary>
    private async Task<string> ApplyAsync(Tx tx, long userId, Product product, long now)
    {
        switch (product.Effect)
        {
            case ProductEffect.StaminaRefill:
            {
                var zembo = await ZemboService.InUseAsync(tx, userId);
                if (zembos.Stamina(zembo).Value >= zembo.StaminaMax) throw new RefusalException(ResultCodes.Conflict, "stamina is already full");
                await ZemboService.SetStaminaAsync(tx, zembo.Id, zembo.StaminaMax, now);
                return JsonSerializer.Serialize(new { zembo = zembo.Key, stamina = zembo.StaminaMax }, ApiRoutes.Json);
            }
            case ProductEffect.HealthRenewal:
            {
                var zembo = await ZemboService.InUseAsync(tx, userId);
                await ZemboService.RenewHealthAsync(tx, zembo.Id, now);
                return JsonSerializer.Serialize(new { zembo = zembo.Key, healthStart = now }, ApiRoutes.Json);
            }
            default:
            {
                var zembo = await zembos.CreateAsync(tx, userId, product.Zembo!);
                return JsonSerializer.Serialize(ZemboService.ToRecord(zembo), ApiRoutes.Json);
            }
        }
    }

    /// <summary>The player's orders, newest first, each with its ledger posting.</summary>
    public Task<List<Order>> OrdersAsync(long userId, CancellationToken ct) => db.ReadForDisplayAsync(tx => tx.ListAsync(
        "SELECT order_id, create_time, product_id, user_id, status, update_time, price, currency, quantity, properties, fee, entry " +
        "FROM orders WHERE user_id = @u ORDER BY create_time DESC, id DESC",
        Order.Read, ("@u", userId)), ct);
}
