using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// One graphic to draw, in canvas units (y up, origin at the canvas centre). A renderer draws
/// <see cref="Graphic"/> by its type (<see cref="Image"/> or <see cref="Text"/>) inside
/// <see cref="LocalRect"/> mapped by <see cref="Transform"/>, in <see cref="Color"/>, cut to
/// <see cref="Clip"/> when there is one. For an axis-aligned draw call use <see cref="Center"/>,
/// <see cref="Size"/>, <see cref="Scale"/> and <see cref="Rotation"/>, or the four corners.
/// </summary>
public struct UiDrawItem
{
    public SceneObject Object;

    public Graphic Graphic;

    /// <summary>Maps the object's local space (origin at its pivot) to canvas units.</summary>
    public Matrix3x2 Transform;

    /// <summary>The object's rectangle in its local space, before scale and rotation.</summary>
    public RectF LocalRect;

    /// <summary>The graphic's colour with every canvas-group alpha above it multiplied in, and a button's press or disabled tint.</summary>
    public Color Color;

    /// <summary>Axis-aligned canvas rectangle the drawing is cut to (masks above it), or none.</summary>
    public RectF? Clip;

    /// <summary>Caret index into the text of a focused input field's text graphic; -1 otherwise.</summary>
    public int Caret;

    /// <summary>The selected part of a focused input field's text (Ctrl+A), drawn highlighted; length 0 without one.</summary>
    public int SelectionStart;

    public int SelectionLength;

    /// <summary>The root canvas the item is drawn on.</summary>
    public Canvas Canvas;

    /// <summary>Screen pixels per canvas unit at the world's current screen size (for font sizes and line widths).</summary>
    public float CanvasScale;

    internal bool Raycastable;
    internal bool Interactable;

    /// <summary>Centre of the rectangle in canvas units.</summary>
    public readonly Vector2 Center => Vector2.Transform(LocalRect.Center, Transform);

    /// <summary>Size of the rectangle before scale.</summary>
    public readonly Vector2 Size => new(LocalRect.Width, LocalRect.Height);

    /// <summary>Accumulated scale; a mirror shows as a negative y with the rotation turned half round.</summary>
    public readonly Vector2 Scale
    {
        get
        {
            var m = Transform;
            var sy = new Vector2(m.M21, m.M22).Length();
            return new Vector2(new Vector2(m.M11, m.M12).Length(), m.GetDeterminant() < 0 ? -sy : sy);
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise in the y-up canvas.</summary>
    public readonly float Rotation => MathF.Atan2(Transform.M12, Transform.M11) * (180f / MathF.PI);

    /// <summary>Corners in canvas units: bottom-left, bottom-right, top-right, top-left.</summary>
    public readonly void GetCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), Transform);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), Transform);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), Transform);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), Transform);
    }

    /// <summary>Whether a canvas point lies on the drawn rectangle and inside the clip.</summary>
    public readonly bool Contains(Vector2 canvasPoint)
    {
        if (Clip is { } clip && !clip.Contains(canvasPoint)) return false;
        return Matrix3x2.Invert(Transform, out var inverse) && LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }
}
