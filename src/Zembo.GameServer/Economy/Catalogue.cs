namespace Zembo.GameServer.Economy;

/// <summary>The shop's products. The level result finds the potions by these exact names.</summary>
internal static class Catalogue
{
    public const string StaminaPotion = "Potion Of Stamina";
    public const string HealthPotion = "Potion Of Health";
    public const long PotionCategory = 1;
    public const long ZemboCategory = 2;

    // The shop shows its offer composed from these layers, so the Zembo it sells is drawn from the same ones.
    public static readonly ZemboService.Blueprint ShopZembo = new("Zembo", 1, ZemboCategory, 1, 30, 60, 60, 20, Layered: true, Layers: "02010302010003020100030201");

    public static readonly IReadOnlyList<Product> Products =
    [
        new("1", StaminaPotion, PotionCategory, "stamina.png", 0.5m, "hour", 1, ProductEffect.StaminaRefill, null),
        new("2", HealthPotion, PotionCategory, "health.png", 1m, "", 0, ProductEffect.HealthRenewal, null),
        new("3", "Zembo", ZemboCategory, "zembo_1.png", 10m, "", 0, ProductEffect.NewZembo, ShopZembo),
    ];

    public static Product? Find(string id) => Products.FirstOrDefault(p => p.Id == id);
}
