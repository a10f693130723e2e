using NFT.API;
using Zembo.Engine.Core;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>Finds the record of the Zembo in use: its id from the server, then its entry in the player's list.</summary>
public static class ZemboInUse
{
    /// <summary>
    /// <paramref name="found"/> runs when the list arrives, with the matching record or null; not at all
    /// when either request fails. The id request runs on <paramref name="idRunner"/>, the list on <paramref name="listRunner"/>.
    /// </summary>
    public static void Find(Component? idRunner, Component? listRunner, Action<NFTSData?> found)
    {
        NFT.API.Game.Instance.Game_GetUsingZembo(inUse =>
        {
            if (inUse == null) return;
            var id = inUse.data ?? "";
            NFTS.Instance.NFTS_MyZembos(list =>
            {
                if (list is not { success: true }) return;
                found(list.data?.FirstOrDefault(z => z.ID == id));
            }, listRunner);
        }, idRunner);
    }
}
