using System.Numerics;
using Zembo.Engine.Core;

/// <summary>
/// A variation of a level layout made as the level is made: mirrored left to right and moved a little,
/// so the eight layouts do not look the same each time. The pieces and their values stay as drawn.
/// </summary>
public readonly record struct LevelVariant(bool Mirror, Vector2 Shift)
{
    /// <summary>How far a layout may move from where it is drawn, in UI units.</summary>
    public static readonly Vector2 MaxShift = new(70, 50);

    public static readonly LevelVariant AsDrawn = new(false, Vector2.Zero);

    public static LevelVariant Random()
    {
        var r = System.Random.Shared;
        return new LevelVariant(r.Next(2) == 1,
            new Vector2((float)(r.NextDouble() * 2 - 1) * MaxShift.X, (float)(r.NextDouble() * 2 - 1) * MaxShift.Y));
    }

    public void ApplyTo(SceneObject level)
    {
        var shift = Vector2.Clamp(Shift, -MaxShift, MaxShift);
        var pieces = level.Children;
        for (var i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i].Transform;
            var p = t.AnchoredPosition;
            t.AnchoredPosition = new Vector2(Mirror ? -p.X : p.X, p.Y) + shift;
        }
    }
}
