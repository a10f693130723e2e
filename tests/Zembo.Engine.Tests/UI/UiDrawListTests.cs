/*
 * Checks what UiDrawList makes of a UI tree: the order of its items, their geometry, colour,
 * clipping and caret, and which item a raycast hits. Each test creates the host first, builds a
 * tree with the UiFixture helpers, then calls Build and reads items by index. Objects without a
 * graphic take no index, which matters when an expected position is worked out. After changing the
 * tree, a test calls Build again before it reads the new values. Positions are in canvas units
 * with the origin at the canvas centre and y pointing up.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class UiDrawListTests
{
    private static readonly Vector2 Box = new(100, 100);

    [Fact]
    public void Canvases_draw_by_sorting_order_and_children_in_order()
    {
        // Low comes first at 0, then High and Tie at 5, then the popup at 10. Equal orders keep
        // the order in which the canvases were made, so H1 precedes T1. Within a canvas, an object
        // is followed by its children before its next sibling, as A1 after A.
        var host = new HeadlessHost();
        var high = Canvas("High", sortingOrder: 5);
        Panel(high, "H1", Vector2.Zero, Box);
        var low = Canvas("Low", sortingOrder: 0);
        var a = Panel(low, "A", Vector2.Zero, Box).SceneObject;
        Panel(a, "A1", Vector2.Zero, Box);
        var popup = Panel(low, "Popup", Vector2.Zero, Box).SceneObject;
        var overrideCanvas = popup.AddComponent<Canvas>();
        // The override takes the popup and its child out of Low's sequence and sorts them at 10,
        // above the other canvases.
        overrideCanvas.OverrideSorting = true;
        overrideCanvas.SortingOrder = 10;
        Panel(popup, "PopupChild", Vector2.Zero, Box);
        var plainNested = Panel(low, "Nested", Vector2.Zero, Box).SceneObject;
        plainNested.AddComponent<Canvas>().SortingOrder = 99; // without override it stays in child order
        Panel(low, "B", Vector2.Zero, Box);
        var tie = Canvas("Tie", sortingOrder: 5);
        Panel(tie, "T1", Vector2.Zero, Box);
        // An image with no canvas above it is not drawn.
        new SceneObject("NoCanvas").AddComponent<Image>();

        var list = new UiDrawList(host.World);
        list.Build();

        Assert.Equal(["A", "A1", "Nested", "B", "H1", "T1", "Popup", "PopupChild"], Names(list));
        Assert.Same(high.GetComponent<Canvas>(), list[4].Canvas);
        // Item 7 is PopupChild. Its Canvas is still the root canvas Low, not the nested one that
        // changed its order.
        Assert.Same(low.GetComponent<Canvas>(), list[7].Canvas);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_destroyed_objects_are_left_out()
    {
        // Covers three ways to drop out. An inactive object takes its children with it, a disabled
        // image loses just its own item, and a destroyed object is gone by the next Build.
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var off = Panel(canvas, "Off", Vector2.Zero, Box).SceneObject;
        Panel(off, "UnderOff", Vector2.Zero, Box);
        off.SetActive(false);
        Panel(canvas, "Disabled", Vector2.Zero, Box).Enabled = false;
        Panel(canvas, "Going", Vector2.Zero, Box).SceneObject.Destroy();
        Panel(canvas, "Kept", Vector2.Zero, Box);

        var list = new UiDrawList(host.World);
        list.Build();
        Assert.Equal(["Kept"], Names(list));
    }

    [Fact]
    public void Geometry_follows_anchors_pivot_scale_and_rotation()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var full = new SceneObject("Full", canvas);
        full.Transform.StretchToParent();
        full.AddComponent<Image>();
        // The holder has no graphic, so it gets no item and the child is list[1]. Its scale and
        // turn still apply to the child.
        var holder = new SceneObject("Holder", canvas);
        holder.Transform.AnchoredPosition = new Vector2(100, 200);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = Panel(holder, "Child", new Vector2(10, 0), new Vector2(40, 20)).SceneObject;
        child.Transform.Pivot = new Vector2(0, 0);
        var corner = Panel(canvas, "TopRight", new Vector2(-50, -25), new Vector2(100, 50)).SceneObject;
        // Both anchors sit at the canvas's top right corner, (540, 960), and the position counts
        // from there. An offset of (-50, -25) puts the centre at (490, 935).
        corner.Transform.AnchorMin = corner.Transform.AnchorMax = Vector2.One;

        var list = new UiDrawList(host.World);
        list.Build();

        Assert.Equal(new Vector2(1080, 1920), list[0].Size);
        Assert.Equal(Vector2.Zero, list[0].Center);

        var c = list[1];
        // Size stays in the object's own units, and the holder's scale of 2 is reported apart from
        // it.
        Assert.Equal(new Vector2(40, 20), c.Size);
        Assert.Equal(2, c.Scale.X, 4);
        Assert.Equal(2, c.Scale.Y, 4);
        Assert.Equal(90, c.Rotation, 3);
        // Pivot at the child's bottom-left, 10 units along the holder's x axis, which points up after the turn.
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corners run bottom left, bottom right, top right in the child's own axes. The offset of
        // 10 is doubled and points up, giving (100, 220). The width of 40 becomes 80 upwards, to y
        // = 300, and the height of 20 becomes 40 to the left, to x = 60.
        c.GetCorners(corners);
        AssertNear(new Vector2(100, 220), corners[0]);
        AssertNear(new Vector2(100, 300), corners[1]);
        AssertNear(new Vector2(60, 300), corners[2]);
        AssertNear(new Vector2(80, 260), c.Center);

        AssertNear(new Vector2(540 - 50, 960 - 25), list[2].Center);
    }

    [Fact]
    public void A_reserved_top_keeps_children_out_of_its_strip_and_the_draw_list_transforms_and_raycasts_agree()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        canvas.Transform.ReservedTop = 90;
        var screen = new SceneObject("Screen", canvas);
        screen.Transform.StretchToParent();
        screen.AddComponent<Image>();
        var header = Panel(screen, "Header", new Vector2(0, -50), new Vector2(1080, 100)).SceneObject;
        header.Transform.AnchorMin = header.Transform.AnchorMax = new Vector2(0.5f, 1);
        // The canvas's top anchor lies at 870, below the reserved 90 units. A positive offset of
        // 45 therefore centres the strip at 915, and it fills the reserved area from 870 to 960.
        var strip = Panel(canvas, "Strip", new Vector2(0, 45), new Vector2(1080, 90)).SceneObject;
        strip.Transform.AnchorMin = strip.Transform.AnchorMax = new Vector2(0.5f, 1);

        var list = new UiDrawList(host.World);
        list.Build();

        // The screen takes the canvas less its top 90 units: its top edge is at 960 - 90, its bottom stays at -960.
        Assert.Equal(new Vector2(1080, 1830), list[0].Size);
        AssertNear(new Vector2(0, -45), list[0].Center);
        AssertNear(new Vector2(0, 960 - 90 - 50), list[1].Center);
        AssertNear(new Vector2(0, 960 - 45), list[2].Center);
        Assert.Equal(new Vector2(1080, 1830), screen.Transform.Size);
        AssertNear(list[1].Center, new Vector2(header.Transform.WorldPosition.X, header.Transform.WorldPosition.Y));
        // The strip covers y from 870 to 960 and the header from 770 to 870, so 930 and 860 each
        // fall inside just one of them.
        Assert.Equal("Strip", list.Raycast(new Vector2(0, 930))?.SceneObject.Name);
        Assert.Equal("Header", list.Raycast(new Vector2(0, 860))?.SceneObject.Name);

        // With nothing reserved, the screen's top edge goes back to 960 and the header's centre to
        // 910 after the rebuild.
        canvas.Transform.ReservedTop = 0;
        list.Build();
        AssertNear(new Vector2(0, 960 - 50), list[1].Center);
    }

    [Fact]
    public void Mirrored_scale_shows_as_negative_y_with_a_half_turn()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        Panel(canvas, "Flip", Vector2.Zero, Box).Transform.LocalScale = new Vector3(-1, 1, 1);
        var list = new UiDrawList(host.World);
        list.Build();
        // Flipping x equals flipping y and turning by 180 degrees, and the item reports the second
        // form. Both 180 and -180 mean the same turn, so the sign is ignored.
        Assert.Equal(-1, list[0].Scale.Y, 4);
        Assert.Equal(180, MathF.Abs(list[0].Rotation), 3);
    }

    [Fact]
    public void Colour_multiplies_group_alphas_and_button_tints()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var outer = new SceneObject("Outer", canvas);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = new SceneObject("Inner", outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Nested group alphas multiply with each other and with the image's own: 0.5 * 0.5 * 0.8 =
        // 0.2.
        var faded = Panel(inner, "Faded", Vector2.Zero, Box);
        faded.Color = new Color(1, 1, 1, 0.8f);
        var pressed = ButtonAt(canvas, "Pressed", Vector2.Zero, Box);
        pressed.IsPressed = true;
        var disabled = ButtonAt(canvas, "Disabled", Vector2.Zero, Box);
        disabled.Interactable = false;
        // The label is a child of the disabled button but not its target, so the disabled tint
        // does not reach it.
        var label = Panel(disabled.SceneObject, "Label", Vector2.Zero, Box);
        var withTarget = ButtonAt(canvas, "Targeted", Vector2.Zero, Box);
        // The tint goes to the target graphic wherever it sits in the tree. Pressing this button
        // colours the label under the other one. The buttons with no target set tint their own
        // image.
        withTarget.TargetGraphic = label;

        var list = new UiDrawList(host.World);
        list.Build();

        Assert.Equal(0.2f, list[0].Color.A, 4);
        Assert.Equal(pressed.PressedTint, list[1].Color);
        Assert.Equal(disabled.DisabledTint, list[2].Color);
        Assert.Equal(Color.White, list[3].Color); // a button elsewhere targets it, but is not pressed
        withTarget.IsPressed = true;
        list.Build();
        Assert.Equal(withTarget.PressedTint, list[3].Color);
    }

    [Fact]
    public void Masks_clip_descendants_and_nested_masks_intersect()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var view = Panel(canvas, "View", Vector2.Zero, new Vector2(200, 200)).SceneObject;
        view.AddComponent<RectMask>();
        // Inner spans 50 to 150 on both axes and the view -100 to 100, so their overlap is a
        // square of 50 units starting at (50, 50).
        var inner = Panel(view, "Inner", new Vector2(100, 100), new Vector2(100, 100)).SceneObject;
        inner.AddComponent<RectMask>();
        Panel(inner, "Deep", Vector2.Zero, new Vector2(300, 300));
        var outside = Panel(canvas, "Outside", Vector2.Zero, Box);

        var list = new UiDrawList(host.World);
        list.Build();

        Assert.Null(list[0].Clip); // the mask's own graphic is not cut by itself
        // Inner's own image is cut by the view alone. Its own mask applies from its children down,
        // so the smaller rectangle first shows on Deep.
        Assert.Equal(new RectF(-100, -100, 200, 200), list[1].Clip);
        Assert.Equal(new RectF(50, 50, 50, 50), list[2].Clip);
        Assert.Null(list[3].Clip);
        Assert.Same(outside, list[3].Graphic);
    }

    [Theory]
    [InlineData(0, 0, "Top")]           // both overlap: the later one wins
    [InlineData(-45, 0, "Bottom")]      // only the lower one
    [InlineData(45, 0, "Top")]
    [InlineData(300, 0, null)]          // nothing there
    public void Raycast_finds_the_top_most_target(float x, float y, string? expected)
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        // Bottom spans x from -70 to 30 and Top from -30 to 70, so they overlap between -30 and
        // 30.
        Panel(canvas, "Bottom", new Vector2(-20, 0), Box);
        Panel(canvas, "Top", new Vector2(20, 0), Box);
        var list = new UiDrawList(host.World);
        list.Build();
        Assert.Equal(expected, list.Raycast(new Vector2(x, y))?.SceneObject.Name);
    }

    [Fact]
    public void Raycast_skips_non_targets_non_blocking_groups_and_clipped_parts()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        // Back covers the whole test area, so it is the hit wherever the things above it are
        // skipped.
        var back = Panel(canvas, "Back", Vector2.Zero, new Vector2(1000, 1000));
        Panel(canvas, "Decor", Vector2.Zero, Box).RaycastTarget = false;
        var ghost = new SceneObject("Ghost", canvas);
        ghost.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Panel(ghost, "GhostChild", Vector2.Zero, Box);
        var view = Panel(canvas, "View", new Vector2(300, 0), new Vector2(100, 100)).SceneObject;
        view.AddComponent<RectMask>();
        // With the view's own image out of raycasts, a hit in this area can come only from Long or
        // Back.
        view.GetComponent<Image>()!.RaycastTarget = false;
        Panel(view, "Long", Vector2.Zero, new Vector2(100, 600));
        var locked = new SceneObject("Locked", canvas);
        locked.AddComponent<CanvasGroup>().Interactable = false;
        Panel(locked, "LockedChild", new Vector2(-300, 0), Box);

        var list = new UiDrawList(host.World);
        list.Build();

        Assert.Same(back, list.Raycast(Vector2.Zero));
        Assert.Equal("Long", list.Raycast(new Vector2(300, 40))?.SceneObject.Name);
        // Long reaches up to y = 300, but the mask ends at 50. At 200 the ray passes on to Back,
        // while 40 still hits Long.
        Assert.Same(back, list.Raycast(new Vector2(300, 200))); // the long child is cut off there
        // A group that is not interactable still stops the ray. RaycastIndex returns the item's
        // index, and IsInteractable then tells whether that item may be used.
        var lockedHit = list.RaycastIndex(new Vector2(-300, 0));
        Assert.Equal("LockedChild", list[lockedHit].Object.Name);
        Assert.False(list.IsInteractable(lockedHit));
    }

    [Fact]
    public void Caret_is_marked_on_the_focused_field_text()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var field = Panel(canvas, "Field", Vector2.Zero, new Vector2(400, 80)).SceneObject.AddComponent<InputField>();
        field.TextComponent = Panel(field.SceneObject, "Text", Vector2.Zero, new Vector2(400, 80)).SceneObject.AddComponent<Text>();
        // The helper put an image on the text's object too. Disabling it leaves the field's image
        // at index 0 and the text at index 1.
        field.TextComponent.SceneObject.GetComponent<Image>()!.Enabled = false;
        field.Text = "hello";
        field.CaretPosition = 3;

        var list = new UiDrawList(host.World);
        list.Build();
        // A caret of -1 means that none is drawn. Setting CaretPosition alone does not show it;
        // the field must also be focused.
        Assert.All(list.Items.ToArray(), i => Assert.Equal(-1, i.Caret));

        field.IsFocused = true;
        list.Build();
        Assert.Equal(3, list[1].Caret);
        Assert.Same(field.TextComponent, list[1].Graphic);
    }

    [Fact]
    public void Rebuilding_an_unchanged_tree_allocates_nothing()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        for (var i = 0; i < 50; i++)
        {
            var row = Panel(canvas, $"Row{i}", new Vector2(0, i * 10), Box).SceneObject;
            // The button, the mask and the popup's override sorting bring tints, clipping and
            // canvas order into the measured rebuild.
            row.AddComponent<Button>();
            Panel(row, "Icon", Vector2.Zero, Box);
            row.AddComponent<RectMask>();
        }
        var popup = new SceneObject("Popup", canvas);
        popup.AddComponent<Canvas>().OverrideSorting = true;
        Panel(popup, "PopupImage", Vector2.Zero, Box);
        var list = new UiDrawList(host.World);
        // Two builds run before the measurement, so that buffers which grow on first use have
        // reached their size.
        list.Build();
        list.Build();

        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // result is taken before the asserts, whose own allocations must not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Build();
        list.Raycast(new Vector2(0, 100));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Fifty rows with an image and an icon each make 100 items, and the popup's image is the
        // last one. The popup object itself has no graphic.
        Assert.Equal(101, list.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Compares each coordinate to three decimals, because turning and scaling floats leaves small
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
