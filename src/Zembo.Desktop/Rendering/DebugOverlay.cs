using System.Numerics;
using Raylib_cs;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Rendering;

/// <summary>The F3 overlay: frame rate, frame time and how much the scene holds.</summary>
internal sealed class DebugOverlay
{
    private const int FontSize = 14;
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

    public void Draw(World world, UiRenderer renderer, CanvasMapping canvas)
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
        var height = Height;
        var (x, y) = Place(canvas, width, height);
        Raylib.DrawRectangle(x, y, width, height, new Raylib_cs.Color(0, 0, 0, 180));
        for (var i = 0; i < lines.Length; i++)
            Raylib.DrawText(lines[i], x + 8, y + 6 + i * LineHeight, FontSize, new Raylib_cs.Color(120, 255, 140, 255));
    }

    private const int LineHeight = FontSize + 4;

    /// <summary>
    /// The overlay's top-left corner: at the bottom left of the canvas, over the banner strip, where it hides
    /// none of the game's counters (the top bar holds the coins, the stage and the line).
    /// </summary>
    internal static (int X, int Y) Place(CanvasMapping canvas, int width, int height)
    {
        var bottom = canvas.Offset.Y + canvas.ReferenceResolution.Y * canvas.Scale;
        var x = (int)MathF.Max(8, canvas.Offset.X + 8);
        var y = (int)MathF.Max(4, bottom - height - 4);
        return (x, y);
    }

    /// <summary>The overlay's height in pixels for its three lines.</summary>
    internal const int Height = 3 * LineHeight + 12;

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
