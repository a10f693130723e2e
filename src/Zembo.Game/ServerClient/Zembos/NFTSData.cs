using System.Globalization;
using System.Text.Json.Serialization;
using Zembo.Engine.Json;

namespace NFT.API;

/// <summary>A Zembo as the server lists it, with the names and records the screens derive from it.</summary>
public class NFTSData
{
    public long id;
    public string? name;
    public long level;
    public long quality = -1;
    public long category;
    public long type = -1;
    public string? image;
    public string? description;
    public long balance;
    public int nftId;
    public string? tokenAddress;
    public long mintTime;
    public string? personalized;
    public string? properties;
    public long createTime = -1;
    public string? avatar;

    /// <summary>The stamina this Zembo has now, as the server counts it; −1 when the server does not say.</summary>
    public long staminaValue = -1;

    /// <summary>When its stamina is full again, in milliseconds since 1970-01-01 UTC; 0 when it is full.</summary>
    public long staminaFullAt;

    private ZembosProperties? _properties;
    private ZembosPersonalized? _personalized;

    /// <summary>The id the game calls use: the token address when there is one, else the number.</summary>
    public string ID => tokenAddress ?? id.ToString(CultureInfo.InvariantCulture);

    public string IDName
    {
        get
        {
            if (ZembosPersonalized is { tokenId: not 0 } p) return "#" + p.tokenId.ToString(CultureInfo.InvariantCulture);
            return "#" + (nftId == 0 ? id : nftId).ToString(CultureInfo.InvariantCulture);
        }
    }

    public string QualityName => quality switch
    {
        0 => "free",
        1 => "common",
        2 => "uncommon",
        3 => "rare",
        4 => "epic",
        5 => "legend",
        6 => "mythology",
        _ => "?",
    };

    /// <summary>The decoded <see cref="properties"/>; null while the text is missing or does not decode.</summary>
    [JsonIgnore]
    public ZembosProperties? ZembosProperties
    {
        get
        {
            if (_properties == null && JsonMapper.TryFromJson<ZembosProperties>(properties, out var decoded, out _)) _properties = decoded;
            return _properties;
        }
    }

    /// <summary>The decoded <see cref="personalized"/>; setting it rewrites the text as well.</summary>
    [JsonIgnore]
    public ZembosPersonalized? ZembosPersonalized
    {
        get
        {
            if (_personalized == null && JsonMapper.TryFromJson<ZembosPersonalized>(personalized, out var decoded, out _)) _personalized = decoded;
            return _personalized;
        }
        set
        {
            _personalized = value;
            personalized = value is null ? null : JsonMapper.ToJson(value);
        }
    }
}

public class ZembosProperties
{
    public List<long>? efficiency;
    public long health;
    public long stamina;
    public long healthStart = -1;
}

public class ZembosPersonalized
{
    public string? avatar;
    public long tokenId;
}
