using System.Numerics;

namespace Zembo.Engine.Core;

/// <summary>
/// The placement of a scene object inside its parent's rectangle, in UI units with y pointing up.
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point; the size follows
/// <see cref="SizeDelta"/> plus the anchors' share of the parent's size. Scale and rotation (about z)
/// apply around the pivot.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    internal RectTransform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public RectTransform? Parent => SceneObject.Parent?.Transform;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>Depth offset kept only so that 3-vector positions round-trip.</summary>
    public float LocalZ { get; set; }

    /// <summary>
    /// UI units at the top of this rectangle that its children leave free: their anchors and sizes take the rest,
    /// <see cref="ChildArea"/>, as a phone's screens leave its status bar alone. A child placed above that area (the
    /// strip's own content) still draws there. Layout groups place their children themselves and ignore it.
    /// </summary>
    public float ReservedTop { get; set; }

    /// <summary>The part of <see cref="Rect"/> that children are laid out in: all of it but <see cref="ReservedTop"/>.</summary>
    public RectF ChildArea => ChildAreaOf(Rect);

    /// <summary>Size in UI units after the anchors have taken their share of the parent.</summary>
    public Vector2 Size => SizeWithin(Parent is { } parent ? parent.ChildArea.Size : Vector2.Zero);

    /// <summary>The rectangle in local space, relative to the pivot: (x, y) is the bottom-left corner.</summary>
    public RectF Rect => RectOfSize(Size);

    private Vector2 AnchorReference => Parent is { } parent ? AnchorReferenceWithin(parent.ChildArea) : Vector2.Zero;

    // The *Within forms take the parent's figures from a caller that walks the tree top down
    // (drawing, layout), so that no parent chain is walked again for every descendant.
    internal Vector2 SizeWithin(Vector2 parentSize) => SizeDelta + parentSize * (_anchorMax - _anchorMin);

    internal RectF RectOfSize(Vector2 size) => new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

    // The bottom stays where it is: y points up, so the reserved strip comes off the height.
    internal RectF ChildAreaOf(RectF rect) => ReservedTop == 0 ? rect : rect with { Height = MathF.Max(0, rect.Height - ReservedTop) };

    internal Vector2 AnchorReferenceWithin(RectF parentRect)
    {
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * Pivot;
        return new Vector2(parentRect.X + parentRect.Width * anchor.X, parentRect.Y + parentRect.Height * anchor.Y);
    }

    internal Matrix3x2 LocalMatrixWithin(RectF parentRect) => MatrixAt(AnchorReferenceWithin(parentRect) + AnchoredPosition);

    private Matrix3x2 MatrixAt(Vector2 position)
    {
        var angle = LocalEulerAngles.Z;
        // Unturned (most of the UI): the product below without its multiplications. Adding zero turns
        // a negative zero positive, as the sums inside the product do, so the result is the same to the bit.
        if (angle == 0) return new Matrix3x2(LocalScale.X + 0f, 0, 0, LocalScale.Y + 0f, position.X + 0f, position.Y + 0f);
        return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
            * Matrix3x2.CreateRotation(angle * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(position.X, position.Y);
    }

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + AnchoredPosition;
            return new Vector3(p, LocalZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            LocalZ = value.Z;
        }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return MatrixAt(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Local space to canvas (world) space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var t = Parent; t != null; t = t.Parent) m *= t.LocalMatrix;
            return m;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            var parent = Parent;
            var p = LocalPosition;
            if (parent == null) return p;
            var w = Vector2.Transform(new Vector2(p.X, p.Y), parent.WorldMatrix);
            return new Vector3(w, p.Z);
        }
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(l, value.Z);
        }
    }

    /// <summary>World rotation about z, in degrees, as the sum of the chain's rotations.</summary>
    public Vector3 WorldEulerAngles
    {
        get
        {
            var e = LocalEulerAngles;
            for (var t = Parent; t != null; t = t.Parent) e += t.LocalEulerAngles;
            return e;
        }
        set
        {
            var parentAngles = Vector3.Zero;
            for (var t = Parent; t != null; t = t.Parent) parentAngles += t.LocalEulerAngles;
            LocalEulerAngles = value - parentAngles;
        }
    }

    /// <summary>Product of the chain's scales (no shear is modelled).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            for (var t = Parent; t != null; t = t.Parent) s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            return s;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Whether a canvas point lies inside this object's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(WorldToLocal(world));

    /// <summary>Sets anchors, pivot, position and size from another transform (used when cloning).</summary>
    public void CopyFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        Pivot = other.Pivot;
        AnchoredPosition = other.AnchoredPosition;
        SizeDelta = other.SizeDelta;
        LocalScale = other.LocalScale;
        LocalEulerAngles = other.LocalEulerAngles;
        LocalZ = other.LocalZ;
    }

    /// <summary>Stretches to fill the parent (anchors 0..1, no size delta).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>An axis-aligned rectangle; (X, Y) is the bottom-left corner in a y-up space.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The axis-aligned bounds of this rectangle's corners mapped by <paramref name="m"/>.</summary>
    public RectF TransformBounds(Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(X, Y), m);
        var b = Vector2.Transform(new Vector2(XMax, Y), m);
        var c = Vector2.Transform(new Vector2(XMax, YMax), m);
        var d = Vector2.Transform(new Vector2(X, YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The overlap of two rectangles; empty (zero size) at the nearer edge when they do not meet.</summary>
    public static RectF Intersection(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }
}
