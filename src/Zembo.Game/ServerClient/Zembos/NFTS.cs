/*
 * Requests the player's Zembo list with a token GET without parameters; the callback must accept a
 * null result.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;

namespace NFT.API;

/// <summary>The player's Zembos.</summary>
public class NFTS : Singleton<NFTS>
{
    public static string NFTS_MyZembos_URL => NFTConfig.RootUrl + "nfts:myZembos";

    public void NFTS_MyZembos(Action<NFTSMyZembosResult?>? callback, Component? mono) =>
        ServerCall.Get(NFTS_MyZembos_URL, null, token: true, callback, mono);
}
