using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.Physics2D;

/// <summary>
/// A 2D trigger collider in canvas space. While enabled on an active object it takes part in the
/// trigger step, which tells both objects when it starts overlapping another collider.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre offset from the object's pivot, in the object's local units.</summary>
    public Vector2 Offset;

    /// <summary>Always a trigger here; kept as a field because templates set it.</summary>
    public bool IsTrigger = true;

    internal int Id;

    protected override void OnEnable() => World.Physics.Add(this);

    protected override void OnDisable() => World.Physics.Remove(this);

    /// <summary>The collider's bounds in canvas space this frame.</summary>
    internal abstract Shape WorldShape();

    internal readonly record struct Shape(bool IsCircle, Vector2 Center, Vector2 HalfSize, float Radius)
    {
        public bool Overlaps(in Shape o)
        {
            if (IsCircle && o.IsCircle)
            {
                var r = Radius + o.Radius;
                return Vector2.DistanceSquared(Center, o.Center) <= r * r;
            }
            if (!IsCircle && !o.IsCircle)
                return MathF.Abs(Center.X - o.Center.X) <= HalfSize.X + o.HalfSize.X
                    && MathF.Abs(Center.Y - o.Center.Y) <= HalfSize.Y + o.HalfSize.Y;
            var (circle, box) = IsCircle ? (this, o) : (o, this);
            var dx = MathF.Max(MathF.Abs(circle.Center.X - box.Center.X) - box.HalfSize.X, 0);
            var dy = MathF.Max(MathF.Abs(circle.Center.Y - box.Center.Y) - box.HalfSize.Y, 0);
            return dx * dx + dy * dy <= circle.Radius * circle.Radius;
        }
    }
}

/// <summary>A box trigger; a zero <see cref="Size"/> takes the object's rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size;

    internal override Shape WorldShape()
    {
        var t = Transform;
        var size = Size == Vector2.Zero ? t.Size : Size;
        var rect = t.Rect;
        var localCenter = (Size == Vector2.Zero ? rect.Center : Vector2.Zero) + Offset;
        var m = t.WorldMatrix;
        var half = size / 2;
        // Axis-aligned bounds of the transformed box: rotation is rare on triggers, so bounds are enough.
        var c = Vector2.Transform(localCenter, m);
        var ex = Vector2.TransformNormal(new Vector2(half.X, 0), m);
        var ey = Vector2.TransformNormal(new Vector2(0, half.Y), m);
        var hs = new Vector2(MathF.Abs(ex.X) + MathF.Abs(ey.X), MathF.Abs(ex.Y) + MathF.Abs(ey.Y));
        return new Shape(false, c, hs, 0);
    }
}

/// <summary>A circle trigger around the pivot plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 50;

    internal override Shape WorldShape()
    {
        var t = Transform;
        var m = t.WorldMatrix;
        var c = Vector2.Transform(Offset, m);
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        return new Shape(true, c, Vector2.Zero, Radius * MathF.Max(sx, sy));
    }
}
