using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Game.Tests.Support;

/// <summary>Where a UI object lies on the canvas, after layout, as an axis-aligned box: for checks that nothing covers something else.</summary>
public readonly record struct UiBox(float Left, float Bottom, float Right, float Top)
{
    public bool Overlaps(UiBox o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;

    public UiBox Grown(float x, float y) => new(Left - x, Bottom - y, Right + x, Top + y);

    public bool Contains(UiBox o) => Left <= o.Left && o.Right <= Right && Bottom <= o.Bottom && o.Top <= Top;

    public static UiBox Of(World world, SceneObject o)
    {
        world.UiLayout.Run();
        var t = o.Transform;
        var r = t.Rect;
        var a = t.LocalToWorld(new Vector2(r.X, r.Y));
        var b = t.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height));
        return new UiBox(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
