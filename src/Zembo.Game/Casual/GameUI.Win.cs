using System.Globalization;
using System.Numerics;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    /// <summary>Seconds left on the level clock at the clear that earn three and two stars; any clear earns one.</summary>
    public const float ThreeStarSeconds = 5f, TwoStarSeconds = 2f;

    /// <summary>Coins that fly from an opened chest or a completed goal to the counter.</summary>
    public const int RewardCoinsFlying = 8;

    public CountUp? winCount;
    public Text? Text_WinProgress;
    public Text? Text_WinLost;
    public Text? Text_StarHint;
    public WinCelebration? winCelebration;
    public ChainCallouts? chainCallouts;

    /// <summary>Coins the last cleared level earned, counted up on the win panel.</summary>
    public int LastClearEarned { get; private set; }

    /// <summary>Coins bombs took in the last cleared level, shown under its earnings.</summary>
    public int LastClearLost { get; private set; }

    /// <summary>What the last clear added to the record: stars, the layout's best before, the chest.</summary>
    public ClearRecord LastClear { get; private set; }

    public static int StarsFor(float secondsLeft) => secondsLeft >= ThreeStarSeconds ? 3 : secondsLeft >= TwoStarSeconds ? 2 : 1;

    // Counted the moment the last bubble pops: the clock left, the layout, and whether a bomb was touched.
    private void RecordClear()
    {
        LastClearEarned = _levelEarned;
        LastClearLost = _levelLost;
        LastClear = PlayerProgress.Instance.RecordClear(CurrentLayout, StarsFor(LevelSeconds - _time), _levelBombs == 0);
        Sound.Instance.PlaySound(SoundClips.Clear, 1f);
    }

    /// <summary>Fills the win panel: the stars, the level's coins counting up, the chest and the record below them.</summary>
    internal void FillWinPanel()
    {
        var clear = LastClear;
        if (winCount != null) winCount.Target = LastClearEarned;
        if (Text_WinLost != null)
            Text_WinLost.Value = LastClearLost > 0 ? string.Create(CultureInfo.InvariantCulture, $"−{LastClearLost} to bombs") : "";
        if (Text_StarHint != null) Text_StarHint.Value = StarHint(clear);
        winCelebration?.Play(clear.Stars, clear.Chest, clear.Streak);
        var p = PlayerProgress.Instance.Data;
        if (Text_WinProgress != null)
            Text_WinProgress.Value = string.Create(CultureInfo.InvariantCulture, $"Streak {p.streak}  ·  Best {p.bestStreak}  ·  {p.levelsCleared} cleared");
    }

    private static string StarHint(ClearRecord clear) => clear switch
    {
        { Stars: 3, NewBest: true } => "Three stars! A new best for this layout",
        { NewBest: true, PreviousBest: > 0 } => "A new best for this layout!",
        { Stars: < 3 } => string.Create(CultureInfo.InvariantCulture, $"Clear with {ThreeStarSeconds:0} s left for three stars"),
        _ => "Three stars!",
    };

    // A chest's or a goal's coins are in the record already; the counter counts up to them as the coins fly in.
    private void PayOutReward(Vector2 from)
    {
        coinFlight?.Launch(from, RewardCoinsFlying);
        coinCounter?.RollTo(User.Instance.Data.money);
        RefreshMoney();
    }

    private void OnGoalCompleted(GoalData goal)
    {
        ShowNotice(string.Create(CultureInfo.InvariantCulture, $"GOAL DONE: {DailyGoals.Describe(goal)}  +{goal.reward}"));
        Sound.Instance.PlaySound(SoundClips.Goal, 1f);
        var at = notice?.Transform.WorldPosition ?? Vector3.Zero;
        PayOutReward(new Vector2(at.X, at.Y));
    }
}
