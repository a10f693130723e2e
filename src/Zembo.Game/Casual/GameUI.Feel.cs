using System.Globalization;
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    /// <summary>Coins that fly to the counter for a bubble, at most.</summary>
    public const int FlyingCoinsPerBubble = 3;

    public CoinFlight? coinFlight;
    public BombImpact? bombImpact;

    private int _levelEarned;
    private int _levelLost;
    private int _levelBombs;
    private bool _hintShown = true;

    private void BindFeel()
    {
        if (coinFlight != null) coinFlight.Arrived = PunchCoinIcon;
        if (winCelebration != null) winCelebration.ChestOpened = PayOutReward;
        PlayerProgress.Instance.GoalCompleted += OnGoalCompleted;
    }

    /// <summary>The line or a bubble paid <paramref name="coins"/>; a bubble sends coins flying from <paramref name="from"/>.</summary>
    internal void OnCoinsEarned(int coins, Vector2? from)
    {
        _levelEarned += coins;
        PlayerProgress.Instance.AddEarned(coins);
        if (from is { } at) coinFlight?.Launch(at, Math.Clamp(coins, 1, FlyingCoinsPerBubble));
    }

    /// <summary>A bomb worth <paramref name="coins"/> at <paramref name="at"/> took <paramref name="taken"/> (never more than there were): flash, shake and the loss floating up.</summary>
    internal void OnBombHit(Vector2 at, int coins, int taken)
    {
        _levelLost += taken;
        _levelBombs += 1;
        FlashCoinLoss();
        bombImpact?.Hit(at, "-" + coins.ToString(CultureInfo.InvariantCulture));
    }

    // The upgrade hint belongs to play: it stays due (and counts as showing) under the menu and the panels, but only shows in play.
    private void RefreshUpgradeHint()
    {
        if (upgradeGuide == null) return;
        var show = IsGame && !Paused && winUI is not { ActiveSelf: true } && loseUI is not { ActiveSelf: true };
        if (show == _hintShown) return;
        _hintShown = show;
        var children = upgradeGuide.Children;
        for (var i = 0; i < children.Count; i++) children[i].SetActive(show);
    }

    /// <summary>The hint's picture and text are on screen.</summary>
    internal bool UpgradeHintVisible =>
        upgradeGuide is { ActiveInHierarchy: true } && upgradeGuide.ChildCount > 0 && upgradeGuide.GetChild(0).ActiveSelf;
}
