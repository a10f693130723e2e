/*
 * Fills in PotionPanel for the stamina potion: the overrides give the product name, button and
 * bought message, and a press runs the inherited Buy.
 */
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>Sells the stamina potion for the Zembo in use.</summary>
public sealed class NFT_BuyStamina : PotionPanel
{
    public const string Path = "UI/NFT_BuyStamina";
    /// <summary>
    /// Spelled like NFT_Result's own StaminaPotion, which is compared exactly with a product's
    /// productName.
    /// </summary>
    public const string StaminaPotion = "Potion Of Stamina";

    public Button? BuyBtn;

    protected override string ProductName => StaminaPotion;

    protected override Button? BuyButton => BuyBtn;

    protected override string BoughtText => "Potion Of Stamina bought: your Zembo's stamina is full again.";

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(BuyBtn, OnBuyBtn);
    }

    public void OnBuyBtn() => Buy();
}
