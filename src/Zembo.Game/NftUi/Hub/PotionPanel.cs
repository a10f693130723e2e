using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>What the stamina and health potion panels share: find their product by exact name and buy it.</summary>
public abstract class PotionPanel : Component, UIInterface
{
    public Button? CloseBtn;

    protected ProductData? _productData;

    /// <summary>The shop product this panel sells, named exactly.</summary>
    protected abstract string ProductName { get; }

    public ProductData? Product => _productData;

    protected override void Awake() => NftScreens.Bind(CloseBtn, Close);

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

    /// <summary>Buys the product: the panel closes on success; a refusal shows the server's message.</summary>
    protected void Buy()
    {
        if (_productData?.productId is not { } productId) return;
        Shop.Instance.Shop_ProductBuy(productId, result =>
        {
            if (result == null) return;
            if (result.success) Close();
            else NFT_QuestionMarkTips.ShowTips("", result.msg ?? "", true);
        }, this);
    }
}
