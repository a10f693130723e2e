using System.Globalization;

namespace Zembo.Game.State;

/// <summary>
/// The daily goals' rules: which three goals a day brings (the same for every run of that day), what counts
/// towards each, and what each says. The goals live in the progress record; this class only reads and moves them.
/// </summary>
public static class DailyGoals
{
    /// <summary>Goals a day brings.</summary>
    public const int PerDay = 3;

    // For each kind: the amounts a day may ask for, and the coins each amount pays.
    private static readonly (GoalKind Kind, int[] Targets, int[] Rewards)[] Table =
    [
        (GoalKind.PopBubbles, [60, 100, 150], [120, 200, 300]),
        (GoalKind.ClearLevels, [4, 6, 10], [120, 180, 300]),
        (GoalKind.CleanClears, [2, 3, 5], [150, 220, 350]),
        (GoalKind.EarnCoins, [150, 250, 400], [100, 150, 250]),
        (GoalKind.CollectStars, [6, 10, 15], [120, 200, 300]),
        (GoalKind.ChainInOneStroke, [3, 4, 5], [100, 160, 250]),
        (GoalKind.BuyUpgrades, [1, 2, 3], [100, 200, 300]),
        (GoalKind.ReachStreak, [3, 5, 8], [120, 200, 320]),
    ];

    /// <summary>The kinds whose progress is the best reached today rather than a running count.</summary>
    public static bool IsBest(GoalKind kind) => kind is GoalKind.ChainInOneStroke or GoalKind.ReachStreak;

    public static string DayOf(DateTime local) => local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Gives <paramref name="goals"/> the day's three goals, unless they already are that day's.</summary>
    /// <returns>Whether new goals were made.</returns>
    public static bool Roll(GoalsData goals, DateTime local)
    {
        var day = DayOf(local);
        if (goals.day == day && goals.list.Count == PerDay) return false;
        goals.day = day;
        goals.list = Pick(DateOnly.FromDateTime(local).DayNumber);
        return true;
    }

    /// <summary>Three different kinds for the day numbered <paramref name="dayNumber"/>, each at one of its amounts.</summary>
    public static List<GoalData> Pick(int dayNumber)
    {
        // A small mixing step of our own: the same day gives the same goals on every machine and runtime.
        var state = (uint)dayNumber * 2654435761u + 0x9E3779B9u;
        uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        var kinds = Enumerable.Range(0, Table.Length).ToList();
        var list = new List<GoalData>(PerDay);
        for (var i = 0; i < PerDay; i++)
        {
            var at = (int)(Next() % (uint)kinds.Count);
            var (kind, targets, rewards) = Table[kinds[at]];
            kinds.RemoveAt(at);
            var step = (int)(Next() % (uint)targets.Length);
            list.Add(new GoalData { kind = kind, target = targets[step], reward = rewards[step] });
        }
        return list;
    }

    /// <summary>Counts <paramref name="amount"/> towards the goals of <paramref name="kind"/>; the goal it completes, if any.</summary>
    public static GoalData? Advance(GoalsData goals, GoalKind kind, int amount)
    {
        var list = goals.list;
        for (var i = 0; i < list.Count; i++)
        {
            var goal = list[i];
            if (goal.kind != kind || goal.done || amount <= 0) continue;
            goal.progress = IsBest(kind) ? Math.Max(goal.progress, amount) : (int)Math.Min((long)goal.progress + amount, goal.target);
            if (goal.progress < goal.target) continue;
            goal.progress = goal.target;
            goal.done = true;
            return goal;
        }
        return null;
    }

    /// <summary>What the goal asks, as the menu and the callout say it.</summary>
    public static string Describe(GoalData goal)
    {
        var n = goal.target.ToString(CultureInfo.InvariantCulture);
        return goal.kind switch
        {
            GoalKind.PopBubbles => $"Pop {n} bubbles",
            GoalKind.ClearLevels => $"Clear {n} levels",
            GoalKind.CleanClears => $"Clear {n} levels without a bomb",
            GoalKind.EarnCoins => $"Earn {n} coins",
            GoalKind.CollectStars => $"Collect {n} stars",
            GoalKind.ChainInOneStroke => $"Pop {n} bubbles in one stroke",
            GoalKind.BuyUpgrades => goal.target == 1 ? "Buy an upgrade" : $"Buy {n} upgrades",
            _ => $"Reach a streak of {n}",
        };
    }
}
