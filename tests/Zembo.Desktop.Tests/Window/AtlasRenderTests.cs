/*
 * Runs the desktop program once on the atlas check scene, saves a screenshot and compares chosen
 * pixels with the colours the scene declares. The Screenshot class fixture owns that run and its
 * temporary folder, and both tests read the same image through it. Positions and sizes come from
 * AtlasCheckScene in canvas units; Box turns them into window pixels, and the assert helpers pick
 * sample points inside that box. The window size given to the program must agree with the one in
 * Mapping, or every sample lands in the wrong place.
 */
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
/// Opaque items are drawn without blending: stacked opaque and translucent items must still show
/// exactly what drawing each over the one before gives.
/// </summary>
public class AtlasRenderTests(AtlasRenderTests.Screenshot shot) : IClassFixture<AtlasRenderTests.Screenshot>
{
    /// <summary>
    /// Window size first, canvas size second: one window pixel covers two canvas units each way.
    /// The 540 x 960 must match the "--size" argument below.
    /// </summary>
    private static readonly CanvasMapping Mapping = new(new Vector2(540, 960), new Vector2(1080, 1920));

    /// <summary>One run of the program on the check scene, shared by the tests.</summary>
    public sealed class Screenshot : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("zembo-atlas-").FullName;
        private readonly Lazy<ImageResult> _image;

        /// <summary>
        /// The program starts when a test first reads Image, not when the fixture is built. Lazy
        /// keeps the outcome either way: a failed run is not repeated, and its exception is thrown
        /// again to the next test that asks.
        /// </summary>
        public Screenshot() => _image = new(() =>
        {
            var png = Path.Combine(_folder, "atlas.png");
            var (exit, output) = WindowRunner.Run(
                "--data-dir", Path.Combine(_folder, "data"), "--server", "http://127.0.0.1:9/", "--scene", AtlasCheckScene.Name,
                "--size", "540x960", "--screenshot", png, "--frames", "3");
            // Checked before loading, so that a failed run reports the program's own output
            // instead of a missing or unreadable picture.
            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            return Load(png);
        });

        public ImageResult Image => _image.Value;

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Atlas_sprites_show_only_their_own_pixels_upright_mirrored_sliced_and_filled()
    {
        var image = shot.Image;

        for (var i = 0; i < AtlasCheckScene.Swatches.Length; i++)
            AssertEdges(image, AtlasCheckScene.SwatchCentre(i), new Vector2(AtlasCheckScene.SwatchSize), AtlasCheckScene.Swatches[i], $"swatch {i}");

        var size = new Vector2(AtlasCheckScene.TwoToneSize);
        AssertHalves(image, AtlasCheckScene.UprightCentre, size, AtlasCheckScene.Top, AtlasCheckScene.Bottom, "upright two-tone");
        // Same cell as the upright one, so mirroring shows as the two expected colours changing
        // places.
        AssertHalves(image, AtlasCheckScene.MirroredCentre, size, AtlasCheckScene.Bottom, AtlasCheckScene.Top, "mirrored two-tone");

        var sliced = Box(AtlasCheckScene.SlicedCentre, AtlasCheckScene.SlicedSize);
        // Right and Bottom lie just past the last pixel, hence + 1 on one side and - 2 on the
        // other. A box from 100 to 140 holds pixels 100 to 139, and the samples one pixel inside
        // are 101 and 138.
        AssertColourAt(image, new Vector2(sliced.Left + 1, sliced.Top + 1), AtlasCheckScene.Corner, "nine-slice top-left corner");
        AssertColourAt(image, new Vector2(sliced.Right - 2, sliced.Bottom - 2), AtlasCheckScene.Corner, "nine-slice bottom-right corner");
        AssertColourAt(image, new Vector2(sliced.Centre.X, sliced.Top + 1), AtlasCheckScene.Edge, "nine-slice top edge");
        AssertColourAt(image, new Vector2(sliced.Left + 1, sliced.Centre.Y), AtlasCheckScene.Edge, "nine-slice left edge");
        AssertColourAt(image, sliced.Centre, AtlasCheckScene.Middle, "nine-slice middle");

        var pie = Box(AtlasCheckScene.PieCentre, new Vector2(AtlasCheckScene.PieSize));
        // A quarter of the size from the centre is the middle of a quadrant. Window y grows
        // downwards, so a negative Y offset is up, and subtracting the whole vector gives the top
        // left, the one quadrant expected to stay empty.
        var quarter = pie.Size / 4;
        // The pie is expected in the fifth swatch's colour, so reordering Swatches changes what
        // these checks look for.
        var magenta = AtlasCheckScene.Swatches[4];
        AssertColourAt(image, pie.Centre + new Vector2(quarter.X, -quarter.Y), magenta, "pie, top right");
        AssertColourAt(image, pie.Centre + new Vector2(-quarter.X, quarter.Y), magenta, "pie, bottom left");
        AssertColourAt(image, pie.Centre - quarter, AtlasCheckScene.Background, "pie, the unfilled top left");
        AssertColourAt(image, new Vector2(pie.Right - 2, pie.Centre.Y + quarter.Y), magenta, "pie's right edge");
        AssertColourAt(image, new Vector2(pie.Centre.X + quarter.X, pie.Bottom - 2), magenta, "pie's bottom edge");
    }

