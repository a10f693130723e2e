using Zembo.Engine.Core;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    public CoinCounter? coinCounter;

    // The coin and video cards of each upgrade, in the order of UpgradeKind.
    private readonly UpgradeCard?[] _coinCards = new UpgradeCard?[3];
    private readonly UpgradeCard?[] _videoCards = new UpgradeCard?[3];

    private void FindCards(SceneObject root)
    {
        coinCounter = root.Find("Top/Text_Coin")?.GetComponent<CoinCounter>();
        string[] names = ["Top/Button_AddLenght", "Top/Button_AddLenghtCoin", "Top/Button_AddBubbleCoin"];
        for (var i = 0; i < names.Length; i++)
        {
            _coinCards[i] = root.Find(names[i])?.GetComponent<UpgradeCard>();
            _videoCards[i] = root.Find(names[i] + "_AD")?.GetComponent<UpgradeCard>();
        }
    }

    /// <summary>The card of an upgrade that is on show now: the coin card when the coins reach its price, else the video card.</summary>
    internal UpgradeCard? ShownCard(UpgradeKind kind)
    {
        var i = (int)kind;
        return _coinCards[i] is { SceneObject.ActiveSelf: true } coin ? coin : _videoCards[i];
    }

    // Every payment moves the video cards' bars: the coins held against each price the coins do not reach yet.
    private void ShowCardProgress(GameData data)
    {
        for (var i = 0; i < _videoCards.Length; i++)
            if (_videoCards[i] is { SceneObject.ActiveSelf: true } card) card.ShowProgress(data.money, PriceOf(data, card.Kind));
    }

    private void CelebrateUpgrade(UpgradeKind kind) => ShownCard(kind)?.Celebrate(LevelOf(User.Instance.Data, kind));
}
