/*
 * Checks the plan that reorders draw items so that equal textures follow one another, and the test
 * that decides whether the scissor must change. Items are added in painting order with a key,
 * bounds and a clip, and Order returns their indices in drawing order. Overlapping items must keep
 * their order, or one would be painted over the wrong one; unknown bounds count as overlapping
 * everything. Fixed cases pin down single rules, and seeded random scenes check them pair by pair.
 */
using Zembo.Desktop.Rendering;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Tests.Rendering;

public class DrawPlanTests
{
    /// <summary>
    /// The visible area in pixels, not to be confused with DrawPlan.Window, which limits how many
    /// items another may pass.
    /// </summary>
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    // Items: texture key and a box (x, y, w, h); a width of -1 means unknown bounds.
    public static TheoryData<string, (int Key, float X, float Y, float W, float H)[], int[]> Orders => new()
    {
        { "apart, alternating textures: grouped", [(1, 0, 0, 10, 10), (2, 50, 0, 10, 10), (1, 100, 0, 10, 10), (2, 150, 0, 10, 10)], [0, 2, 1, 3] },
        { "the later sprite covers the text under it: order kept", [(1, 0, 0, 10, 10), (2, 50, 0, 40, 10), (1, 60, 0, 10, 10)], [0, 1, 2] },
        { "touching edges count as overlap", [(1, 0, 0, 10, 10), (2, 20, 0, 10, 10), (1, 30, 0, 10, 10)], [0, 1, 2] },
        { "unknown bounds let nothing pass", [(1, 0, 0, 10, 10), (2, 0, 0, -1, 0), (1, 100, 0, 10, 10)], [0, 1, 2] },
        { "same texture overlapping each other keeps its order", [(1, 0, 0, 10, 10), (2, 100, 0, 10, 10), (1, 5, 5, 10, 10), (1, 8, 8, 10, 10)], [0, 2, 3, 1] },
        { "an item blocked by one waiting item blocks the same texture behind it",
            [(1, 0, 0, 10, 10), (2, 50, 0, 10, 10), (1, 55, 0, 10, 10), (1, 58, 0, 10, 10)], [0, 1, 2, 3] },
        { "lone items are never joined", [(DrawPlan.Alone, 0, 0, 10, 10), (2, 50, 0, 10, 10), (DrawPlan.Alone, 100, 0, 10, 10)], [0, 1, 2] },
    };

    /// <summary>
    /// In the first case item 2 shares key 1 with item 0 and touches nothing between them, so it
    /// moves up: 0, 2, 1, 3. In the second, item 2 starts at x = 60 inside item 1, which spans 50
    /// to 90, and so has to stay behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Items_are_grouped_by_texture_only_where_no_overlap_forbids_it(string why, (int Key, float X, float Y, float W, float H)[] items, int[] expected)
    {
        var plan = new DrawPlan();
        for (var i = 0; i < items.Length; i++)
        {
            var (key, x, y, w, h) = items[i];
            // A negative width in the case data becomes null, the plan's form of unknown bounds.
            plan.Add(i, key, w < 0 ? null : new RectF(x, y, w, h), Window);
        }
        Assert.True(expected.SequenceEqual(plan.Order().ToArray()), $"{why}: got {string.Join(",", plan.Order().ToArray())}");
    }