    [WindowFact]
    public void Opaque_and_translucent_items_stack_as_drawn_one_over_another()
    {
        var image = shot.Image;
        var bases = new[] { Box(AtlasCheckScene.ShapesCentre, new Vector2(AtlasCheckScene.BaseSize)), Box(AtlasCheckScene.SpritesCentre, new Vector2(AtlasCheckScene.BaseSize)) };
        foreach (var b in bases) AssertColourAt(image, new Vector2(b.Left + 3, b.Bottom - 3), AtlasCheckScene.Base, "opaque white shape on black");

        var veil = Box(AtlasCheckScene.VeilCentre, AtlasCheckScene.VeilSize);
        // Sampled near the veil's right end, where the patch checked next does not cover it.
        AssertColourAt(image, new Vector2(veil.Right - 20, veil.Centre.Y), Over(AtlasCheckScene.Veil, AtlasCheckScene.Base), "half-alpha shape over white");
        AssertColourAt(image, Box(AtlasCheckScene.PatchCentre, AtlasCheckScene.PatchSize).Centre, AtlasCheckScene.Patch, "opaque shape over the translucent one");

        var faded = Box(AtlasCheckScene.FadedCentre, AtlasCheckScene.FadedSize);
        // The tint's alpha decides the mix: a pure red sprite at 0.5 over white would give (1,
        // 0.5, 0.5).
        AssertColourAt(image, faded.Centre, Over(AtlasCheckScene.FadedSprite with { A = 0.5f }, AtlasCheckScene.Base), "opaque sprite tinted to half alpha");

        var half = Box(AtlasCheckScene.SpritesCentre, new Vector2(AtlasCheckScene.HalfClearSize));
        // A quarter of the width either side of the centre is the middle of each half, well away
        // from the seam where filtering mixes the two.
        var quarter = half.Size.X / 4;
        AssertColourAt(image, half.Centre - new Vector2(quarter, 0), AtlasCheckScene.SolidHalf, "sprite's opaque half");
        AssertColourAt(image, half.Centre + new Vector2(quarter, 0), Over(AtlasCheckScene.ClearHalf, AtlasCheckScene.Base), "sprite's translucent half over white");
    }

    /// <summary><paramref name="top"/> blended over opaque <paramref name="under"/>.</summary>
    private static EngineColor Over(EngineColor top, EngineColor under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    /// <summary>
    /// A box in window pixels with y downwards. Left and Top are the first pixels inside, Right and
    /// Bottom the first outside, so Size is a plain difference.
    /// </summary>
    private readonly record struct ScreenBox(float Left, float Top, float Right, float Bottom)
    {
        public Vector2 Centre => new((Left + Right) / 2, (Top + Bottom) / 2);
        public Vector2 Size => new(Right - Left, Bottom - Top);
    }

    /// <summary>The whole window pixels an item at canvas <paramref name="centre"/> covers.</summary>
    private static ScreenBox Box(Vector2 centre, Vector2 size)
    {
        // Canvas y points up, so the top edge is at plus half the height. A 200 x 100 item at the
        // canvas centre runs from (-100, 50) to (100, -50), which becomes window pixels (220, 455)
        // to (320, 505).
        var topLeft = Mapping.CanvasToScreen(centre + new Vector2(-size.X, size.Y) / 2);
        var bottomRight = Mapping.CanvasToScreen(centre + new Vector2(size.X, -size.Y) / 2);
        // Edges are rounded separately and the size follows from them. MathF.Round takes exact
        // halves to the even number: 10.5 becomes 10, 11.5 becomes 12.
        return new ScreenBox(MathF.Round(topLeft.X), MathF.Round(topLeft.Y), MathF.Round(bottomRight.X), MathF.Round(bottomRight.Y));
    }

    /// <summary>
    /// Samples the middle of each side plus one corner, where neighbours from two directions could
    /// bleed in at once.
    /// </summary>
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
        // Taken at a quarter of the height because the two colours meet at mid-height, where
        // neither could be expected exactly.
        AssertColourAt(image, new Vector2(box.Left + 1, box.Top + box.Size.Y / 4), top, $"{what}, left edge");
    }
}
