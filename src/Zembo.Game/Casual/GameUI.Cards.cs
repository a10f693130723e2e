using Zembo.Engine.Core;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    public CoinCounter? coinCounter;

    /// <summary>The coin and video cards of each upgrade, in the order of <see cref="UpgradeKind"/>.</summary>
    public UpgradeCard?[] coinCards = [], videoCards = [];

    /// <summary>The card of an upgrade that is on show now: the coin card when the coins reach its price, else the video card.</summary>
    internal UpgradeCard? ShownCard(UpgradeKind kind)
    {
        var i = (int)kind;
        if (i >= coinCards.Length || i >= videoCards.Length) return null;
        return coinCards[i] is { SceneObject.ActiveSelf: true } coin ? coin : videoCards[i];
    }

    // Every payment moves the video cards' bars: the coins held against each price the coins do not reach yet.
    private void ShowCardProgress(GameData data)
    {
        for (var i = 0; i < videoCards.Length; i++)
            if (videoCards[i] is { SceneObject.ActiveSelf: true } card) card.ShowProgress(data.money, PriceOf(data, card.Kind));
    }

    private void CelebrateUpgrade(UpgradeKind kind) => ShownCard(kind)?.Celebrate(LevelOf(User.Instance.Data, kind));
}
