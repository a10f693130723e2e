using NFT.API;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>How the shop panels write a product's price.</summary>
public static class NftShopTexts
{
    /// <summary>The price as the shop's pill shows it: "$10".</summary>
    public static string Price(ProductData product) => "$" + product.price;

    /// <summary>The price with its currency, for the question before buying: "10 USDC".</summary>
    public static string Amount(ProductData product) => product.price + " " + (string.IsNullOrEmpty(product.currency) ? Money.Usdc : product.currency);
}
