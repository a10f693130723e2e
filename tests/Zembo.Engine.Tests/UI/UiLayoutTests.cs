/*
 * Checks the layout pass: how list, row and grid groups place their children, how fitted groups
 * grow, and how a root canvas sets the area beneath it. Tests build a tree, step the host once so
 * that the pass runs, and compare rectangles in canvas space. The first test also checks the
 * per-object counts of layout components, which must stay right through adding, moving, cloning
 * and destroying, since the pass uses them to skip branches.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class UiLayoutTests
{
    private readonly HeadlessHost _host = new();

    private static T Group<T>(SceneObject parent, Vector2 size) where T : LayoutGroup, new()
    {
        var o = new SceneObject(typeof(T).Name, parent);
        o.Transform.SizeDelta = size;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Starts the child far off at (999, 999), so one that the pass misses cannot match an expected
    /// rectangle by chance. The group is meant to overwrite this position.
    /// </summary>
    private static RectTransform Child(LayoutGroup g, Vector2 size) => Panel(g.SceneObject, "Child", new Vector2(999, 999), size).Transform;

    /// <summary>
    /// Takes the local rectangle through the world matrix, so results do not depend on pivot or
    /// nesting. Y is the bottom edge, as y points up.
    /// </summary>
    private static RectF CanvasRect(RectTransform t) => t.Rect.TransformBounds(t.WorldMatrix);

    /// <summary>
    /// Each text must match a case in the switch below. One that matches none runs the default
    /// branch, which is the destroy-and-add-again case, and the test could pass without trying the
    /// new way.
    /// </summary>
    public static TheoryData<string> WaysIntoTheTree => new()
    {
        "group added to a deep child later", "branch moved in from its own root", "branch cloned under the canvas",
        "sibling branch with a group destroyed", "branch moved out and back", "group component destroyed and added again",
    };

    // The layout pass skips branches that hold no canvas, group or scroll view; however a list comes to be
    // in the tree it must still be arranged, and the branch counts must match what the tree holds.
    [Theory]
    [MemberData(nameof(WaysIntoTheTree))]
    public void A_list_is_arranged_however_it_came_into_the_tree(string way)
    {
        var canvas = Canvas("C");
        var middle = new SceneObject("Middle", canvas);
        var holder = new SceneObject("Holder", middle);
        holder.Transform.SizeDelta = new Vector2(400, 600);
        VerticalLayoutGroup list;
        switch (way)
        {
            case "group added to a deep child later":
                list = holder.AddComponent<VerticalLayoutGroup>();
                break;
            case "branch moved in from its own root":
                var outside = new SceneObject("Outside");
                list = Group<VerticalLayoutGroup>(outside, new Vector2(400, 600));
                // Moves a whole branch with the group one level down, so the counts of all its new
                // ancestors have to take in what the branch brings along.
                outside.SetParent(holder);
                break;
            case "branch cloned under the canvas":
                var original = Group<VerticalLayoutGroup>(new SceneObject("Elsewhere"), new Vector2(400, 600));
                Child(original, new Vector2(100, 100));
                var copy = original.SceneObject.Clone(holder);
                list = copy.GetComponent<VerticalLayoutGroup>()!;
                // The clone brings a copy of the original's child, which would push a and b down
                // by 100. ToArray takes a snapshot, because destroying changes the collection
                // being walked.
                foreach (var c in copy.Children.ToArray()) c.DestroyImmediate();
                break;
            case "sibling branch with a group destroyed":
                list = Group<VerticalLayoutGroup>(holder, new Vector2(400, 600));
                var sibling = Group<VerticalLayoutGroup>(holder, new Vector2(400, 600));
                Child(sibling, new Vector2(10, 10));
                // Must take just the sibling's group off the counts; if the ancestors dropped to
                // zero groups, the remaining list would be skipped.
                sibling.SceneObject.DestroyImmediate();
                break;
            case "branch moved out and back":
                list = Group<VerticalLayoutGroup>(holder, new Vector2(400, 600));
                var away = new SceneObject("Away");
                list.SceneObject.SetParent(away);
                // The 1 is the canvas itself: the count includes an object's own components, not
                // only those of its descendants.
                Assert.Equal(1, canvas.LayoutComponentsBelow);
                list.SceneObject.SetParent(holder);
                break;
            default:
                var first = holder.AddComponent<VerticalLayoutGroup>();
                first.World.DestroyImmediate(first);
                Assert.Equal(1, canvas.LayoutComponentsBelow);
                list = holder.AddComponent<VerticalLayoutGroup>();
                break;
        }
        list.PaddingTop = 10;
        var a = Child(list, new Vector2(100, 100));
        var b = Child(list, new Vector2(50, 50));

        _host.Step();

        var top = CanvasRect(list.Transform).YMax;
        // Padding 10 and height 100 put a's bottom edge 110 under the top. With no spacing set,
        // b's 50 follow directly, giving 160.
        Assert.Equal(top - 110, CanvasRect(a).Y, 3);
        Assert.Equal(top - 160, CanvasRect(b).Y, 3);
        // With each way in, the canvas ends up with 2, itself and the list, and Middle with 1.
        Assert.Equal(LayoutComponentsByWalking(canvas), canvas.LayoutComponentsBelow);
        Assert.Equal(LayoutComponentsByWalking(middle), middle.LayoutComponentsBelow);
    }

    /// <summary>
    /// Recounts from scratch by recursion, as a reference for the stored counts. A new kind of
    /// layout component has to be added to this pattern too, or the comparison fails.
    /// </summary>
    private static int LayoutComponentsByWalking(SceneObject o) =>
        o.Components.Count(c => c is Zembo.Engine.UI.Canvas or LayoutGroup or ScrollRect) + o.Children.Sum(LayoutComponentsByWalking);

    [Fact]
    public void Vertical_list_stacks_active_children_from_the_top_inside_the_padding()
    {
        var list = Group<VerticalLayoutGroup>(Canvas("C"), new Vector2(400, 600));
        list.PaddingTop = 10;
        list.PaddingLeft = 20;
        list.Spacing = 5;
        var a = Child(list, new Vector2(100, 100));
        var hidden = Child(list, new Vector2(100, 100));
        hidden.SceneObject.SetActive(false);
        var b = Child(list, new Vector2(50, 50));
        // A corner pivot must not shift the result: the group places the child's rectangle, not
        // its pivot point.
        b.Pivot = new Vector2(0, 0);

        _host.Step();

        // The list's top is 300 and its left edge -200. Padding puts a at x = -180 with its bottom
        // at 300 - 10 - 100 = 190. After 5 of spacing, b's bottom is 135; the hidden child takes
        // neither height nor spacing.
        Assert.Equal(new RectF(-180, 190, 100, 100), CanvasRect(a));
        Assert.Equal(new RectF(-180, 135, 50, 50), CanvasRect(b));
    }

    [Fact]
    public void Horizontal_row_centred_with_stretched_children()
    {
        var row = Group<HorizontalLayoutGroup>(Canvas("C"), new Vector2(600, 200));
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.StretchChildren = true;
        row.PaddingTop = row.PaddingBottom = 20;
        row.Spacing = 10;
        var a = Child(row, new Vector2(100, 30));
        var b = Child(row, new Vector2(200, 30));

        _host.Step();

        // The children and the gap take 100 + 10 + 200 = 310, so centring starts at -155 and b at
        // -45. Stretching replaces the height of 30 by 200 - 40 = 160.
        Assert.Equal(new RectF(-155, -80, 100, 160), CanvasRect(a));
        Assert.Equal(new RectF(-45, -80, 200, 160), CanvasRect(b));
    }

    [Fact]
    public void Grid_sizes_cells_fits_columns_to_the_width_and_grows_to_its_rows()
    {
        var grid = Group<GridLayoutGroup>(Canvas("C"), new Vector2(450, 0));
        grid.Transform.Pivot = new Vector2(0.5f, 1);
        grid.CellSize = new Vector2(100, 80);
        grid.CellSpacing = new Vector2(10, 20);
        grid.FitContent = true;
        var cells = Enumerable.Range(0, 5).Select(_ => Child(grid, new Vector2(7, 7))).ToArray();

        _host.Step();

        // 450 wide fits four 100-unit cells with 10 between; five cells make two rows.
        Assert.Equal(180, grid.Transform.Size.Y);
        // The pivot is at the top, so the grid grows down from y = 0. Cells advance 110 sideways,
        // the fourth starting at -225 + 330 = 105, and 100 downwards. The children's own size of 7
        // x 7 is ignored.
        Assert.Equal(new RectF(-225, -80, 100, 80), CanvasRect(cells[0]));
        Assert.Equal(new RectF(105, -80, 100, 80), CanvasRect(cells[3]));
        Assert.Equal(new RectF(-225, -180, 100, 80), CanvasRect(cells[4]));
    }

    [Fact]
    public void Fitted_inner_lists_are_measured_before_the_list_that_holds_them()
    {
        var outer = Group<VerticalLayoutGroup>(Canvas("C"), new Vector2(400, 0));
        outer.FitContent = true;
        var inner = Group<VerticalLayoutGroup>(outer.SceneObject, new Vector2(400, 0));
        inner.FitContent = true;
        inner.Spacing = 10;
        Child(inner, new Vector2(400, 100));
        Child(inner, new Vector2(400, 100));
        var after = Child(outer, new Vector2(400, 50));

        _host.Step();

        // Inner needs 100 + 10 + 100 = 210 and outer 210 + 50 = 260. Measured the other way round,
        // outer would still see inner at height 0 and come out too short.
        Assert.Equal(210, inner.Transform.Size.Y);
        Assert.Equal(260, outer.Transform.Size.Y);
        Assert.Equal(new RectF(-200, -130, 400, 50), CanvasRect(after));
    }

    [Fact]
    public void Scroll_content_grown_by_its_list_scrolls_to_its_fitted_end()
    {
        var canvas = Canvas("C");
        var view = Panel(canvas, "View", Vector2.Zero, new Vector2(400, 400)).SceneObject;
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        for (var i = 0; i < 10; i++) Child(list, new Vector2(400, 100));
        scroll.Content = content;

        // The content has no height until its list is fitted, so the scroll limit must come from
        // the fitted 1000. A hundred notches then stop at 1000 - 400 = 600; a limit from the old
        // height would be 0.
        _host.Scroll(Vector2.Zero, -100);
        Assert.Equal(1000, content.Size.Y);
        Assert.Equal(600, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_root_canvas_covers_its_reference_area_whatever_its_rect_says()
    {
        var root = new SceneObject("UIRoot");
        root.Transform.SizeDelta = new Vector2(3, 3);
        root.Transform.AnchoredPosition = new Vector2(50, 50);
        var canvas = root.AddComponent<Canvas>();
        var full = new SceneObject("Full", root).Transform;
        full.StretchToParent();
        // Read before any frame is stepped: the size already follows the default reference area,
        // not the root's own 3 x 3.
        Assert.Equal(new Vector2(1080, 1920), full.Size);

        canvas.ReferenceResolution = new Vector2(720, 1280);
        root.Transform.SizeDelta = Vector2.Zero;
        _host.Step();
        Assert.Equal(new Vector2(720, 1280), full.Size);
        // The root's anchored position of (50, 50) has no effect on where its children end up.
        Assert.Equal(Vector3.Zero, full.WorldPosition);
    }
}
