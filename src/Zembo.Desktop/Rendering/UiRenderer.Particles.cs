/*
 * Carries each particle's position through the item's transform to the screen but only scales its
 * size, so sprites stay upright squares even when the item is rotated.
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
    /// <summary>Particles as dots (or the burst's sprite) around the emitter's pivot, in its local space.</summary>
    private void DrawParticles(in UiDrawItem item, ParticleBurst burst, CanvasMapping mapping)
    {
        if (burst.Particles.Count == 0) return;
        var m = item.Transform * CanvasToScreen(mapping);
        // Length of the transformed X axis: screen pixels per local unit, unchanged by rotation;
        // vertical scale plays no part.
        var unit = new Vector2(m.M11, m.M12).Length();
        // Dividing out the burst's own alpha leaves the item's extra fade: 0.4 over 0.8 gives 0.5.
        // The 1 avoids dividing by zero.
        var groupAlpha = burst.Color.A > 0 ? item.Color.A / burst.Color.A : 1;
        SpriteTexture? texture = burst.Sprite != null ? _textures.Get(burst.Sprite) : null;
        var particles = burst.Particles;
        for (var n = 0; n < particles.Count; n++)
        {
            var particle = particles[n];
            var progress = particle.Progress;
            var c = burst.ColorAt(progress);
            var color = ToRaylib(c with { A = c.A * groupAlpha });
            if (color.A == 0) continue;
            var at = Vector2.Transform(particle.Position, m);
            var size = burst.SizeAt(progress) * unit;
            if (size <= 0.1f) continue;
            // Half the size as origin centres the sprite on the point, as the circle is.
            if (texture is { } t)
                Raylib.DrawTexturePro(t.Texture, t.Source, new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2), 0, color);
            else
                Raylib.DrawCircleV(at, size / 2, color);
        }
    }
}
