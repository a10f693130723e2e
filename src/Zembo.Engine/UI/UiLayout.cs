/*
 * Walks the scene tree from the world's roots and writes sizes and positions into RectTransforms.
 * Visit sizes a root canvas on the way down, so descendants measure against it, then arranges
 * groups and clamps scroll views on the way back up. Both Arrange overloads measure, let Fit
 * resize the group if asked, read the rectangle again, and hand each child's bottom-left corner to
 * Place.
 */
using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// The layout pass the world runs once per frame before drawing (and the event system before a
/// raycast): root canvases take their reference size, layout groups place their children (inner
/// groups first, so a list that fits its content is measured before the list holding it), and
/// scroll views clamp their content. Values are written only when they change.
/// </summary>
public sealed class UiLayout
{
    private readonly World _world;

    public UiLayout(World world) => _world = world;

    public void Run()
    {
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], underCanvas: false);
    }

    private static void Visit(SceneObject o, bool underCanvas)
    {
        // The count is tested before this object's own components are read, so zero skips them
        // along with the whole subtree.
        if (!o.ActiveInHierarchy || o.IsDestroying || o.LayoutComponentsBelow == 0) return;
        Canvas? canvas = null;
        LayoutGroup? group = null;
        ScrollRect? scroll = null;
        var components = o.ComponentSpan;
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            // The first enabled component of each kind wins; later ones are ignored.
            switch (c)
            {
                case Canvas cv: canvas ??= cv; break;
                case LayoutGroup g: group ??= g; break;
                case ScrollRect sr: scroll ??= sr; break;
            }
        }
        if (canvas != null && !underCanvas) canvas.FitRootRect();
        underCanvas |= canvas != null;
        // Children come first because Arrange reads their sizes, which a nested group with
        // FitContent may still change.
        for (var i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), underCanvas);

        switch (group)
        {
            case GridLayoutGroup grid: Arrange(grid); break;
            case VerticalLayoutGroup list: Arrange(list, vertical: true); break;
            case HorizontalLayoutGroup row: Arrange(row, vertical: false); break;
        }
        // Last, because fitting a group below can resize the content and leave the old scroll
        // position out of bounds.
        scroll?.ClampContent();
    }

    private static void Arrange(LayoutGroup g, bool vertical)
    {
        var o = g.SceneObject;
        var main = 0f;
        var count = 0;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!Takes(child)) continue;
            var size = child.Transform.Size;
            main += vertical ? size.Y : size.X;
            count++;
        }
        // The guard keeps an empty group from measuring as minus one spacing.
        if (count > 0) main += g.Spacing * (count - 1);
        if (g.FitContent) Fit(g.Transform, vertical, main + (vertical ? g.PaddingTop + g.PaddingBottom : g.PaddingLeft + g.PaddingRight));

        // Read only after Fit, which may have changed the rectangle.
        var rect = g.Transform.Rect;
        var inner = new RectF(rect.X + g.PaddingLeft, rect.Y + g.PaddingBottom,
            rect.Width - g.PaddingLeft - g.PaddingRight, rect.Height - g.PaddingTop - g.PaddingBottom);
        // Y factor 1 means top, 0 bottom. With inner.YMax 100, inner height 200 and main 160, the
        // cursor starts at 100 for 1, 80 for 0.5 and 60 for 0.
        var align = g.AlignmentFactors;
        // The cursor walks down from the top (lists) or right from the left (rows).
        var cursor = vertical
            ? inner.YMax - (inner.Height - main) * (1 - align.Y)
            : inner.X + (inner.Width - main) * align.X;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!Takes(child)) continue;
            var t = child.Transform;
            // Only the cross axis changes, so the total in main stays valid; size must be read
            // afterwards.
            if (g.StretchChildren) StretchCross(t, vertical, vertical ? inner.Width : inner.Height);
            var size = t.Size;
            Vector2 corner; // bottom-left corner of the child's rectangle in the group's space
            if (vertical)
            {
                // Y points up, so the height comes off first to reach the child's bottom edge:
                // from 100, heights 100 and 50 with spacing 10 give bottoms 0 and -60.
                cursor -= size.Y;
                corner = new Vector2(inner.X + (inner.Width - size.X) * align.X, cursor);
                cursor -= g.Spacing;
            }
            else
            {
                corner = new Vector2(cursor, inner.Y + (inner.Height - size.Y) * align.Y);
                cursor += size.X + g.Spacing;
            }
            Place(t, corner, size);
        }
    }

    private static void Arrange(GridLayoutGroup g)
    {
        var o = g.SceneObject;
        var rect = g.Transform.Rect;
        var innerWidth = rect.Width - g.PaddingLeft - g.PaddingRight;
        // The extra spacing offsets the last column's missing gap: width 320, cells 100, spacing
        // 10 give 330 / 110 = 3. The small addend absorbs float error just below a whole number.
        var columns = g.Columns > 0
            ? g.Columns
            : Math.Max(1, (int)MathF.Floor((innerWidth + g.CellSpacing.X) / (g.CellSize.X + g.CellSpacing.X) + 1e-4f));
        var count = 0;
        for (var i = 0; i < o.ChildCount; i++) if (Takes(o.GetChild(i))) count++;
        // Division rounded up: 7 children in 3 columns need 3 rows, none need 0.
        var rows = (count + columns - 1) / columns;
        if (g.FitContent)
            Fit(g.Transform, vertical: true, g.PaddingTop + g.PaddingBottom + rows * g.CellSize.Y + Math.Max(0, rows - 1) * g.CellSpacing.Y);
        rect = g.Transform.Rect;

        // Alignment uses the columns actually filled, so 2 children in a 5-column grid are centred
        // as a pair.
        var usedColumns = Math.Min(columns, Math.Max(count, 1));
        var width = usedColumns * g.CellSize.X + (usedColumns - 1) * g.CellSpacing.X;
        var height = rows * g.CellSize.Y + Math.Max(0, rows - 1) * g.CellSpacing.Y;
        var align = g.AlignmentFactors;
        var innerHeight = rect.Height - g.PaddingTop - g.PaddingBottom;
        var left = rect.X + g.PaddingLeft + (innerWidth - width) * align.X;
        var top = rect.YMax - g.PaddingTop - (innerHeight - height) * (1 - align.Y);
        var n = 0;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!Takes(child)) continue;
            var t = child.Transform;
            // With both anchors on one point the parent's size adds nothing, so SizeDelta alone is
            // the cell size.
            var topLeft = new Vector2(0, 1);
            if (t.AnchorMin != topLeft) t.AnchorMin = topLeft;
            if (t.AnchorMax != topLeft) t.AnchorMax = topLeft;
            if (t.SizeDelta != g.CellSize) t.SizeDelta = g.CellSize;
            // Counts placed children rather than child indices, so inactive ones leave no hole.
            var column = n % columns;
            var row = n / columns;
            n++;
            var corner = new Vector2(left + column * (g.CellSize.X + g.CellSpacing.X), top - (row + 1) * g.CellSize.Y - row * g.CellSpacing.Y);
            Place(t, corner, g.CellSize);
        }
    }

    /// <summary>
    /// Measuring and placing must share this test, or totals and positions would disagree.
    /// </summary>
    private static bool Takes(SceneObject child) => child.ActiveSelf && !child.IsDestroying;

    // Grows the group's own rectangle along the main axis so that its size there is `needed`.
    private static void Fit(RectTransform t, bool vertical, float needed)
    {
        // Size is the parent's size times the anchor span plus SizeDelta, solved here for
        // SizeDelta: needed 170, parent 400, span 0.25 give 70.
        var parentSize = t.Parent?.ChildArea.Size ?? Vector2.Zero;
        var delta = t.SizeDelta;
        if (vertical) delta.Y = needed - parentSize.Y * (t.AnchorMax.Y - t.AnchorMin.Y);
        else delta.X = needed - parentSize.X * (t.AnchorMax.X - t.AnchorMin.X);
        if (delta != t.SizeDelta) t.SizeDelta = delta;
    }

    /// <summary>
    /// Counterpart of Fit for the other axis: a vertical list sets widths, a row heights.
    /// </summary>
    private static void StretchCross(RectTransform t, bool vertical, float size)
    {
        var parentSize = t.Parent?.ChildArea.Size ?? Vector2.Zero;
        var delta = t.SizeDelta;
        if (vertical) delta.X = size - parentSize.X * (t.AnchorMax.X - t.AnchorMin.X);
        else delta.Y = size - parentSize.Y * (t.AnchorMax.Y - t.AnchorMin.Y);
        if (delta != t.SizeDelta) t.SizeDelta = delta;
    }

    private static void Place(RectTransform t, Vector2 corner, Vector2 size)
    {
        // LocalPosition locates the pivot, not the corner: corner (10, 20), size (100, 50) and a
        // central pivot give (60, 45).
        var pivot = corner + t.Pivot * size;
        var current = t.LocalPosition;
        if (MathF.Abs(current.X - pivot.X) > 1e-4f || MathF.Abs(current.Y - pivot.Y) > 1e-4f)
            t.LocalPosition = new Vector3(pivot, current.Z);
    }
}
