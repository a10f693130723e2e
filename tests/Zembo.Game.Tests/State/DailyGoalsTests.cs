/*
 * Checks the daily goals through four static operations of DailyGoals: Pick draws three goals from
 * a day number, Roll puts a day's goals into a GoalsData, Advance counts play towards them and
 * Describe words them. Progress lives in the GoalsData object, which the tests build themselves,
 * so no game host is needed. Dates and day numbers are passed in, which keeps the results
 * independent of the clock.
 */
using Zembo.Game.State;

namespace Zembo.Game.Tests.State;

/// <summary>The day's three goals: the same all day on every machine, new the next, counted by their own rule.</summary>
public sealed class DailyGoalsTests
{
    [Fact]
    public void A_day_brings_three_different_goals_the_same_on_every_run_and_the_days_vary()
    {
        var first = DailyGoals.Pick(739_000);
        var again = DailyGoals.Pick(739_000);

        Assert.Equal(3, first.Count);
        Assert.Equal(3, first.Select(g => g.kind).Distinct().Count());
        // Compares kind, target and reward as value tuples in order, so the two picks may be
        // separate objects.
        Assert.Equal(first.Select(g => (g.kind, g.target, g.reward)), again.Select(g => (g.kind, g.target, g.reward)));
        Assert.All(first, g => Assert.True(g.target > 0 && g.reward > 0 && g.progress == 0 && !g.done));
        var month = Enumerable.Range(739_000, 30).Select(DailyGoals.Pick).ToList();
        // Thirty days give 90 goals, among which at least six kinds must turn up.
        Assert.True(month.SelectMany(d => d.Select(g => g.kind)).Distinct().Count() >= 6);
        // The joined text keeps the order of the kinds, so the same three in another order count
        // as a different day.
        Assert.True(month.Select(d => string.Join(",", d.Select(g => g.kind))).Distinct().Count() >= 15);
    }

    [Fact]
    public void Goals_keep_their_progress_through_the_day_and_a_new_day_replaces_them()
    {
        var goals = new GoalsData();
        var morning = new DateTime(2026, 3, 2, 8, 0, 0);
        // A fresh GoalsData holds no day yet, so the first Roll fills it and reports true.
        Assert.True(DailyGoals.Roll(goals, morning));
        goals.list[0].progress = 2;

        // 08:00 plus 15 hours is 23:00 on the same date; one hour more is midnight, where the day
        // changes.
        Assert.False(DailyGoals.Roll(goals, morning.AddHours(15)));
        Assert.Equal(2, goals.list[0].progress);
        Assert.True(DailyGoals.Roll(goals, morning.AddHours(16)));
        Assert.Equal("2026-03-03", goals.day);
        Assert.All(goals.list, g => Assert.Equal(0, g.progress));
    }

    [Theory]
    [InlineData(GoalKind.PopBubbles, new[] { 1, 1, 1 }, 3, true)]
    [InlineData(GoalKind.EarnCoins, new[] { 40, 40, 40 }, 100, true)]
    [InlineData(GoalKind.EarnCoins, new[] { 40, 40 }, 80, false)]
    [InlineData(GoalKind.ChainInOneStroke, new[] { 2, 4, 3 }, 4, true)]
    [InlineData(GoalKind.ChainInOneStroke, new[] { 2, 3, 3 }, 3, false)]
    [InlineData(GoalKind.ReachStreak, new[] { 1, 2, 1, 2 }, 2, false)]
    public void Counted_goals_add_up_best_goals_keep_the_best_and_a_goal_completes_once(GoalKind kind, int[] amounts, int progress, bool done)
    {
        // Targets that match the rows above: three amounts of 40 coins make 120 but progress stops
        // at 100, while strokes of 2, 4 and 3 keep the best, 4.
        var target = kind switch { GoalKind.EarnCoins => 100, GoalKind.PopBubbles => 3, _ => 4 };
        var goals = new GoalsData { list = [new GoalData { kind = kind, target = target, reward = 50 }, new GoalData { kind = GoalKind.BuyUpgrades, target = 1 }] };
        // Advance returns the goal on the call that completes it and null otherwise. ToList makes
        // the calls happen here, before progress is read.
        var completions = amounts.Select(a => DailyGoals.Advance(goals, kind, a)).Where(g => g != null).ToList();

        Assert.Equal(progress, goals.list[0].progress);
        Assert.Equal(done, goals.list[0].done);
        Assert.Equal(done ? 1 : 0, completions.Count);
        if (done) Assert.Null(DailyGoals.Advance(goals, kind, 1000));
        // The second goal is of another kind, so it must stay untouched by these calls.
        Assert.Equal(0, goals.list[1].progress);
    }

    [Theory]
    [InlineData(GoalKind.PopBubbles, 100, "Pop 100 bubbles")]
    [InlineData(GoalKind.CleanClears, 3, "Clear 3 levels without a bomb")]
    [InlineData(GoalKind.BuyUpgrades, 1, "Buy an upgrade")]
    [InlineData(GoalKind.BuyUpgrades, 2, "Buy 2 upgrades")]
    [InlineData(GoalKind.ChainInOneStroke, 4, "Pop 4 bubbles in one stroke")]
    [InlineData(GoalKind.ReachStreak, 5, "Reach a streak of 5")]
    public void Each_goal_says_what_it_asks(GoalKind kind, int target, string text) =>
        Assert.Equal(text, DailyGoals.Describe(new GoalData { kind = kind, target = target }));
}
