using Raylib_cs;
using Zembo.Engine.Resources;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// GPU textures of sprites, uploaded on first draw and again when a sprite's pixels change. The
/// texture lives as long as its sprite: a periodic sweep frees those whose sprite was collected.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 600;

    private sealed class Entry(Sprite sprite, Texture2D texture)
    {
        public readonly WeakReference<Sprite> Sprite = new(sprite);
        public Texture2D Texture = texture;
        public int Version = sprite.Version;
    }

    private readonly List<Entry> _entries = [];
    private int _framesToSweep = SweepEveryFrames;

    public int Count => _entries.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.RendererHandle is Entry e && e.Sprite.TryGetTarget(out var owner) && owner == sprite)
        {
            if (e.Version != sprite.Version)
            {
                fixed (byte* pixels = sprite.Pixels) Raylib.UpdateTexture(e.Texture, pixels);
                e.Version = sprite.Version;
            }
            return e.Texture;
        }
        var entry = new Entry(sprite, Upload(sprite));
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
            Raylib.UnloadTexture(_entries[i].Texture);
            _entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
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
