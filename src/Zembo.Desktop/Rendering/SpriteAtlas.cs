using Raylib_cs;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// Packs small sprites into large textures (pages), so that drawing one after another stays in one
/// batch: raylib flushes its batch whenever the texture changes. Each sprite sits in its own cell with
/// its edge pixels repeated <see cref="Padding"/> times around it, so bilinear filtering at a sprite's
/// edge reads the sprite's own edge, as clamping a texture of its own would, and never a neighbour.
/// Page 0 also holds a white patch that raylib's shapes are drawn with, so rectangles join the batch too.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int Padding = 2;

    /// <summary>Sprites larger than this either way get a texture of their own.</summary>
    public const int MaxSpriteSize = 512;

    /// <summary>White texels at the top-left corner of page 0; shapes sample its middle.</summary>
    private const int WhitePatch = 4;

    private readonly List<Page> _pages = [];

    public readonly record struct Cell(int Page, Rectangle Source);

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly ShelfPacker Packer = new(PageSize);
        public int Live;
    }

    public int PageCount => _pages.Count(p => p != null);

    /// <summary>Where shapes sample white: the middle of page 0's white patch.</summary>
    public (Texture2D Texture, Rectangle Source) White
    {
        get
        {
            if (_pages.Count == 0) AddPage();
            return (_pages[0].Texture, new Rectangle(1, 1, WhitePatch - 2, WhitePatch - 2));
        }
    }

    public static bool Fits(int width, int height) => width <= MaxSpriteSize && height <= MaxSpriteSize;

    public Texture2D TextureOf(int page) => _pages[page].Texture;

    /// <summary>Finds room for a sprite and uploads its pixels there.</summary>
    public Cell Add(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!Fits(width, height)) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is too large for the atlas");
        if (_pages.Count == 0) AddPage();
        int w = width + 2 * Padding, h = height + 2 * Padding;
        for (var p = 0; p < _pages.Count; p++)
        {
            if (_pages[p] is { } page && TryPlace(page, w, h, out var x, out var y)) return Upload(p, x, y, width, height, rgba);
        }
        var fresh = AddPage();
        TryPlace(_pages[fresh], w, h, out var fx, out var fy);
        return Upload(fresh, fx, fy, width, height, rgba);
    }

    /// <summary>Writes new pixels for a sprite into its cell.</summary>
    public void Update(Cell cell, int width, int height, ReadOnlySpan<byte> rgba) =>
        Write(_pages[cell.Page].Texture, (int)cell.Source.X - Padding, (int)cell.Source.Y - Padding, width, height, rgba);

    /// <summary>A sprite in <paramref name="cell"/> is gone; a page with no sprites left is freed (page 0, which holds the white patch, stays).</summary>
    public void Release(Cell cell)
    {
        var page = _pages[cell.Page];
        if (--page.Live > 0 || cell.Page == 0) return;
        Raylib.UnloadTexture(page.Texture);
        _pages[cell.Page] = null!;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            if (page != null) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
    }

    private static bool TryPlace(Page page, int w, int h, out int x, out int y)
    {
        if (!page.Packer.TryPlace(w, h, out x, out y)) return false;
        page.Live++;
        return true;
    }

    private unsafe int AddPage()
    {
        // Left unfilled: filling 16 MB on the first frame costs more than the frame, and nothing samples outside the cells' padding.
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageSize,
            Height = PageSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture);
        // The white patch takes the first cell of page 0.
        if (_pages.Count == 0)
        {
            page.Packer.TryPlace(WhitePatch, WhitePatch, out _, out _);
            Span<byte> white = stackalloc byte[WhitePatch * WhitePatch * 4];
            white.Fill(255);
            fixed (byte* p = white) Raylib.UpdateTextureRec(texture, new Rectangle(0, 0, WhitePatch, WhitePatch), p);
        }
        var free = _pages.IndexOf(null!);
        if (free >= 0 && _pages.Count > 0)
        {
            _pages[free] = page;
            return free;
        }
        _pages.Add(page);
        return _pages.Count - 1;
    }

    private Cell Upload(int page, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        Write(_pages[page].Texture, x, y, width, height, rgba);
        return new Cell(page, new Rectangle(x + Padding, y + Padding, width, height));
    }

    /// <summary>Uploads the sprite with its edge pixels repeated into the padding around it.</summary>
    private static unsafe void Write(Texture2D texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var padded = Extrude(width, height, rgba);
        fixed (byte* p = padded)
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, width + 2 * Padding, height + 2 * Padding), p);
    }

    /// <summary>The sprite's pixels inside a ring of <see cref="Padding"/> pixels copied from its nearest edge.</summary>
    internal static byte[] Extrude(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        var padded = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            var from = Math.Clamp(row - Padding, 0, height - 1) * width * 4;
            var to = row * w * 4;
            var left = rgba.Slice(from, 4);
            var right = rgba.Slice(from + (width - 1) * 4, 4);
            for (var i = 0; i < Padding; i++)
            {
                left.CopyTo(padded.AsSpan(to + i * 4));
                right.CopyTo(padded.AsSpan(to + (Padding + width + i) * 4));
            }
            rgba.Slice(from, width * 4).CopyTo(padded.AsSpan(to + Padding * 4));
        }
        return padded;
    }
}
