using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>What the stamina and health potion panels share: find their product by exact name and buy it.</summary>
public abstract class PotionPanel : Component, UIInterface, IBackHandler
{
    public Button? CloseBtn;

    protected ProductData? _productData;
    private bool _lock;

    /// <summary>The shop product this panel sells, named exactly.</summary>
    protected abstract string ProductName { get; }

    public ProductData? Product => _productData;

    /// <summary>True while a purchase is on its way, so a second press does not buy twice.</summary>
    public bool IsLocked => _lock;

    protected override void Awake() => NftPanels.Bind(CloseBtn, Close);

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        _productData = null;
        Shop.Instance.Shop_productList(list =>
        {
            if (list is { success: true }) _productData = list.data?.FirstOrDefault(p => p.productName == ProductName);
        }, this);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Close() => Destroy(SceneObject);

    public void OnBack() => Close();

    /// <summary>Buys the product: the panel closes on success; a refusal shows the server's message.</summary>
    protected void Buy()
    {
        if (_lock || _productData?.productId is not { } productId) return;
        _lock = true;
        Shop.Instance.Shop_ProductBuy(productId, result =>
        {
            _lock = false;
            if (result == null) return;
            if (result.success) Close();
            else NftPanels.Message("", PlayerTexts.Refusal(result), true);
        }, this);
    }
}
