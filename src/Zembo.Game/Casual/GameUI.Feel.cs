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
    public CountUp? winCount;
    public Text? Text_WinProgress;
    public Text? Text_WinLost;

    private int _levelEarned;
    private int _levelLost;
    private bool _hintShown = true;

    /// <summary>Coins the last cleared level earned, counted up on the win panel.</summary>
    public int LastClearEarned { get; private set; }

    /// <summary>Coins bombs took in the last cleared level, shown under its earnings.</summary>
    public int LastClearLost { get; private set; }

    private void BindFeel()
    {
        if (coinFlight != null) coinFlight.Arrived = PunchCoinIcon;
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
        FlashCoinLoss();
        bombImpact?.Hit(at, "-" + coins.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Fills the win panel: the level's coins count up, the progress record below them.</summary>
    internal void FillWinPanel()
    {
        if (winCount != null) winCount.Target = LastClearEarned;
        if (Text_WinLost != null)
            Text_WinLost.Value = LastClearLost > 0 ? string.Create(CultureInfo.InvariantCulture, $"−{LastClearLost} to bombs") : "";
        var p = PlayerProgress.Instance.Data;
        if (Text_WinProgress != null)
            Text_WinProgress.Value = string.Create(CultureInfo.InvariantCulture, $"Streak {p.streak}  ·  Best {p.bestStreak}  ·  {p.levelsCleared} cleared");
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