    [Fact]
    public void No_item_moves_further_than_the_window()
    {
        var plan = new DrawPlan();
        plan.Add(0, 1, new RectF(0, 0, 1, 1), Window);
        // Puts one item more than the limit between the two items of key 1. The rows at y = 0, 100
        // and 500 do not overlap, so it is the limit that holds the last item back.
        for (var i = 1; i <= DrawPlan.Window + 1; i++) plan.Add(i, 2, new RectF(10 * i, 100, 1, 1), Window);
        plan.Add(DrawPlan.Window + 2, 1, new RectF(0, 500, 1, 1), Window);
        Assert.Equal(Enumerable.Range(0, DrawPlan.Window + 3), plan.Order().ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_random_scenes_every_pair_that_overlaps_keeps_its_order_and_every_item_is_drawn_once(int seed)
    {
        // A fixed seed repeats the same scene on each run, so a failure can be reproduced.
        var random = new Random(seed);
        var plan = new DrawPlan();
        var boxes = new RectF?[300];
        for (var i = 0; i < boxes.Length; i++)
        {
            // About one box in forty is unknown, enough to put barriers into the scene without
            // stopping all grouping.
            boxes[i] = random.Next(40) == 0 ? null : new RectF(random.Next(500), random.Next(900), 5 + random.Next(80), 5 + random.Next(80));
            plan.Add(i, random.Next(3), boxes[i], Window);
        }
        var order = plan.Order().ToArray();
        // Sorted, the result must be exactly 0 to 299: nothing lost and nothing drawn twice.
        Assert.Equal(Enumerable.Range(0, boxes.Length), order.Order());
        // Inverts the order: order [0, 2, 1] gives item 2 position 1, so two items can be compared
        // by when they are drawn.
        var position = new int[order.Length];
        for (var p = 0; p < order.Length; p++) position[order[p]] = p;
        for (var a = 0; a < boxes.Length; a++)
        for (var b = a + 1; b < boxes.Length; b++)
        {
            // If either box is unknown the pair counts as overlapping; otherwise both are compared
            // after growing.
            var overlap = boxes[a] is not { } ra || boxes[b] is not { } rb || DrawPlan.Overlap(Grow(ra), Grow(rb));
            if (overlap) Assert.True(position[a] < position[b], $"items {a} and {b} overlap but were swapped");
        }
        // Counts how often the key changes between neighbours in drawing order. For 300 items it
        // must stay under 200, so a plan that merely kept the order safe by moving little would
        // not pass.
        Assert.True(order.Where((item, p) => p > 0 && plan[item].Key != plan[order[p - 1]].Key).Count() < boxes.Length * 2 / 3,
            "grouping by texture made no difference");

        // One pixel more on each side, so that boxes which only touch are held to their order as
        // well.
        static RectF Grow(RectF r) => new(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
    }

    // Current scissor (empty: none), the item's clip, its bounds (empty: unknown) and whether the scissor must change.
    public static TheoryData<string, int[], int[], float[], bool> Scissors => new()
    {
        { "already the item's clip", [10, 10, 100, 100], [10, 10, 100, 100], [0, 0, 500, 500], false },
        { "no scissor, the item well inside the canvas area", [], [0, 0, 540, 960], [20, 20, 50, 50], false },
        { "inside both the mask in force and its own clip", [0, 0, 200, 200], [10, 10, 100, 100], [20, 20, 50, 50], false },
        { "its own mask cuts it", [], [10, 10, 100, 100], [50, 50, 100, 30], true },
        { "the mask in force would cut it", [0, 0, 60, 60], [0, 0, 540, 960], [50, 50, 100, 30], true },
        { "unknown bounds", [], [0, 0, 540, 960], [], true },
        { "wholly off the window: nothing to cut", [0, 0, 10, 10], [0, 0, 540, 960], [600, 100, 50, 50], false },
        { "partly off the window, the rest inside both", [400, 0, 140, 960], [0, 0, 540, 960], [500, 100, 100, 50], false },
    };

    /// <summary>
    /// A scissor ending at 60 would cut an item reaching to 150, so it must change. An item from
    /// 500 to 600 is judged only by its visible part up to 540, and one starting at 600 has none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scissors))]
    public void The_scissor_changes_only_when_the_one_in_force_or_the_items_own_would_cut_it(string why, int[] current, int[] clip, float[] bounds, bool expected)
    {
        var plan = new DrawPlan();
        // Empty bounds mean unknown, but the clip needs its four numbers: an empty one would make
        // Value throw.
        plan.Add(0, 1, bounds.Length == 0 ? null : new RectF(bounds[0], bounds[1], bounds[2], bounds[3]), Rect(clip)!.Value);
        Assert.True(expected == DrawPlan.NeedsScissor(Rect(current), plan[0], Window), why);

        static PixelRect? Rect(int[] r) => r.Length == 0 ? null : new PixelRect(r[0], r[1], r[2], r[3]);
    }
}
