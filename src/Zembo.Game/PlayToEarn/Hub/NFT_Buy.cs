using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>The Zembo shop: the Zembo in use beside the one on offer, its price, and the order.</summary>
public sealed class NFT_Buy : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_Buy";
    public const long ZemboCategory = 2;

    public NFT_ZembosCard? last;
    public NFT_ZembosCard? next;
    public Button? BuyBtn;
    public Text? PriceText;
    public Button? CloseBtn;
    public NftStatus? Status;

    private NFTSData? _usedData;
    private ProductData? _productData;
    private bool _lock;

    public ProductData? Product => _productData;

    /// <summary>True while an order is on its way, so a second press does not buy twice.</summary>
    public bool IsLocked => _lock;

    protected override void Awake()
    {
        NftPanels.Bind(BuyBtn, OnCLAIMBtn);
        NftPanels.Bind(CloseBtn, OnCloseBtn);
    }

    public override void Show()
    {
        base.Show();
        ZemboInUse.Find(this, this, found =>
        {
            if (found != null) _usedData = found;
            if (_usedData != null) last?.SetData(_usedData);
        });
        LoadOffer();
    }

    public override void Reload() => LoadOffer();

    /// <summary>Reads the Zembo on offer; the price shows "-" until known, and a failed read offers RETRY.</summary>
    private void LoadOffer()
    {
        if (PriceText != null && _productData == null) PriceText.Value = PlayerTexts.Unknown;
        Status?.Working(NftShopTexts.ReadingPrice + "...");
        Shop.Instance.Shop_productList(list =>
        {
            if (list is not { success: true })
            {
                Status?.Failed(PlayerTexts.ReadFailure(list), LoadOffer);
                return;
            }
            Status?.Clear();
            _productData = list.data?.FirstOrDefault(p => p.category == ZemboCategory) ?? _productData;
            if (_productData is not { } product) return;
            if (PriceText != null) PriceText.Value = NftShopTexts.Price(product);
            next?.SetData(Preview(product));
            if (next?.TokenText != null) next.TokenText.Value = OfferName(product);
        }, this);
    }

    public void OnBack() => OnCloseBtn();

    /// <summary>The product drawn as the Zembo of type 1 it would be.</summary>
    public static NFTSData Preview(ProductData product)
    {
        var p = product.properties ?? new Properties();
        return new NFTSData
        {
            id = p.propsId,
            properties = JsonMapper.ToJson(p),
            type = 1,
            avatar = p.avatar,
            ZembosPersonalized = new ZembosPersonalized { tokenId = p.tokenId },
        };
    }

    /// <summary>Asks first, naming the Zembo and its price; then orders it once. A bought Zembo closes the shop and is named.</summary>
    public void OnCLAIMBtn()
    {
        if (_lock || _productData is not { productId: { } productId } product) return;
        var zembo = OfferName(product) == NewZembo ? "a new Zembo" : "Zembo " + OfferName(product);
        NftPanels.Confirm("BUY A ZEMBO", $"Buy {zembo} for {NftShopTexts.Amount(product)}? {JoinsYourZembos}", "BUY",
            () => Order(productId, zembo));
    }

    /// <summary>What the question says becomes of a bought Zembo: it is added, and the one in use stays in use until the player picks another.</summary>
    public const string JoinsYourZembos = "It joins your Zembos; press USE in your Zembo list to play with it.";

    public const string NewZembo = "NEW";

    /// <summary>
    /// The number the offer shows: the token on sale when the product names one; otherwise the Zembo is
    /// minted on purchase, its number is not known yet, and the product's own id must not pass for it.
    /// </summary>
    public static string OfferName(ProductData product) =>
        product.properties is { tokenId: not 0 } p ? "#" + p.tokenId.ToString(System.Globalization.CultureInfo.InvariantCulture) : NewZembo;

    private void Order(string productId, string zembo)
    {
        if (_lock || SceneObject.IsDestroying) return;
        _lock = true;
        Log.Info("开始购买");
        var started = MoneyCalls.Start<ShopProductBuyResult>(this, "Buy " + zembo, BuyBtn, "BUYING...", Status,
            (key, reply) => Shop.Instance.Shop_ProductBuy(productId, reply, null, key),
            done =>
            {
                _lock = false;
                Log.Info("购买完成:" + done.data?.orderId);
                // Left open, a live BUY invites buying a second Zembo by accident.
                if (!SceneObject.IsDestroying) Destroy(SceneObject);
                NftPanels.Message("ZEMBO BOUGHT", $"{char.ToUpperInvariant(zembo[0])}{zembo[1..]} is yours. Find it in your Zembo list.", false);
            },
            refused =>
            {
                _lock = false;
                Log.Info("购买失败：" + refused.msg);
                // A refused order is no matter for the community: the message alone says why.
                NftPanels.Message("", PlayerTexts.Refusal(refused), false);
            });
        if (started == null) _lock = false;
    }

    public void OnCloseBtn()
    {
        Destroy(SceneObject);
        NftPanels.Open<NFT_BuyTips>(NFT_BuyTips.Path);
    }
}
