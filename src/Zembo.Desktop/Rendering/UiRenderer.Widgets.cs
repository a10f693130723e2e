/*
 * Draws an open drop-down's option rows and a burst's particles. Both methods join the item's
 * matrix with CanvasToScreen and use the length of its x axis as pixels per local unit. The list
 * lays out one option at a time in whichever layout _layout refers to and draws it through DrawRun
 * before the next option reuses it.
 */
using System.Numerics;
using Raylib_cs;
using Zembo.Engine.Core;
using Zembo.Engine.Effects;
using Zembo.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Zembo.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    private const float OptionPadding = 24;

    /// <summary>
    /// An open drop-down's options, one row of the drop-down's own height each, straight below it,
    /// the chosen one highlighted.
    /// </summary>
    private void DrawDropdownList(in OpenDropdown open, CanvasMapping mapping)
    {
        var d = open.Dropdown;
        var m = open.World * CanvasToScreen(mapping);
        var unit = new Vector2(m.M11, m.M12).Length();
        var row = open.LocalRect;
        var fontSize = d.CaptionText?.FontSize ?? 36;
        var alpha = open.Alpha;
        var background = ToRaylib(new Zembo.Engine.Core.Color(1, 1, 1, alpha));
        var chosen = ToRaylib(new Zembo.Engine.Core.Color(0.78f, 0.87f, 1f, alpha));
        var ink = ToRaylib(new Zembo.Engine.Core.Color(0.1f, 0.1f, 0.12f, alpha));
        var edge = ToRaylib(new Zembo.Engine.Core.Color(0.55f, 0.55f, 0.6f, alpha));
        for (var i = 0; i < d.Options.Count; i++)
        {
            // Local y points up, so rows step downwards: with Y 10 and height 40, the first row
            // starts at -30 and the second at -70.
            var r = row with { Y = row.Y - (i + 1) * row.Height };
            var p = Place(m, r);
            Raylib.DrawRectangleRec(p.Bounds, i == d.Value ? chosen : background);
            Raylib.DrawRectangleLinesEx(p.Bounds, MathF.Max(1, unit * 2), edge);
            // Padding comes off both sides: a width of 100 leaves 52, and anything under 48 leaves
            // 0 rather than a negative width.
            var box = r with { X = r.X + OptionPadding, Width = MathF.Max(0, r.Width - 2 * OptionPadding) };
            _layout.Build(d.Options[i].Text, fontSize, box.Width, box.Height, TextAnchor.MiddleLeft, wrap: false, bestFit: false, 0, _fonts.Regular);
            foreach (var line in _layout.Lines)
            {
                var origin = Vector2.Transform(new Vector2(box.X + line.X, box.YMax - line.Top), m);
                DrawRun(d.Options[i].Text, line.Start, line.Start + line.Length, origin, unit, _fonts.Regular, ink, false, default);
            }
        }
    }

    /// <summary>Particles as dots (or the burst's sprite) around the emitter's pivot, in its local space.</summary>
    private void DrawParticles(in UiDrawItem item, ParticleBurst burst, CanvasMapping mapping)
    {
        if (burst.Particles.Count == 0) return;
        var m = item.Transform * CanvasToScreen(mapping);
        var unit = new Vector2(m.M11, m.M12).Length();
        // Divides the burst's own alpha out of the item's, leaving the factor applied on top: 0.25
        // over 0.5 gives 0.5. A burst alpha of 0 takes 1 to avoid dividing by zero.
        var groupAlpha = burst.Color.A > 0 ? item.Color.A / burst.Color.A : 1;
        Texture2D? texture = burst.Sprite != null ? _textures.Get(burst.Sprite) : null;
        foreach (var particle in burst.Particles)
        {
            var progress = particle.Progress;
            var c = burst.ColorAt(progress);
            var color = ToRaylib(c with { A = c.A * groupAlpha });
            // Tested after conversion to bytes, so an alpha that becomes 0 there costs no draw
            // call.
            if (color.A == 0) continue;
            var at = Vector2.Transform(particle.Position, m);
            var size = burst.SizeAt(progress) * unit;
            if (size <= 0.1f) continue;
            if (texture is { } t)
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2), 0, color);
            else
                Raylib.DrawCircleV(at, size / 2, color);
        }
    }
}
