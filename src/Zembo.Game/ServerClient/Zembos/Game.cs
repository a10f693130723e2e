/*
 * Wraps four server requests, each joining a URL property to a ServerCall with token: true and
 * passing the caller's callback and component through. The result may be null, so callbacks must
 * handle that.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;

namespace NFT.API;

/// <summary>The Zembo in use, a level's earnings and stamina.</summary>
public class Game : Singleton<Game>
{
    /// <summary>
    /// Built on each read, so a changed RootUrl reaches the next call; no separator is added before
    /// the key.
    /// </summary>
    public static string Game_GetUsingZembo_URL => NFTConfig.RootUrl + "game:getUsingZembo";
    public static string Game_SetUsingZembo_URL => NFTConfig.RootUrl + "game:setUsingZembo";
    public static string Game_EarnedCalculation_URL => NFTConfig.RootUrl + "game:earnedCalculation";
    public static string Game_Stamina_URL => NFTConfig.RootUrl + "game:stamina";

    public void Game_GetUsingZembo(Action<GameGetUsingZemboResult?>? callback, Component? mono) =>
        ServerCall.Get(Game_GetUsingZembo_URL, null, token: true, callback, mono);

    /// <summary>
    /// The zembo argument is the only field posted.
    /// </summary>
    public void Game_SetUsingZembo(string zembo, Action<GameSetUsingZemboResult?>? callback, Component? mono) =>
        ServerCall.Post(Game_SetUsingZembo_URL, [new("zembo", zembo)], token: true, callback, mono);

    /// <summary>
    /// Posts no fields, so the caller supplies no level or amount.
    /// </summary>
    public void Game_EarnedCalculation(Action<GameEarnedCalculationResult?>? callback, Component? mono) =>
        ServerCall.Post(Game_EarnedCalculation_URL, null, token: true, callback, mono);

    public void Game_Stamina(Action<GameStaminaResult?>? callback, Component? mono) =>
        ServerCall.Get(Game_Stamina_URL, null, token: true, callback, mono);
}
