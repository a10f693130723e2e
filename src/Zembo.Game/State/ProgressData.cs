namespace Zembo.Game.State;

/// <summary>What the player has done over all runs, kept beside the save record; field names are the stored keys.</summary>
public sealed class ProgressData
{
    public int levelsCleared;
    public int streak;
    public int bestStreak;
    public long coinsEarned;

    /// <summary>Levels timed out since the last clear: the order of layouts eases off while they pile up.</summary>
    public int timeOutsInARow;

    /// <summary>The most stars each layout was cleared with, layout 1 first; 0 for one never cleared.</summary>
    public int[] bestStars = new int[8];

    /// <summary>Today's three goals.</summary>
    public GoalsData goals = new();
}

/// <summary>The day's goals: the local date they were made for ("2026-01-31") and the three goals.</summary>
public sealed class GoalsData
{
    public string day = "";
    public List<GoalData> list = [];
}

/// <summary>One daily goal: what to do (<see cref="GoalKind"/> as a number), how much of it, how far the player got, and its coins.</summary>
public sealed class GoalData
{
    public GoalKind kind;
    public int target;
    public int progress;
    public int reward;
    public bool done;
}

/// <summary>What a daily goal asks for; stored as its number, so new kinds go at the end.</summary>
public enum GoalKind
{
    PopBubbles,
    ClearLevels,
    CleanClears,
    EarnCoins,
    CollectStars,
    ChainInOneStroke,
    BuyUpgrades,
    ReachStreak,
}
