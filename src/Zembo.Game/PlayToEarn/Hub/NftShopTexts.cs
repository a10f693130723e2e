using NFT.API;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>How the shop panels write a product's price.</summary>
public static class NftShopTexts
{
    public const string ReadingPrice = "Reading the price";

    /// <summary>Said when the shop has no product of that name on sale.</summary>
    public static string NotOnSale(string productName) => $"The shop has no {productName} on sale right now.";

    /// <summary>The price as the shop's pill shows it: "$10".</summary>
    public static string Price(ProductData product) => "$" + product.price;

    /// <summary>The price with its currency, for the question before buying: "10 USDC".</summary>
    public static string Amount(ProductData product) => product.price + " " + (string.IsNullOrEmpty(product.currency) ? Money.Usdc : product.currency);
}
