/*
 * Keeps the latest 60 frame times in a ring and draws them with scene and renderer counts at the
 * top right. Record does not look at Visible, so the figures are current as soon as the overlay is
 * switched on.
 */
using System.Numerics;
using Raylib_cs;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Rendering;

/// <summary>The F3 overlay: frame rate, frame time and how much the scene holds.</summary>
internal sealed class DebugOverlay
{
    private const int FontSize = 16;
    /// <summary>
    /// Slots not yet filled hold 0 and count in the average: after 30 frames of 16 ms it reads 8.0.
    /// </summary>
    private readonly float[] _frameMs = new float[60];
    private int _next;

    public bool Visible { get; set; }

    public void Record(float frameSeconds)
    {
        _frameMs[_next] = frameSeconds * 1000;
        // Wraps from 59 to 0, so the oldest time is the next overwritten.
        _next = (_next + 1) % _frameMs.Length;
    }

    public void Draw(World world, UiRenderer renderer, Vector2 screen)
    {
        if (!Visible) return;
        float sum = 0, worst = 0;
        foreach (var ms in _frameMs)
        {
            sum += ms;
            worst = MathF.Max(worst, ms);
        }
        var lines = new[]
        {
            $"{Raylib.GetFPS()} fps  {sum / _frameMs.Length:0.0} ms avg  {worst:0.0} ms worst",
            $"objects {CountObjects(world)}  graphics {renderer.LastItemCount}  routines {world.RunningRoutineCount}",
            $"textures {renderer.TextureCount}  glyph bakes {renderer.GlyphBakes}  scene {world.SceneName}",
        };
        var width = lines.Max(l => Raylib.MeasureText(l, FontSize)) + 16;
        // Three lines of 20 pixels plus 12 of padding give 72.
        var height = lines.Length * (FontSize + 4) + 12;
        var x = (int)screen.X - width - 8;
        Raylib.DrawRectangle(x, 8, width, height, new Raylib_cs.Color(0, 0, 0, 180));
        for (var i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], x + 8, 14 + i * (FontSize + 4), FontSize, new Raylib_cs.Color(120, 255, 140, 255));
    }

    /// <summary>
    /// Walks the whole scene tree on each visible draw, counting roots and all their descendants.
    /// </summary>
    private static int CountObjects(World world)
    {
        var n = 0;
        foreach (var root in world.Roots) n += Count(root);
        return n;

        static int Count(SceneObject o)
        {
            var c = 1;
            foreach (var child in o.Children) c += Count(child);
            return c;
        }
    }
}
