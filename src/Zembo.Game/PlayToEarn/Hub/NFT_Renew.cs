/*
 * Fills in PotionPanel for the health potion, bought through the inherited Buy, and adds a card
 * that Show fills once the Zembo in use is found.
 */
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>Sells the health potion, with the Zembo in use beside it.</summary>
public sealed class NFT_Renew : PotionPanel
{
    public const string Path = "UI/NFT_Renew";
    public const string HealthPotion = "Potion Of Health";

    public Button? RenewBtn;
    public NFT_ZembosCard? Zembo;

    protected override string ProductName => HealthPotion;

    protected override Button? BuyButton => RenewBtn;

    protected override string BoughtText => "Potion Of Health bought: your Zembo has its full health again.";

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(RenewBtn, OnRenewBtn);
    }

    public override void Show()
    {
        base.Show();
        ZemboInUse.Find(this, this, found =>
        {
            // A lookup that finds no Zembo leaves the card as it was, and a panel without a card
            // skips the drawing.
            if (found != null) Zembo?.SetData(found);
        });
    }

    public void OnRenewBtn() => Buy();
}
