// Stand-ins for screens other branches are building; each goes as soon as main provides the real one.

/// <summary>Placeholder for the daily sign-in offer: until it lands, no offer is ever due.</summary>
public sealed class NFT_SignIn : NftPanel
{
    public static void TryShow(Action<bool> callback) => callback(false);
}

/// <summary>Placeholder for the gift panel shown after a new wallet's first login (it has no template yet).</summary>
public sealed class NFT_Gift : NftPanel
{
    public const string Path = "UI/NFT_Gift";
}
