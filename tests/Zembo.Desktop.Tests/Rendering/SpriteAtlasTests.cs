/*
 * Checks two steps of building a sprite atlas: surrounding a sprite with copies of its edge
 * pixels, and placing rectangles on a page in shelves. The first is compared pixel by pixel, the
 * second by filling a page with seeded random sizes.
 */
using Zembo.Desktop.Rendering;

namespace Zembo.Desktop.Tests.Rendering;

public class SpriteAtlasTests
{
    [Fact]
    public void The_padding_repeats_the_nearest_edge_pixel_and_the_middle_is_the_sprite()
    {
        // 3x2 sprite, each pixel's red channel its index.
        const int w = 3, h = 2;
        var px = new byte[w * h * 4];
        // Red runs from 10 to 15 and alpha is 255, so an unwritten zero pixel cannot pass for a
        // copied one.
        for (var i = 0; i < w * h; i++) (px[i * 4], px[i * 4 + 3]) = ((byte)(10 + i), 255);
        var padded = SpriteAtlas.Extrude(w, h, px);

        const int p = SpriteAtlas.Padding;
        var pw = w + 2 * p;
        Assert.Equal(pw * (h + 2 * p) * 4, padded.Length);
        for (var y = 0; y < h + 2 * p; y++)
        for (var x = 0; x < pw; x++)
        {
            // Clamping yields the nearest sprite pixel: left of the sprite gives column 0, right
            // of it column 2, and corners clamp both ways.
            var sx = Math.Clamp(x - p, 0, w - 1);
            var sy = Math.Clamp(y - p, 0, h - 1);
            Assert.True(padded[(y * pw + x) * 4] == 10 + sy * w + sx, $"padded pixel ({x}, {y}) should repeat sprite pixel ({sx}, {sy})");
            Assert.Equal(255, padded[(y * pw + x) * 4 + 3]);
        }
    }

    [Fact]
    public void Shelves_place_rectangles_inside_the_page_without_overlap_until_it_is_full()
    {
        var random = new Random(7);
        var packer = new ShelfPacker(256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            var (w, h) = (4 + random.Next(60), 4 + random.Next(60));
            // A refusal does not end the loop, since a smaller rectangle may still fit later.
            if (!packer.TryPlace(w, h, out var x, out var y)) { refused++; continue; }
            Assert.True(x >= 0 && y >= 0 && x + w <= 256 && y + h <= 256, $"{w}x{h} at ({x}, {y}) leaves the page");
            // Strict comparisons let rectangles share an edge but no area.
            foreach (var o in placed)
                Assert.False(x < o.X + o.W && o.X < x + w && y < o.Y + o.H && o.Y < y + h, $"{w}x{h} at ({x}, {y}) overlaps {o}");
            placed.Add((x, y, w, h));
        }
        Assert.True(refused > 0, "the page never filled up");
        Assert.True(placed.Sum(r => r.W * r.H) > 256 * 256 / 2, "the shelves used less than half of the page");
        // One pixel wider than the page can never fit.
        Assert.False(packer.TryPlace(257, 1, out _, out _));
    }
}
