/*
 * Builds one canvas scene twice, as scene objects for the engine's renderer and as ready arrays of
 * screen rectangles, texture indices, strings and positions for raw raylib calls. Setup runs
 * before the measured methods for each width and fills the fields both paths read; the frames
 * change none of that layout, so every iteration draws the same items. Each benchmark method is a
 * whole frame from BeginDrawing to EndDrawing, and the raw one is the baseline for the ratio.
 * Cleanup releases the GPU resources and closes the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Zembo.Desktop.Rendering;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using EngineImage = Zembo.Engine.UI.Image;

namespace Zembo.Bench.Desktop;

/// <summary>
/// One frame of 300 sprites and 50 texts, drawn by the engine's renderer (draw-list build, layout,
/// glyph lookup, raylib calls) and by a raw raylib loop over prepared rectangles, in one window.
/// The 54-pixel-wide window leaves almost nothing to rasterise, so there the figures show the CPU
/// cost of each way of issuing the same draws; the 540-pixel one is the game's default window.
/// Needs a display: run under xvfb-run by hand, e.g.
/// <c>xvfb-run -a dotnet run -c Release --project bench/Zembo.Bench -- --filter *RendererBenchmarks*</c>.
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmarks
{
    private const int Sprites = 300;
    private const int Texts = 50;

    [Params(540, 54)]
    public int Width;

    /// <summary>
    /// Integer arithmetic that is exact for both widths: 540 gives 960 and 54 gives 96. A width not
    /// divisible by 9 loses its fraction, as 100 gives 177.
    /// </summary>
    private Vector2 Screen => new(Width, Width * 16 / 9);

    private World _world = null!;
    private UiRenderer _renderer = null!;
    private Texture2D[] _textures = null!;
    private Rectangle[] _spriteRects = null!;
    private int[] _spriteTexture = null!;
    private Font _font;
    private Vector2[] _textAt = null!;
    private string[] _texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opens the GL context that the texture and font uploads further down need, so it has to
        // come before them.
        Raylib.InitWindow((int)Screen.X, (int)Screen.Y, "renderer bench");
        // Zero removes the frame cap; with one, EndDrawing would wait and the wait would be
        // measured.
        Raylib.SetTargetFPS(0);

        var sprites = Enumerable.Range(0, 8).Select(MakeSprite).ToArray();
        _world = new World().MakeCurrent();
        _world.ScreenSize = ((int)Screen.X, (int)Screen.Y);
        var canvas = new SceneObject(_world, "Canvas");
        canvas.AddComponent<Canvas>();
        _spriteRects = new Rectangle[Sprites];
        _spriteTexture = new int[Sprites];
        var mapping = new CanvasMapping(Screen, new Vector2(1080, 1920));
        for (var i = 0; i < Sprites; i++)
        {
            // Fills 20 rows of 15, with y pointing up: sprite 0 is centred at (-480, 900), sprite
            // 16 at (-412, 810) and sprite 299 at (472, -810).
            var at = new Vector2(-480 + i % 15 * 68, 900 - i / 15 * 90);
            var o = new SceneObject(_world, $"Sprite{i}", canvas);
            o.Transform.AnchoredPosition = at;
            o.Transform.SizeDelta = new Vector2(60, 60);
            var image = o.AddComponent<EngineImage>();
            image.Sprite = sprites[i % sprites.Length];
            // The position is the sprite's centre, while raylib wants the top left corner, so half
            // of the 60-unit size goes left and up before mapping to pixels.
            var topLeft = mapping.CanvasToScreen(at + new Vector2(-30, 30));
            _spriteRects[i] = new Rectangle(topLeft.X, topLeft.Y, 60 * mapping.Scale, 60 * mapping.Scale);
            _spriteTexture[i] = i % sprites.Length;
        }
        _texts = new string[Texts];
        _textAt = new Vector2[Texts];
        for (var i = 0; i < Texts; i++)
        {
            // Formatted once here, so the raw loop builds no strings while it is measured.
            _texts[i] = $"Score {i * 37,5} coins";
            var at = new Vector2(-270 + i % 2 * 540, 880 - i / 2 * 72);
            var o = new SceneObject(_world, $"Text{i}", canvas);
            o.Transform.AnchoredPosition = at;
            o.Transform.SizeDelta = new Vector2(500, 60);
            var text = o.AddComponent<Text>();
            text.Value = _texts[i];
            text.FontSize = 32;
            text.Alignment = TextAnchor.MiddleLeft;
            _textAt[i] = mapping.CanvasToScreen(at + new Vector2(-250, 30));
        }

        var fonts = FontDiscovery.FindOnSystem();
        _renderer = new UiRenderer(fonts);
        _textures = sprites.Select(s => Upload(s)).ToArray();
        // The raw loop samples like the renderer does (bilinear sprites, mipmapped glyphs), so both draw the same picture.
        _font = fonts.Regular != null ? Raylib.LoadFontEx(fonts.Regular, FontLibrary.BaseSize, null!, 0) : Raylib.GetFontDefault();
        // GenTextureMipmaps updates the mipmap count in the struct it is given, so the changed
        // copy must be stored back in the font.
        var atlas = _font.Texture;
        Raylib.GenTextureMipmaps(ref atlas);
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        _font.Texture = atlas;
        // Draws one frame unmeasured, so the renderer's first-use work stays out of the results.
        EngineFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU resources must go while the GL context exists, so CloseWindow comes last.
        _renderer.Dispose();
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(_font);
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (var i = 0; i < Sprites; i++)
        {
            // Neighbouring sprites never share a texture (index i % 8), so each draw switches
            // texture.
            var t = _textures[_spriteTexture[i]];
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), _spriteRects[i], Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        for (var i = 0; i < Texts; i++)
            Raylib.DrawTextEx(_font, _texts[i], _textAt[i], 16, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineRendererFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Draw(_world, Screen);
        Raylib.EndDrawing();
    }

    private void EngineFrame() => EngineRendererFrame();

    private static Sprite MakeSprite(int n)
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            // Passes 255 at n = 7: 280 wraps to 24 in the unchecked cast.
            px[i] = (byte)(40 * n);
            px[i + 1] = (byte)(255 - 30 * n);
            px[i + 2] = (byte)(i % 251);
            px[i + 3] = 255;
        }
        return new Sprite($"bench/{n}", size, size, px);
    }

    private static unsafe Texture2D Upload(Sprite s)
    {
        // The image only borrows the pinned managed pixels during the upload, so it must not be
        // passed to UnloadImage.
        fixed (byte* p = s.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
