using Raylib_cs;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// A face's glyphs rasterised and packed into an atlas image, in CPU memory: the slow half of baking a
/// font, which needs no window and so can run on any thread before the window is up. <see cref="Upload"/>
/// (on the window's thread) turns it into a font; it does what raylib's font loading from memory does.
/// </summary>
internal sealed unsafe class GlyphRaster : IDisposable
{
    /// <summary>Pixels between glyphs in the atlas, as raylib's own loader leaves them.</summary>
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private GlyphRaster(int[] codePoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        CodePoints = codePoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public int[] CodePoints { get; }

    /// <summary>Rasterises <paramref name="codePoints"/> of a TrueType or OpenType file; null when the file is not one raylib reads.</summary>
    public static GlyphRaster? Rasterize(byte[] file, string fileType, int size, int[] codePoints)
    {
        if (codePoints.Length == 0 || fileType is not (".ttf" or ".otf")) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codePoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codePoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, Padding, 0);
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha) AddMipmaps(ref atlas);
        return new GlyphRaster(codePoints, glyphs, recs, atlas);
    }

    /// <summary>
    /// Appends the mipmap chain down to 1x1, each level made from 2x2 texels of the one above
    /// exactly as the GL driver makes it; done here, it costs the window's thread nothing.
    /// </summary>
    private static void AddMipmaps(ref Image atlas)
    {
        const int channels = 2;
        int w = atlas.Width, h = atlas.Height, levels = 1, total = w * h * channels;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(atlas.Data, data, total, w * h * channels);
        var src = data;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            var dst = src + w * h * channels;
            for (var y = 0; y < dh; y++)
            {
                var rowA = src + Math.Min(2 * y, h - 1) * w * channels;
                var rowB = src + Math.Min(2 * y + 1, h - 1) * w * channels;
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1) * channels, x1 = Math.Min(2 * x + 1, w - 1) * channels;
                    for (var c = 0; c < channels; c++)
                        dst[(y * dw + x) * channels + c] = Mix(rowA[x0 + c], rowA[x1 + c], rowB[x0 + c], rowB[x1 + c]);
                }
            }
            src = dst;
            w = dw;
            h = dh;
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
    }

    /// <summary>Uploads the atlas and hands glyphs and rectangles to the font, which frees them on unload.</summary>
    public Font Upload(int size)
    {
        if (_glyphs == null) throw new InvalidOperationException("this raster was uploaded already");
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = CodePoints.Length,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    // The driver averages each row's pair, then the two rows, rounding each time; the same sums keep the picture identical.
    private static byte Mix(int topLeft, int topRight, int bottomLeft, int bottomRight) =>
        (byte)((((topLeft + topRight + 1) >> 1) + ((bottomLeft + bottomRight + 1) >> 1) + 1) >> 1);

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, CodePoints.Length);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
    }
}
