using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>A paid shop order as stored: <paramref name="Entry"/> is its ledger posting, <paramref name="Properties"/> the effect as JSON.</summary>
internal sealed record Order(string OrderId, long CreateTime, string ProductId, long UserId, string Entry, long Status, long UpdateTime,
    decimal Price, string Currency, long Quantity, string Properties, string Fee)
{
    public const long Paid = 1;

    public static Order Read(Row r) => new(r.Text("order_id"), r.Long("create_time"), r.Text("product_id"), r.Long("user_id"), r.Text("entry"), r.Long("status"),
        r.Long("update_time"), r.Decimal("price"), r.Text("currency"), r.Long("quantity"), r.Text("properties"), r.Text("fee"));
}
