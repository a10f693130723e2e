using System.Numerics;
using Zembo.Desktop.Rendering;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Rendering;

/// <summary>The F3 overlay sits where it hides none of the game's counters, whatever the window's shape.</summary>
public sealed class DebugOverlayTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    // The game screen's top bar, coin counter included, in canvas units (left, bottom, right, top).
    private static readonly Vector4 TopBar = new(-524, 604, 524, 944);

    // The banner strip along the canvas's bottom edge: 50 dp of three units each.
    private const float StripTop = -960 + 150;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 900)]
    [InlineData(500, 1000)]
    [InlineData(720, 1280)]
    [InlineData(1600, 900)]
    public void The_overlay_stays_off_the_top_bar_and_inside_the_window(int width, int height)
    {
        var canvas = new CanvasMapping(new Vector2(width, height), Reference);
        const int overlayWidth = 430;

        var (x, y) = DebugOverlay.Place(canvas, overlayWidth, DebugOverlay.Height);

        var barTopLeft = canvas.CanvasToScreen(new Vector2(TopBar.X, TopBar.W));
        var barBottomRight = canvas.CanvasToScreen(new Vector2(TopBar.Z, TopBar.Y));
        var overlaps = x < barBottomRight.X && barTopLeft.X < x + overlayWidth && y < barBottomRight.Y && barTopLeft.Y < y + DebugOverlay.Height;
        Assert.False(overlaps, $"overlay at {x},{y} covers the top bar {barTopLeft}..{barBottomRight}");
        Assert.InRange(x, 0, width - 1);
        Assert.InRange(y + DebugOverlay.Height, 1, height);
    }

    [Fact]
    public void In_the_default_window_it_lies_on_the_banner_strip()
    {
        var canvas = new CanvasMapping(new Vector2(540, 960), Reference);

        var (_, y) = DebugOverlay.Place(canvas, 430, DebugOverlay.Height);

        Assert.True(canvas.ScreenToCanvas(new Vector2(0, y)).Y <= StripTop, $"top at {canvas.ScreenToCanvas(new Vector2(0, y)).Y}");
    }
}
