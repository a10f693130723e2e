using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>The level-result hook, <c>NFTServer.GameResult</c>, kept with the result panel it opens.</summary>
public static class LevelResult
{
    extension(NFTServer)
    {
        /// <summary>
        /// Shows what the Zembo in use earned for the level just played and runs <paramref name="callback"/>
        /// when the player leaves; a player who is not logged in goes on at once.
        /// </summary>
        public static void GameResult(Action? callback)
        {
            if (NFTServer.Instance.LoginData == null)
            {
                callback?.Invoke();
                return;
            }
            var panel = NftPanels.Find<NFT_Result>(NFT_Result.Path);
            if (panel == null)
            {
                callback?.Invoke();
                return;
            }
            panel.OnComplete = callback;
            panel.Show();
        }
    }
}
