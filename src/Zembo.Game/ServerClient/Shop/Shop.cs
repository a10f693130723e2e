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

    public void Shop_ProductBuy(string productId, Action<ShopProductBuyResult?>? callback, Component? mono) =>
        ServerCall.Get(Shop_ProductBuy_URL, [new("productId", productId)], token: true, callback, mono);

    public void Shop_trading_ordersMy(Action<ShopTradingOrdersMyResult?>? callback, Component? mono) =>
        ServerCall.Get(Shop_TradingOrdersMy_URL, null, token: true, callback, mono);
}
