using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Owns the progress record: levels cleared, the run of levels cleared without a time-out (and the best
/// such run), every coin ever earned, the best stars of each layout and the day's goals. Coins and pops
/// are counted in memory and stored with the next level's end or when play pauses, so paying frames do
/// not write a second record.
/// </summary>
public sealed class PlayerProgress : MonoSingleton<PlayerProgress>
{
    public const string KeySuffix = "_PROGRESS";

    /// <summary>Every fifth clear in a row opens a chest.</summary>
    public const int ChestEvery = 5;

    private ProgressData _data = new();

    public ProgressData Data => _data;

    /// <summary>The local time, for the day's goals; tests set another clock.</summary>
    internal static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>A goal was just completed and its coins paid.</summary>
    public event Action<GoalData>? GoalCompleted;

    protected override void Awake()
    {
        base.Awake();
        _data = StoredRecord.Load<ProgressData>(KeySuffix);
        if (_data.bestStars.Length < 8) Array.Resize(ref _data.bestStars, 8);
        _data.goals ??= new GoalsData();
        DailyGoals.Roll(_data.goals, Clock());
    }

    public void save() => StoredRecord.Save(KeySuffix, _data);

    // Coins earned since the last level's end are stored when the game shuts down.
    protected override void OnDestroy()
    {
        if (IsTheInstance && Project.Instance != null) save();
        base.OnDestroy();
    }

    /// <summary>Makes the day's goals if the day has turned since they were made; true when it had.</summary>
    public bool RollGoals()
    {
        if (!DailyGoals.Roll(_data.goals, Clock())) return false;
        save();
        return true;
    }

    /// <summary>Stars of every layout at their best, added up.</summary>
    public int StarsTotal
    {
        get
        {
            var n = 0;
            foreach (var s in _data.bestStars) n += s;
            return n;
        }
    }

    public void AddEarned(int coins)
    {
        if (coins <= 0) return;
        _data.coinsEarned += coins;
        Advance(GoalKind.EarnCoins, coins);
    }

    /// <summary>A bubble popped, the <paramref name="chain"/>th of its stroke.</summary>
    public void RecordPop(int chain)
    {
        Advance(GoalKind.PopBubbles, 1);
        Advance(GoalKind.ChainInOneStroke, chain);
    }

    public void RecordUpgrade()
    {
        Advance(GoalKind.BuyUpgrades, 1);
        save();
    }

    /// <summary>
    /// Counts a clear of <paramref name="layout"/> (1 to 8) with <paramref name="stars"/>; <paramref name="clean"/>
    /// when no bomb was touched. Every fifth clear in a row pays a chest, straight into the coins.
    /// </summary>
    public ClearRecord RecordClear(int layout, int stars, bool clean)
    {
        RollGoals();
        _data.levelsCleared += 1;
        _data.streak += 1;
        _data.timeOutsInARow = 0;
        if (_data.streak > _data.bestStreak) _data.bestStreak = _data.streak;
        var best = layout >= 1 && layout <= _data.bestStars.Length ? _data.bestStars[layout - 1] : 0;
        if (stars > best && layout >= 1 && layout <= _data.bestStars.Length) _data.bestStars[layout - 1] = stars;
        Advance(GoalKind.ClearLevels, 1);
        if (clean) Advance(GoalKind.CleanClears, 1);
        Advance(GoalKind.CollectStars, stars);
        Advance(GoalKind.ReachStreak, _data.streak);
        // After the goals, so the counter a goal's coins count up leaves the chest's for the chest's opening.
        var chest = _data.streak % ChestEvery == 0 ? ChestCoins(_data.streak) : 0;
        if (chest > 0) User.Instance.ChangeMoney(chest);
        save();
        return new ClearRecord(stars, best, chest, _data.streak);
    }

    /// <summary>Coins of the chest that a run of <paramref name="streak"/> clears opens: more for longer runs, up to 500.</summary>
    public static int ChestCoins(int streak) => Math.Min(100 * (streak / ChestEvery), 500);

    public void RecordTimeOut()
    {
        _data.streak = 0;
        _data.timeOutsInARow += 1;
        save();
    }

    // A completed goal pays its coins at once and is stored; the screen hears of it to show it.
    private void Advance(GoalKind kind, int amount)
    {
        var done = DailyGoals.Advance(_data.goals, kind, amount);
        if (done == null) return;
        User.Instance.ChangeMoney(done.reward);
        save();
        GoalCompleted?.Invoke(done);
    }
}

/// <summary>What a clear added up to: its stars and the layout's best before it, the chest's coins (0 for none) and the run it extends.</summary>
public readonly record struct ClearRecord(int Stars, int PreviousBest, int Chest, int Streak)
{
    public bool NewBest => Stars > PreviousBest;
}
