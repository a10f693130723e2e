/*
 * Checks how LevelCurve chooses layouts and variants from a ProgressData record. Each test builds
 * a curve on a seeded Random, so a run repeats exactly, and feeds it a record whose clears and
 * time-outs in a row decide the pool of layouts. One curve has to serve a whole run of picks,
 * because rounds and the ban on repeats span several calls.
 */
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>The order of layouts and variants follows the record: simple ones first, harder ones mixed in, all eight evenly later.</summary>
public sealed class LevelCurveTests
{
    private static List<int> Picks(ProgressData record, int count, int seed = 7)
    {
        // One curve makes all the picks; a new curve per pick would lose the round in progress.
        var curve = new LevelCurve(new Random(seed));
        return Enumerable.Range(0, count).Select(_ => curve.Next(record)).ToList();
    }

    /// <summary>
    /// Pairs each pick with its follower, so a repeat across the border of two rounds is caught
    /// too.
    /// </summary>
    private static void NeverTwiceInARow(List<int> picks) =>
        Assert.All(picks.Zip(picks.Skip(1)), p => Assert.NotEqual(p.First, p.Second));

    [Theory]
    [InlineData(0, 0, new[] { 1, 2, 3 })]
    [InlineData(3, 0, new[] { 1, 2, 3 })]
    [InlineData(4, 0, new[] { 1, 2, 3, 5, 7 })]
    [InlineData(9, 0, new[] { 1, 2, 3, 5, 7 })]
    [InlineData(10, 0, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(10, 3, new[] { 1, 2, 3, 5, 7 })]
    [InlineData(12, 5, new[] { 1, 2, 3 })]
    public void Each_round_holds_every_layout_the_record_reaches_once_and_none_comes_twice_in_a_row(int cleared, int timeOuts, int[] pool)
    {
        var record = new ProgressData { levelsCleared = cleared, timeOutsInARow = timeOuts };

        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            // Six full rounds: a pool of three gives 18 picks, cut below into six chunks of three.
            var picks = Picks(record, pool.Length * 6, seed);
            NeverTwiceInARow(picks);
            // Sorting the round drops its order, so the pools in the test data must be listed in
            // ascending order.
            foreach (var round in picks.Chunk(pool.Length)) Assert.Equal(pool, round.Order());
        }
    }

    [Fact]
    public void A_new_players_first_minutes_bring_the_three_simple_layouts_in_turn_not_one_row_again_and_again()
    {
        var record = new ProgressData();
        var curve = new LevelCurve(new Random(11));
        var seen = new List<int>();
        for (var clear = 0; clear < 20; clear++)
        {
            seen.Add(curve.Next(record));
            record.levelsCleared += 1;
        }

        Assert.Equal([1, 2, 3], seen.Take(3).Order());
        Assert.True(seen.Take(10).Count(l => l == 1) <= 4, string.Join(",", seen));
        // The first four picks were made with 0 to 3 clears, too few for layouts 5 and 7.
        Assert.Contains(seen.Skip(4), l => l is 5 or 7);
        Assert.Contains(seen.Skip(10), l => l is 4 or 6 or 8);
        NeverTwiceInARow(seen);
    }

    [Fact]
    public void Layouts_come_as_drawn_or_mirrored_at_first_and_moved_more_as_the_player_goes_on()
    {
        var curve = new LevelCurve(new Random(3));
        // Largest shift in 200 draws as a share of the allowed maximum: 0 means no draw moved the
        // level, 1 means the full MaxShift was reached on one axis.
        float Reach(int cleared) => Enumerable.Range(0, 200).Select(_ => curve.Variant(new ProgressData { levelsCleared = cleared }))
            .Max(v => Math.Max(Math.Abs(v.Shift.X) / LevelVariant.MaxShift.X, v.Shift.Y / LevelVariant.MaxShift.Y));
        var mirrored = Enumerable.Range(0, 200).Count(_ => curve.Variant(new ProgressData()).Mirror);

        Assert.Equal(0, Reach(0));
        Assert.InRange(Reach(LevelCurve.MiddleFrom), 0.3f, 0.5f);
        Assert.InRange(Reach(LevelCurve.AllFrom), 0.8f, 1f);
        // About half of 200 draws should be mirrored; the wide range leaves room for chance.
        Assert.InRange(mirrored, 60, 140);
    }
}
