using System.Numerics;
using Raylib_cs;
using Zembo.Engine.Core;
using Zembo.Engine.Effects;
using Zembo.Engine.UI;
using EngineColor = Zembo.Engine.Core.Color;
using EngineImage = Zembo.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace Zembo.Desktop.Rendering;


/// <summary>
/// Draws a world's UI with raylib: the visible graphics in drawing order (an open drop-down's list and
/// an input's placeholder are ordinary graphics there), then the immediate-mode GUI labels. Canvas units are mapped to window pixels with the canvas
/// letterboxed in the window; masks become scissor rectangles.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    private UiDrawList? _list;
    private readonly TextureCache _textures = new();
    private readonly FontLibrary _fonts;
    // Texts are laid out once a frame, when planned; drawing uses the same layout.
    private readonly List<TextLayout> _textLayouts = [];
    private readonly TextLayout _guiLayout = new();
    private int[] _layoutOfItem = new int[64];
    private TextLayout _layout;
    private Vector2 _screen;
    private PixelRect? _scissor;
    private readonly DrawPlan _plan = new();
    private double _time;
    private bool _shapesOnAtlas;
    private bool _blendOff;
    private readonly FlatColorShader _flat = new();

    public UiRenderer(FontChoice fonts)
    {
        _fonts = new FontLibrary(fonts);
        _layout = _guiLayout;
    }

    /// <summary>Colour of the canvas area where nothing is drawn.</summary>
    public static readonly RayColor Backdrop = new(24, 24, 28, 255);

    public int LastItemCount { get; private set; }

    public int TextureCount => _textures.Count;

    /// <summary>Runs of items drawn with one texture, shader and blending in the last frame (each run is at least one batch).</summary>
    public int TextureRuns { get; private set; }

    /// <summary>Scissor changes in the last frame.</summary>
    public int ScissorChanges { get; private set; }

    public int GlyphBakes => _fonts.Bakes;

    /// <summary>Prepares and draws the world's frame.</summary>
    public void Draw(World world, Vector2 screenSize)
    {
        Prepare(world, screenSize);
        DrawPrepared();
    }

    /// <summary>Draws the frame <see cref="Prepare"/> planned.</summary>
    public void DrawPrepared()
    {
        if (_list == null || _world == null) return;
        if (!_shapesOnAtlas)
        {
            // Rectangles and other shapes then come from the atlas page most sprites are on, so they share its batch.
            var (texture, white) = _textures.White;
            Raylib.SetShapesTexture(texture, white);
            _shapesOnAtlas = true;
        }
        var items = _list.Items;
        var lastKey = 0;
        TextureRuns = ScissorChanges = 0;
        foreach (var index in _plan.Order())
        {
            ref readonly var entry = ref _plan[index];
            if (TextureRuns == 0 || entry.Key != lastKey || entry.Key == DrawPlan.Alone) TextureRuns++;
            lastKey = entry.Key;
            ref readonly var item = ref items[entry.Item];
            Scissor(entry);
            Blending(!IsOpaque(entry.Key));
            _flat.Use(IsFlat(entry.Key));
            var mapping = new CanvasMapping(_screen, item.Canvas.ReferenceResolution);
            switch (item.Graphic)
            {
                case EngineImage image: DrawImage(item, image, mapping); break;
                case Text text: DrawText(item, text, mapping, _textLayouts[_layoutOfItem[entry.Item]]); break;
                case ParticleBurst burst: DrawParticles(item, burst, mapping); break;
            }
        }
        Blending(true);
        _flat.Use(false);
        EndClip();
        DrawGui(_world.Gui);
        _textures.EndFrame();
    }

    /// <summary>
    /// The window outside <paramref name="canvas"/> in the game's letterbox colours (top to bottom of the window); the
    /// canvas area itself is the backdrop's. Bars end at the pixels whose centres the canvas area holds.
    /// </summary>
    public static void DrawLetterbox(Vector2 screenSize, (EngineColor Top, EngineColor Bottom) colors, RectF canvas)
    {
        int width = (int)screenSize.X, height = (int)screenSize.Y;
        int left = Math.Clamp((int)MathF.Ceiling(canvas.X - 0.5f), 0, width), right = Math.Clamp((int)MathF.Ceiling(canvas.XMax - 0.5f), left, width);
        int top = Math.Clamp((int)MathF.Ceiling(canvas.Y - 0.5f), 0, height), bottom = Math.Clamp((int)MathF.Ceiling(canvas.YMax - 0.5f), top, height);
        RayColor At(int y) => ToRaylib(EngineColor.Lerp(colors.Top, colors.Bottom, height > 0 ? (float)y / height : 0));
        RayColor first = ToRaylib(colors.Top), last = ToRaylib(colors.Bottom);
        if (left > 0) Raylib.DrawRectangleGradientV(0, 0, left, height, first, last);
        if (right < width) Raylib.DrawRectangleGradientV(right, 0, width - right, height, first, last);
        if (top > 0) Raylib.DrawRectangleGradientV(left, 0, right - left, top, first, At(top));
        if (bottom < height) Raylib.DrawRectangleGradientV(left, bottom, right - left, height - bottom, At(bottom), last);
    }

    public static void DrawBackdrop(Vector2 screenSize, Vector2 reference)
    {
        var m = new CanvasMapping(screenSize, reference);
        var size = reference * m.Scale;
        Raylib.DrawRectangleRec(new Rectangle(m.Offset.X, m.Offset.Y, size.X, size.Y), Backdrop);
    }

    public void Dispose()
    {
        if (_shapesOnAtlas) Raylib.SetShapesTexture(default, default);
        _shapesOnAtlas = false;
        _textures.Dispose();
        _fonts.Dispose();
        _rounded.Dispose();
        _flat.Dispose();
    }

    private void RequireGlyphs(World world, ReadOnlySpan<UiDrawItem> items)
    {
        foreach (ref readonly var item in items)
            if (item.Graphic is Text text) _fonts.Require(text.Value);
        var labels = world.Gui.Labels;
        for (var i = 0; i < labels.Count; i++) _fonts.Require(labels[i].Text);
        _fonts.Commit();
    }

    /// <summary>
    /// Turns blending on or off for the next items. Opaque items drawn without it give the same pixels
    /// (alpha 255 replaces what is below) and the rasteriser skips reading the pixels under them.
    /// </summary>
    private void Blending(bool on)
    {
        if (on != _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blendOff = !on;
    }

    // --- clipping --------------------------------------------------------------------------------

    /// <summary>The canvas area narrowed by a mask, in whole window pixels; empty when nothing of it is on screen.</summary>
    private static PixelRect ClipRect(CanvasMapping mapping, RectF? clip)
    {
        var s = mapping.Scale;
        var area = new RectF(mapping.Offset.X, mapping.Offset.Y, mapping.ReferenceResolution.X * s, mapping.ReferenceResolution.Y * s);
        if (clip is { } c)
        {
            var topLeft = mapping.CanvasToScreen(new Vector2(c.X, c.YMax));
            area = Intersect(area, new RectF(topLeft.X, topLeft.Y, c.Width * s, c.Height * s));
        }
        var x = (int)MathF.Floor(area.X);
        var y = (int)MathF.Floor(area.Y);
        return new PixelRect(x, y, (int)MathF.Ceiling(area.XMax) - x, (int)MathF.Ceiling(area.YMax) - y);
    }

    /// <summary>Sets the item's scissor unless the one in force (or none) already leaves the item as its own would.</summary>
    private void Scissor(in DrawPlan.Entry entry)
    {
        if (!DrawPlan.NeedsScissor(_scissor, entry, new PixelRect(0, 0, (int)_screen.X, (int)_screen.Y))) return;
        if (_scissor != null) Raylib.EndScissorMode();
        ScissorChanges++;
        var r = entry.Clip;
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        _scissor = r;
    }

    private void EndClip()
    {
        if (_scissor == null) return;
        Raylib.EndScissorMode();
        _scissor = null;
    }

    // --- geometry --------------------------------------------------------------------------------

    /// <summary>Canvas units (y up, origin at the centre) to window pixels (y down, origin top left).</summary>
    public static Matrix3x2 CanvasToScreen(CanvasMapping m)
    {
        var s = m.Scale;
        var o = m.Offset;
        var r = m.ReferenceResolution;
        return new Matrix3x2(s, 0, 0, -s, o.X + r.X / 2 * s, o.Y + r.Y / 2 * s);
    }

    /// <summary>Where a local rectangle lands on screen: centre, size, clockwise rotation in degrees, and whether it is mirrored.</summary>
    public readonly record struct Placement(Vector2 Centre, Vector2 Size, float Rotation, bool Mirrored)
    {
        public bool AxisAligned => MathF.Abs(Rotation) < 0.01f;
        public Rectangle Bounds => new(Centre.X - Size.X / 2, Centre.Y - Size.Y / 2, Size.X, Size.Y);
        public Rectangle Dest => new(Centre.X, Centre.Y, Size.X, Size.Y);
        public Vector2 Origin => Size / 2;
    }

    public static Placement Place(Matrix3x2 localToScreen, RectF r)
    {
        var m = localToScreen;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        // The y flip to screen makes an unmirrored transform's determinant negative.
        var mirrored = m.M11 * m.M22 - m.M12 * m.M21 > 0;
        return new Placement(Vector2.Transform(r.Center, m), new Vector2(r.Width * sx, r.Height * sy), rotation, mirrored);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    public static RayColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }
}
