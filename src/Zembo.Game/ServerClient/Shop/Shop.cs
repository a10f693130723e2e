using Zembo.Engine.Core;
using Zembo.Game.App;

namespace NFT.API;

/// <summary>Products (Zembos, potions), orders and the player's order list.</summary>
public class Shop : Singleton<Shop>
{
    public static string Shop_ProductBuy_URL => NFTConfig.RootUrl + "product:buy";
    public static string Shop_ProductList_URL => NFTConfig.RootUrl + "product:list";
    public static string Shop_TradingOrdersMy_URL => NFTConfig.RootUrl + "trading/orders:my";

    public void Shop_productList(Action<ShopProductListResult?>? callback, Component? mono) =>
        ServerCall.Get(Shop_ProductList_URL, null, token: true, callback, mono);

    /// <summary>Buys the product; with <paramref name="idempotencyKey"/> a repeat of the same intent (even a GET the HTTP stack sent again) buys nothing again.</summary>
    public void Shop_ProductBuy(string productId, Action<ShopProductBuyResult?>? callback, Component? mono, string? idempotencyKey = null) =>
        ServerCall.Get(Shop_ProductBuy_URL, [new("productId", productId)], token: true, callback, mono, idempotencyKey: idempotencyKey);

    public void Shop_trading_ordersMy(Action<ShopTradingOrdersMyResult?>? callback, Component? mono) =>
        ServerCall.Get(Shop_TradingOrdersMy_URL, null, token: true, callback, mono);
}
