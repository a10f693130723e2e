/*
 * Checks which items are left out of drawing because a later opaque item covers them. Hide builds
 * a DrawPlan and a matching array of cover rectangles from a short list of items, runs
 * Occlusion.Hide on them and returns a flag per item together with the covers found. Items stand
 * in drawing order, so a later one lies on top of an earlier one.
 */
using Zembo.Desktop.Rendering;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Tests.Rendering;

public class OcclusionTests
{
    /// <summary>
    /// The same window twice, as the float rectangle given to Occlusion and as the pixel scissor of
    /// items without their own; the two must agree.
    /// </summary>
    private static readonly RectF Window = new(0, 0, 540, 960);
    private static readonly PixelRect WholeWindow = new(0, 0, 540, 960);

    /// <summary>An item in drawing order: its bounds, whether it is an opaque cover, and its scissor.</summary>
    public sealed record Item(RectF? Bounds, bool Opaque = false, (int X, int Y, int Width, int Height)? Clip = null);

    private static (bool[] Hidden, List<RectF> Covers) Hide(params Item[] items)
    {
        var plan = new DrawPlan();
        // Indexed like the items. An entry stays null when the item covers nothing, being
        // translucent or of unknown extent.
        var coverOf = new RectF?[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var clip = items[i].Clip is { } c ? new PixelRect(c.X, c.Y, c.Width, c.Height) : WholeWindow;
            plan.Add(i, 2, items[i].Bounds, clip);
            // An opaque item covers only what its scissor lets through: 540x960 cut to a height of
            // 400 hides an item at y 10 but not one at y 500.
            if (items[i].Opaque && items[i].Bounds is { } b)
                coverOf[i] = UiRenderer.Intersect(b, new RectF(clip.X, clip.Y, clip.Width, clip.Height));
        }
        var hidden = new bool[items.Length];
        var covers = new List<RectF>();
        Occlusion.Hide(plan, coverOf, Window, hidden, covers);
        return (hidden, covers);
    }

    /// <summary>
    /// Each row gives a description, the items and the expected hidden flag of each. An item from x
    /// 500 to 530 passes the cover's edge at 520 and stays; one from 500 to 600 is hidden by a
    /// full-window cover, as only its part up to 540 could be seen. Covers are not joined: an item
    /// from x 260 to 280 stays under covers meeting at 270, since neither holds it alone.
    /// </summary>
    public static TheoryData<string, Item[], bool[]> Cases => new()
    {
        { "a full-window background hides the one under it", [new(new RectF(0, 0, 540, 960), true), new(new RectF(0, 0, 540, 960), true)], [true, false] },
        { "a translucent layer hides nothing", [new(new RectF(10, 10, 100, 100)), new(new RectF(0, 0, 540, 960))], [false, false] },
        { "what sticks out of the cover stays", [new(new RectF(500, 10, 30, 100)), new(new RectF(0, 0, 520, 960), true)], [false, false] },
        { "what sticks out only off the window is hidden", [new(new RectF(500, 10, 100, 100)), new(new RectF(0, 0, 540, 960), true)], [true, false] },
        { "a cover drawn first hides nothing drawn after it", [new(new RectF(0, 0, 540, 960), true), new(new RectF(10, 10, 50, 50))], [false, false] },
        { "a cover cut by its scissor covers only what the scissor lets through",
            [new(new RectF(10, 10, 50, 50)), new(new RectF(10, 500, 50, 50)), new(new RectF(0, 0, 540, 960), true, (0, 0, 540, 400))],
            [true, false, false] },
        { "an item whose scissor keeps it inside the cover is hidden",
            [new(new RectF(0, 300, 540, 300), false, (0, 300, 540, 100)), new(new RectF(0, 0, 540, 400), true)], [true, false] },
        { "an item off the window is hidden", [new(new RectF(600, 10, 50, 50)), new(new RectF(0, 0, 10, 10))], [true, false] },
        { "an item of unknown extent (particles) is never hidden", [new((RectF?)null), new(new RectF(0, 0, 540, 960), true)], [false, false] },
        { "two covers side by side each hide what is under them alone",
            [new(new RectF(10, 10, 20, 20)), new(new RectF(300, 10, 20, 20)), new(new RectF(260, 0, 20, 40)), new(new RectF(0, 0, 270, 960), true), new(new RectF(270, 0, 270, 960), true)],
            [true, true, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_under_a_later_opaque_item_are_left_out(string what, Item[] items, bool[] hidden)
    {
        Assert.True(hidden.SequenceEqual(Hide(items).Hidden), what);
    }

    [Fact]
    public void The_covers_found_tell_whether_an_area_needs_drawing_under_them()
    {
        var (_, covers) = Hide(new Item(new RectF(0, 100, 540, 860), true), new Item(new RectF(0, 0, 540, 100), true));

        // The two covers fill the window between them, but neither does alone, so the answer is
        // false. The area below, y 120 to 920, lies wholly within the first cover, which spans 100
        // to 960.
        Assert.False(Occlusion.AnyHolds(covers, Window));
        Assert.True(Occlusion.AnyHolds(covers, new RectF(0, 120, 540, 800)));
    }
}
