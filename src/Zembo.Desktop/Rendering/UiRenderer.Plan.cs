using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Effects;
using Zembo.Engine.UI;
using EngineImage = Zembo.Engine.UI.Image;

namespace Zembo.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    /// <summary>Plans the items as a frame would, drawing nothing (for measuring the planning on its own).</summary>
    internal void PlanOnly(ReadOnlySpan<UiDrawItem> items, Vector2 screenSize)
    {
        _screen = screenSize;
        Plan(items);
        _plan.Order();
    }

    /// <summary>Fills the plan with the items that draw anything: their texture, the pixels they may touch and their scissor.</summary>
    private void Plan(ReadOnlySpan<UiDrawItem> items)
    {
        _plan.Clear();
        if (_layoutOfItem.Length < items.Length) _layoutOfItem = new int[Math.Max(items.Length, 2 * _layoutOfItem.Length)];
        var texts = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0 || ToRaylib(item.Color).A == 0) continue;
            var mapping = new CanvasMapping(_screen, item.Canvas.ReferenceResolution);
            var clip = ClipRect(mapping, item.Clip);
            if (clip.IsEmpty) continue;
            var m = item.Transform * CanvasToScreen(mapping);
            switch (item.Graphic)
            {
                case EngineImage image:
                    if (image.Type == ImageType.Filled && image.FillAmount <= 0) continue;
                    var key = ImageKey(image, item.Color);
                    CoverAt(_plan.Count, CoverOf(item, image, key, m, clip));
                    _plan.Add(i, key, item.LocalRect.TransformBounds(m), clip);
                    break;
                case Text text:
                    if (texts == _textLayouts.Count) _textLayouts.Add(new TextLayout());
                    if (TextBounds(item, text, m, _textLayouts[texts]) is not { } bounds) break;
                    _layoutOfItem[i] = texts++;
                    CoverAt(_plan.Count, null);
                    _plan.Add(i, BatchKey(_fonts.TextureKey(text.Bold), opaque: false), bounds, clip);
                    break;
                case ParticleBurst burst:
                    if (burst.Particles.Count == 0) break;
                    CoverAt(_plan.Count, null);
                    _plan.Add(i, DrawPlan.Alone, null, clip);
                    break;
            }
        }
    }

    private void CoverAt(int entry, RectF? cover)
    {
        if (entry == _covers.Length) Array.Resize(ref _covers, 2 * _covers.Length);
        _covers[entry] = cover;
    }

    private int ImageKey(EngineImage image, Color color)
    {
        // Shapes have hard edges (no smoothing), so an untextured image in an opaque colour covers what it touches.
        var opaque = ToRaylib(color).A == 255;
        if (image.Sprite is not { } sprite) return BatchKey(FlatKey, opaque);
        // The corner mask switches shaders, which ends the batch whatever the texture.
        if (image.CornerRadius > 0 && image.Type != ImageType.Filled && sprite.Border == default) return DrawPlan.Alone;
        var texture = _textures.Get(sprite);
        return BatchKey(texture.Texture.Id, opaque && texture.Opaque);
    }

    /// <summary>The texture key of untextured shapes, drawn with <see cref="FlatColorShader"/> (no texture has id 0).</summary>
    private const uint FlatKey = 0;

    private static bool IsFlat(int key) => key != DrawPlan.Alone && key >> 1 == FlatKey;

    /// <summary>Items batch when they share a texture and whether they are drawn without blending.</summary>
    private static int BatchKey(uint texture, bool opaque) => (int)(texture << 1) | (opaque ? 1 : 0);

    /// <summary>Whether the item's every pixel replaces what is under it, so blending can be left off.</summary>
    private static bool IsOpaque(int key) => key != DrawPlan.Alone && (key & 1) == 1;

    /// <summary>Lays the text out into <paramref name="layout"/>; the window pixels it may touch are its lines with room for overhanging glyphs, outline and caret; null when it draws nothing.</summary>
    private RectF? TextBounds(in UiDrawItem item, Text text, Matrix3x2 m, TextLayout layout)
    {
        var showCaret = item.Caret >= 0 && (int)(_time / CaretBlinkSeconds) % 2 == 0;
        if (text.Value.Length == 0 && !showCaret) return null;
        var rect = item.LocalRect;
        var metrics = text.Bold ? _fonts.BoldMetrics : _fonts.Regular;
        layout.Build(text.Value, text.FontSize, rect.Width, rect.Height, text.Alignment, text.Wrap, text.BestFit, text.MinFontSize, metrics, _fonts.Bakes);
        var margin = layout.FontSize * 0.5f + 4;
        var lines = layout.Lines;
        float left = rect.X, right = rect.XMax, top = rect.YMax, bottom = rect.Y;
        if (lines.Length > 0)
        {
            left = right = rect.X + lines[0].X;
            top = bottom = rect.YMax - lines[0].Top;
            foreach (ref readonly var line in lines)
            {
                left = MathF.Min(left, rect.X + line.X);
                right = MathF.Max(right, rect.X + line.X + line.Width);
                top = MathF.Max(top, rect.YMax - line.Top);
                bottom = MathF.Min(bottom, rect.YMax - line.Top - layout.LineHeight);
            }
        }
        var local = new RectF(left - margin, bottom - margin, right - left + 2 * margin, top - bottom + 2 * margin);
        var b = local.TransformBounds(m);
        return new RectF(b.X - 2, b.Y - 2, b.Width + 4, b.Height + 4);
    }
}
