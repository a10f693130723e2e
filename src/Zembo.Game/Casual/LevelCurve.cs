using System.Numerics;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The order in which the eight layouts and their variants come, from the player's record: a new player
/// meets the simplest three in turn, then the middle two mixed in, then all eight, each once per round in
/// a shuffled order (so over time every layout comes as often as the others); a run of time-outs eases the
/// order back. Layouts come as drawn at first and mirrored and moved more as the player goes on. No layout
/// comes twice in a row. The layouts and their rules stay as they are: only the order varies.
/// </summary>
public sealed class LevelCurve(Random random)
{
    /// <summary>The layouts from the simplest: the row, the ring round one bomb, the zigzag; the X and the two columns; the mined grid, the heart and the spiral.</summary>
    public static readonly int[][] Tiers = [[1, 2, 3], [5, 7], [4, 6, 8]];

    /// <summary>Clears after which the middle tier, then the last, join the round.</summary>
    public const int MiddleFrom = 4, AllFrom = 10;

    private readonly List<int> _round = [];
    private int _last;

    /// <summary>How far the player has come: clears, less two for each time-out since the last clear.</summary>
    public static int Experience(ProgressData p) => Math.Max(0, p.levelsCleared - 2 * p.timeOutsInARow);

    /// <summary>The layouts the next round is drawn from.</summary>
    public static IEnumerable<int> Pool(ProgressData p)
    {
        var e = Experience(p);
        var tiers = e < MiddleFrom ? 1 : e < AllFrom ? 2 : Tiers.Length;
        return Tiers.Take(tiers).SelectMany(t => t);
    }

    public int Next(ProgressData p)
    {
        var pool = Pool(p).ToList();
        // A layout left in the round that the record no longer reaches (after time-outs) goes with the round.
        if (_round.Exists(l => !pool.Contains(l))) _round.Clear();
        if (_round.Count == 0) Refill(pool);
        var pick = _round[^1];
        _round.RemoveAt(_round.Count - 1);
        _last = pick;
        return pick;
    }

    /// <summary>A layout was made without the curve (the drawing guide's): the next round does not open with it.</summary>
    public void Played(int layout) => _last = layout;

    private void Refill(List<int> pool)
    {
        _round.AddRange(pool);
        for (var i = _round.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (_round[i], _round[j]) = (_round[j], _round[i]);
        }
        // The round is taken from its end: the layout just played does not come first.
        if (_round.Count > 1 && _round[^1] == _last) (_round[0], _round[^1]) = (_round[^1], _round[0]);
    }

    /// <summary>As drawn or mirrored for a new player, moved a little from the middle tier on, fully later.</summary>
    public LevelVariant Variant(ProgressData p)
    {
        var e = Experience(p);
        var reach = e < MiddleFrom ? 0f : e < AllFrom ? 0.5f : 1f;
        var shift = new Vector2((float)(random.NextDouble() * 2 - 1) * LevelVariant.MaxShift.X,
            (float)random.NextDouble() * LevelVariant.MaxShift.Y) * reach;
        return new LevelVariant(random.Next(2) == 1, shift);
    }
}
