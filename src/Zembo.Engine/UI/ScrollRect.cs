using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// A viewport (this object's rectangle) whose <see cref="Content"/> moves vertically (or horizontally)
/// by wheel or drag. The content is kept covering the viewport: it cannot be pulled past its ends, and
/// content smaller than the viewport sits at its top (or left) edge.
/// </summary>
public sealed class ScrollRect : Component
{
    internal override bool TakesPartInLayout => true;

    public RectTransform? Content;
    public bool Vertical = true;
    public bool Horizontal;

    /// <summary>UI units moved per wheel notch.</summary>
    public float ScrollSensitivity = 120;

    /// <summary>Moves the content by a distance in canvas units along the enabled axes, then clamps it.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (Content == null) return;
        Content.AnchoredPosition += ToContentParent(Mask(canvasDelta));
        ClampContent();
    }

    /// <summary>Puts the content at a position and keeps it inside the limits.</summary>
    internal void MoveContentTo(Vector2 anchoredPosition)
    {
        if (Content == null) return;
        Content.AnchoredPosition = anchoredPosition;
        ClampContent();
    }

    /// <summary>Offset from a press position to a pointer position, in the content parent's units along the enabled axes.</summary>
    internal Vector2 DragOffset(Vector2 from, Vector2 to) => ToContentParent(Mask(to - from));

    /// <summary>Brings the content back inside the limits along the enabled axes.</summary>
    public void ClampContent()
    {
        if (Content == null || Content.SceneObject.IsDestroyed) return;
        var view = Transform;
        if (!Matrix3x2.Invert(view.WorldMatrix, out var toView)) return;
        var bounds = Content.Rect.TransformBounds(Content.WorldMatrix * toView);
        var viewRect = view.Rect;
        var delta = Vector2.Zero;
        if (Horizontal) delta.X = AxisCorrection(bounds.X, bounds.XMax, viewRect.X, viewRect.XMax, keepMax: false);
        if (Vertical) delta.Y = AxisCorrection(bounds.Y, bounds.YMax, viewRect.Y, viewRect.YMax, keepMax: true);
        if (delta == Vector2.Zero) return;
        var world = Vector2.TransformNormal(delta, view.WorldMatrix);
        Content.AnchoredPosition += ToContentParent(world);
    }

    // How far content spanning [min, max] must move to cover the view [viewMin, viewMax]; content
    // shorter than the view is held at the view's top (keepMax) or left edge.
    private static float AxisCorrection(float min, float max, float viewMin, float viewMax, bool keepMax)
    {
        if (max - min <= viewMax - viewMin) return keepMax ? viewMax - max : viewMin - min;
        if (max < viewMax) return viewMax - max;
        if (min > viewMin) return viewMin - min;
        return 0;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private Vector2 ToContentParent(Vector2 canvasDelta)
    {
        if (Content?.Parent is not { } parent) return canvasDelta;
        return Matrix3x2.Invert(parent.WorldMatrix, out var inverse) ? Vector2.TransformNormal(canvasDelta, inverse) : canvasDelta;
    }
}
