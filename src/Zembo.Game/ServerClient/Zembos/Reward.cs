using Zembo.Game.App;

namespace NFT.API;

/// <summary>Reward records of the game area; the server has the key, the app makes no call with it.</summary>
public class Reward : Singleton<Reward>
{
    public static string Game_RewardRecords_URL => NFTConfig.RootUrl + "game:rewardRecords";
}
