using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>What the stamina and health potion panels share: find their product by exact name, show its price, and buy it once confirmed.</summary>
public abstract class PotionPanel : NftDialog
{
    public Text? PriceText;
    public NftStatus? Status;

    protected ProductData? _productData;
    private bool _lock;

    /// <summary>The shop product this panel sells, named exactly.</summary>
    protected abstract string ProductName { get; }

    /// <summary>The panel's buy button, which shows while a purchase is on its way.</summary>
    protected abstract Button? BuyButton { get; }

    /// <summary>What the player is told once the potion is bought.</summary>
    protected abstract string BoughtText { get; }

    public ProductData? Product => _productData;

    /// <summary>True while a purchase is on its way, so a second press does not buy twice.</summary>
    public bool IsLocked => _lock;

    public override void Show()
    {
        base.Show();
        LoadProduct();
    }

    public override void Reload() => LoadProduct();

    /// <summary>Reads the product and its price; the price shows "-" until known, and a failed read offers RETRY.</summary>
    private void LoadProduct()
    {
        _productData = null;
        if (PriceText != null) PriceText.Value = PlayerTexts.Unknown;
        Status?.Working(NftShopTexts.ReadingPrice + "...");
        Shop.Instance.Shop_productList(list =>
        {
            if (list is { success: true }) _productData = list.data?.FirstOrDefault(p => p.productName == ProductName);
            if (_productData != null && PriceText != null) PriceText.Value = NftShopTexts.Price(_productData);
            if (list is not { success: true }) Status?.Failed(PlayerTexts.ReadFailure(list), LoadProduct);
            else if (_productData == null) Status?.Say(NftShopTexts.NotOnSale(ProductName));
            else Status?.Clear();
        }, this);
    }

    /// <summary>Asks first, naming the price; then buys. The panel closes on success and says what was bought; a refusal says why.</summary>
    protected void Buy()
    {
        if (_lock || _productData is not { productId: { } productId } product) return;
        NftPanels.Confirm("BUY " + ProductName.ToUpperInvariant(), $"Buy {ProductName} for {NftShopTexts.Amount(product)}?", "BUY", () => Order(productId));
    }

    private void Order(string productId)
    {
        if (_lock || SceneObject.IsDestroying) return;
        _lock = true;
        var started = MoneyCalls.Start<ShopProductBuyResult>(this, "Buy " + ProductName, BuyButton, "BUYING...", Status,
            (key, reply) => Shop.Instance.Shop_ProductBuy(productId, reply, null, key),
            _ =>
            {
                _lock = false;
                Close();
                NftPanels.Toast(BoughtText);
            },
            refused =>
            {
                _lock = false;
                NftPanels.Message("", PlayerTexts.Refusal(refused), true);
            },
            // The bars and refill lines behind were drawn from the Zembo as it was before the potion.
            moved: () =>
            {
                if (UIRoot.Current != null) UIRoot.Instance.FindUI<NFT_ZembosDetails>()?.Reload();
                NFT_Main.Find()?.RefreshEnergyBtn();
            });
        if (started == null) _lock = false;
    }
}
