using System.Numerics;
using StbImageSharp;
using Zembo.Desktop.Scenes;
using Zembo.Engine.UI;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// Sprites drawn from the atlas by the real program: what is next to a sprite's cell must never show at
/// its edges, and mirrored, nine-slice and radially filled sprites must sample their own cell only.
/// Pixels are checked one pixel inside each edge, where bilinear filtering would mix in a neighbour.
/// </summary>
public class AtlasRenderTests : IDisposable
{
    private static readonly CanvasMapping Mapping = new(new Vector2(540, 960), new Vector2(1080, 1920));

    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-atlas-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void Atlas_sprites_show_only_their_own_pixels_upright_mirrored_sliced_and_filled()
    {
        var png = Path.Combine(_folder, "atlas.png");
        var (exit, output) = WindowRunner.Run(
            "--data-dir", Path.Combine(_folder, "data"), "--server", "http://127.0.0.1:9/", "--scene", AtlasCheckScene.Name,
            "--size", "540x960", "--screenshot", png, "--frames", "3");
        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var image = Load(png);

        for (var i = 0; i < AtlasCheckScene.Swatches.Length; i++)
            AssertEdges(image, AtlasCheckScene.SwatchCentre(i), new Vector2(AtlasCheckScene.SwatchSize), AtlasCheckScene.Swatches[i], $"swatch {i}");

        var size = new Vector2(AtlasCheckScene.TwoToneSize);
        AssertHalves(image, AtlasCheckScene.UprightCentre, size, AtlasCheckScene.Top, AtlasCheckScene.Bottom, "upright two-tone");
        AssertHalves(image, AtlasCheckScene.MirroredCentre, size, AtlasCheckScene.Bottom, AtlasCheckScene.Top, "mirrored two-tone");

        var sliced = Box(AtlasCheckScene.SlicedCentre, AtlasCheckScene.SlicedSize);
        AssertColourAt(image, new Vector2(sliced.Left + 1, sliced.Top + 1), AtlasCheckScene.Corner, "nine-slice top-left corner");
        AssertColourAt(image, new Vector2(sliced.Right - 2, sliced.Bottom - 2), AtlasCheckScene.Corner, "nine-slice bottom-right corner");
        AssertColourAt(image, new Vector2(sliced.Centre.X, sliced.Top + 1), AtlasCheckScene.Edge, "nine-slice top edge");
        AssertColourAt(image, new Vector2(sliced.Left + 1, sliced.Centre.Y), AtlasCheckScene.Edge, "nine-slice left edge");
        AssertColourAt(image, sliced.Centre, AtlasCheckScene.Middle, "nine-slice middle");

        var pie = Box(AtlasCheckScene.PieCentre, new Vector2(AtlasCheckScene.PieSize));
        var quarter = pie.Size / 4;
        var magenta = AtlasCheckScene.Swatches[4];
        AssertColourAt(image, pie.Centre + new Vector2(quarter.X, -quarter.Y), magenta, "pie, top right");
        AssertColourAt(image, pie.Centre + new Vector2(-quarter.X, quarter.Y), magenta, "pie, bottom left");
        AssertColourAt(image, pie.Centre - quarter, AtlasCheckScene.Background, "pie, the unfilled top left");
        AssertColourAt(image, new Vector2(pie.Right - 2, pie.Centre.Y + quarter.Y), magenta, "pie's right edge");
        AssertColourAt(image, new Vector2(pie.Centre.X + quarter.X, pie.Bottom - 2), magenta, "pie's bottom edge");
    }

    private readonly record struct ScreenBox(float Left, float Top, float Right, float Bottom)
    {
        public Vector2 Centre => new((Left + Right) / 2, (Top + Bottom) / 2);
        public Vector2 Size => new(Right - Left, Bottom - Top);
    }

    /// <summary>The whole window pixels an item at canvas <paramref name="centre"/> covers.</summary>
    private static ScreenBox Box(Vector2 centre, Vector2 size)
    {
        var topLeft = Mapping.CanvasToScreen(centre + new Vector2(-size.X, size.Y) / 2);
        var bottomRight = Mapping.CanvasToScreen(centre + new Vector2(size.X, -size.Y) / 2);
        return new ScreenBox(MathF.Round(topLeft.X), MathF.Round(topLeft.Y), MathF.Round(bottomRight.X), MathF.Round(bottomRight.Y));
    }

    private static void AssertEdges(ImageResult image, Vector2 centre, Vector2 size, EngineColor colour, string what)
    {
        var box = Box(centre, size);
        var mid = box.Centre;
        AssertColourAt(image, new Vector2(box.Left + 1, mid.Y), colour, $"{what}, left edge");
        AssertColourAt(image, new Vector2(box.Right - 2, mid.Y), colour, $"{what}, right edge");
        AssertColourAt(image, new Vector2(mid.X, box.Top + 1), colour, $"{what}, top edge");
        AssertColourAt(image, new Vector2(mid.X, box.Bottom - 2), colour, $"{what}, bottom edge");
        AssertColourAt(image, new Vector2(box.Left + 1, box.Top + 1), colour, $"{what}, top-left corner");
    }

    private static void AssertHalves(ImageResult image, Vector2 centre, Vector2 size, EngineColor top, EngineColor bottom, string what)
    {
        var box = Box(centre, size);
        AssertColourAt(image, new Vector2(box.Centre.X, box.Top + 1), top, $"{what}, top edge");
        AssertColourAt(image, new Vector2(box.Centre.X, box.Top + box.Size.Y / 4), top, $"{what}, upper half");
        AssertColourAt(image, new Vector2(box.Centre.X, box.Bottom - box.Size.Y / 4), bottom, $"{what}, lower half");
        AssertColourAt(image, new Vector2(box.Centre.X, box.Bottom - 2), bottom, $"{what}, bottom edge");
        AssertColourAt(image, new Vector2(box.Left + 1, box.Top + box.Size.Y / 4), top, $"{what}, left edge");
    }
}
