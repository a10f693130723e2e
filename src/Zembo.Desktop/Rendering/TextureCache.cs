using Raylib_cs;
using Zembo.Engine.Resources;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// Where a sprite's pixels are on the GPU: a texture and the sprite's rectangle in it, in texels;
/// <paramref name="Opaque"/> when every pixel of the sprite is fully opaque.
/// </summary>
internal readonly record struct SpriteTexture(Texture2D Texture, Rectangle Source, bool Opaque = false)
{
    /// <summary>The sprite-relative rectangle <paramref name="part"/> (texels of the sprite) in the texture.</summary>
    public Rectangle Sub(Rectangle part) => new(Source.X + part.X, Source.Y + part.Y, part.Width, part.Height);
}

/// <summary>
/// GPU textures of sprites, uploaded on first draw and again when a sprite's pixels change: small ones
/// into the shared atlas, large ones into a texture of their own. A periodic sweep frees the textures of
/// sprites that were collected and of those not drawn for <see cref="UnusedSeconds"/>: the game makes new
/// sprites as it goes and the frame loop allocates so little that the collector may not run for many
/// minutes, so waiting for collection alone let the textures of long-gone sprites pile up. A sprite drawn
/// again after its texture went is uploaded anew.
/// </summary>
internal sealed unsafe class TextureCache(Func<double>? seconds = null) : IDisposable
{
    private const int SweepEveryFrames = 600;

    /// <summary>How long a texture stays once its sprite is no longer drawn.</summary>
    public const double UnusedSeconds = 20;

    private readonly Func<double> _now = seconds ?? StartClock();

    private static Func<double> StartClock()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    private sealed class Entry(Sprite sprite, SpriteTexture texture, SpriteAtlas.Cell? cell)
    {
        public readonly WeakReference<Sprite> Sprite = new(sprite);
        public SpriteTexture Texture = texture with { Opaque = IsOpaque(sprite.Pixels) };
        public readonly SpriteAtlas.Cell? Cell = cell;
        public int Version = sprite.Version;
        public double LastUsed;
    }

    private readonly List<Entry> _entries = [];
    private readonly SpriteAtlas _atlas = new();
    private int _framesToSweep = SweepEveryFrames;

    public int Count => _entries.Count;

    public int AtlasPages => _atlas.PageCount;

    /// <summary>The atlas texture and texels that raylib's shapes should be drawn with.</summary>
    public (Texture2D Texture, Rectangle Source) White => _atlas.White;

    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite.RendererHandle is Entry e && e.Sprite.TryGetTarget(out var owner) && owner == sprite)
        {
            e.LastUsed = _now();
            if (e.Version != sprite.Version)
            {
                if (e.Cell is { } cell) _atlas.Update(cell, sprite.Width, sprite.Height, sprite.Pixels);
                else fixed (byte* pixels = sprite.Pixels) Raylib.UpdateTexture(e.Texture.Texture, pixels);
                e.Version = sprite.Version;
                e.Texture = e.Texture with { Opaque = IsOpaque(sprite.Pixels) };
            }
            return e.Texture;
        }
        Entry entry;
        if (SpriteAtlas.Fits(sprite.Width, sprite.Height))
        {
            var cell = _atlas.Add(sprite.Width, sprite.Height, sprite.Pixels);
            entry = new Entry(sprite, new SpriteTexture(_atlas.TextureOf(cell.Page), cell.Source), cell);
        }
        else
        {
            entry = new Entry(sprite, new SpriteTexture(Upload(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height)), null);
        }
        entry.LastUsed = _now();
        sprite.RendererHandle = entry;
        _entries.Add(entry);
        return entry.Texture;
    }

    /// <summary>Called once a frame; now and then frees the textures of sprites that are gone or no longer drawn.</summary>
    public void EndFrame()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepEveryFrames;
        Sweep();
    }

    /// <summary>Frees the textures of sprites collected or not drawn for <see cref="UnusedSeconds"/>; how many.</summary>
    internal int Sweep()
    {
        var stale = _now() - UnusedSeconds;
        var freed = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var alive = entry.Sprite.TryGetTarget(out var sprite);
            if (alive && entry.LastUsed > stale) continue;
            if (alive && sprite!.RendererHandle == entry) sprite.RendererHandle = null;
            Free(entry);
            _entries.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        foreach (var e in _entries)
            if (e.Cell == null) Raylib.UnloadTexture(e.Texture.Texture);
        _entries.Clear();
        _atlas.Dispose();
    }

    private void Free(Entry e)
    {
        if (e.Cell is { } cell) _atlas.Release(cell);
        else Raylib.UnloadTexture(e.Texture.Texture);
    }

    /// <summary>Whether every pixel of RGBA8 <paramref name="rgba"/> has alpha 255 (empty pixels are not opaque).</summary>
    internal static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < 4) return false;
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
