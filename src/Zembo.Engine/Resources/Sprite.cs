namespace Zembo.Engine.Resources;

/// <summary>
/// A picture in RGBA8, top row first. Sprites made from files or downloads carry their pixels;
/// the renderer uploads them once and keeps the texture for as long as the sprite lives.
/// <see cref="Border"/> (left, bottom, right, top in pixels) turns on nine-slice drawing.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "sprite size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite '{name}': expected {width * height * 4} bytes of RGBA, got {rgba.Length}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top. All zero draws the sprite stretched.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; set; }

    /// <summary>Bumped when <see cref="Pixels"/> change, so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Renderer-owned handle of the uploaded texture (opaque to the engine).</summary>
    public object? RendererHandle { get; set; }
}
