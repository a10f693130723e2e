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
/// into the shared atlas, large ones into a texture of their own. The texture lives as long as its
/// sprite: a periodic sweep frees those whose sprite was collected.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 600;

    private sealed class Entry(Sprite sprite, SpriteTexture texture, SpriteAtlas.Cell? cell)
    {
        public readonly WeakReference<Sprite> Sprite = new(sprite);
        public SpriteTexture Texture = texture with { Opaque = IsOpaque(sprite.Pixels) };
        public readonly SpriteAtlas.Cell? Cell = cell;
        public int Version = sprite.Version;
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
        sprite.RendererHandle = entry;
        _entries.Add(entry);
        return entry.Texture;
    }

    /// <summary>Called once a frame; now and then frees textures whose sprites are gone.</summary>
    public void EndFrame()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepEveryFrames;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Sprite.TryGetTarget(out _)) continue;
            Free(_entries[i]);
            _entries.RemoveAt(i);
        }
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
