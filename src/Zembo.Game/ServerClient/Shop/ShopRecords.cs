/*
 * Holds the shapes the shop replies are decoded into, each wrapped in a ResultEnvelope that adds
 * code, msg and success. The mapper fills fields by name, so renaming one cuts it off from the
 * reply.
 */
namespace NFT.API;

public class ProductData
{
    public string? productId;
    public string? productName;
    public long category;
    public string? image;
    public string? price;
    public string? currency;
    public string? sku;
    /// <summary>
    /// May be null, so check it before asking HasWait; a unit with duration 0 also means no wait.
    /// </summary>
    public CoolDownTime? coolDownTime;
    public Properties? properties;
    public Fee? fee;
}

public class CoolDownTime
{
    public string? unit;
    public long duration;

    /// <summary>False when the product can be bought again at once.</summary>
    public bool HasWait => !string.IsNullOrEmpty(unit) && duration > 0;
}

public class Properties
{
    public long propsId;
    public List<long>? efficiency;
    public long health;
    public long stamina;
    public string? avatar;
    public long tokenId;
}

public class Fee
{
    public string? amount;
    public string? asset;
    public bool credit;
}

public class ShopProductBuyData
{
    public string? orderId;
    public long createTime;
    public string? productId;
    public long userId;
    public string? transactionData;
    /// <summary>
    /// Starts at -1 so that a reply without a status can be told from one that sends 0.
    /// </summary>
    public long status = -1;
    public long updateTime;
    public string? price;
    public string? currency;
    public long quantity;
    /// <summary>
    /// Plain text here, unlike the Properties record in ProductData.
    /// </summary>
    public string? properties;
    public string? fee;
}

public class ShopProductListResult : ResultEnvelope<List<ProductData>>;

public class ShopProductBuyResult : ResultEnvelope<ShopProductBuyData>;

public class ShopTradingOrdersMyResult : ResultEnvelope<List<ShopProductBuyData>>;
