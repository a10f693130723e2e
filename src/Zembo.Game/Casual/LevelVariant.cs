using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Game.Casual;

/// <summary>
/// A variation of a level layout made as the level is made: mirrored left to right and moved a little,
/// so the eight layouts do not look the same each time. The pieces and their values stay as drawn.
/// </summary>
public readonly record struct LevelVariant(bool Mirror, Vector2 Shift)
{
    /// <summary>How far a layout may move from where it is drawn, in UI units; it moves up only, away from the cards.</summary>
    public static readonly Vector2 MaxShift = new(70, 50);

    /// <summary>Farthest a piece's centre may lie from the middle, so the whole bubble stays on screen.</summary>
    public const float MaxPieceX = 470;

    public static readonly LevelVariant AsDrawn = new(false, Vector2.Zero);

    public void ApplyTo(SceneObject level)
    {
        var pieces = level.Children;
        float left = float.MaxValue, right = float.MinValue;
        for (var i = 0; i < pieces.Count; i++)
        {
            var x = pieces[i].Transform.AnchoredPosition.X * (Mirror ? -1 : 1);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        // A wide layout has less room to move sideways; none moves down towards the upgrade cards.
        var dx = Math.Clamp(Shift.X, MathF.Min(0, -MaxPieceX - left), MathF.Max(0, MaxPieceX - right));
        dx = Math.Clamp(dx, -MaxShift.X, MaxShift.X);
        var shift = new Vector2(dx, Math.Clamp(Shift.Y, 0, MaxShift.Y));
        for (var i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i].Transform;
            var p = t.AnchoredPosition;
            t.AnchoredPosition = new Vector2(Mirror ? -p.X : p.X, p.Y) + shift;
        }
    }
}
