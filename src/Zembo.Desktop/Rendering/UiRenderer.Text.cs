/*
 * Draws the text of a frame: laid-out text items with their outline, selection and caret, and the
 * immediate-mode labels. A text item comes with the layout that planning filled for it, while a
 * label is laid out here just before it is drawn. Either way the layout goes into the shared
 * _layout first, because the run, selection and caret code read font size, line height and lines
 * from there. Lines are split into code points, and each glyph is drawn from the face that has it.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Zembo.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    /// <summary>
    /// The caret shows while the count of elapsed intervals is even: visible from 0 to 0.5 s,
    /// hidden from 0.5 to 1 s. Planning and the fingerprint divide time by the same constant, so
    /// the three agree on the phase.
    /// </summary>
    private const float CaretBlinkSeconds = 0.5f;

    /// <summary>Draws a text laid out into <paramref name="layout"/> when it was planned.</summary>
    private void DrawText(in UiDrawItem item, Text text, CanvasMapping mapping, TextLayout layout)
    {
        _layout = layout;
        var value = text.Value;
        var caret = item.Caret;
        // Must stay the same test as in TextBounds, which lays out an empty text only while its
        // caret shows.
        var showCaret = caret >= 0 && (int)(_time / CaretBlinkSeconds) % 2 == 0;
        if (value.Length == 0 && !showCaret) return;

        var rect = item.LocalRect;
        var metrics = text.Bold ? _fonts.BoldMetrics : _fonts.Regular;
        var m = item.Transform * CanvasToScreen(mapping);
        // Window pixels per UI unit, taken as the length of the transformed x axis so that
        // rotation doesn't change it.
        var unit = new Vector2(m.M11, m.M12).Length();
        var color = ToRaylib(item.Color);
        // The outline fades with the text because the alphas multiply; the default colour has
        // alpha 0, which DrawGlyph takes as no outline.
        var outline = text.OutlineColor.A > 0 ? ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * item.Color.A }) : default;

        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var rotated = MathF.Abs(rotation) > 0.01f;
        if (item.Caret >= 0 && item.SelectionLength > 0) DrawSelection(value, item.SelectionStart, item.SelectionLength, rect, m, unit, metrics);
        foreach (var line in _layout.Lines)
        {
            // Local y points up but line.Top counts down from the rectangle's top: with YMax 50
            // and Top 12 the line starts at y 38.
            var origin = Vector2.Transform(new Vector2(rect.X + line.X, rect.YMax - line.Top), m);
            if (rotated)
            {
                // Glyphs turn with their text: draw the line unrotated around its corner under a rotated matrix.
                Rlgl.PushMatrix();
                Rlgl.Translatef(origin.X, origin.Y, 0);
                Rlgl.Rotatef(rotation, 0, 0, 1);
                // The translation already carries the corner, so the run starts at zero and turns
                // around it.
                origin = Vector2.Zero;
            }
            DrawRun(value, line.Start, line.Start + line.Length, origin, unit, metrics, color, text.Bold, outline);
            if (rotated) Rlgl.PopMatrix();
        }
        if (showCaret) DrawCaret(value, caret, rect, m, unit, metrics, color);
    }

    /// <summary>Draws text[start..end) with its line box's top-left corner at <paramref name="origin"/> (window pixels).</summary>
    private void DrawRun(string value, int start, int end, Vector2 origin, float unit, IGlyphMetrics metrics, RayColor color, bool bold, RayColor outline)
    {
        var size = _layout.FontSize;
        var px = size * unit;
        if (px < 1) return;
        // Centres the glyphs in the line box: line height 24, size 20 and unit 2 move them down 4
        // pixels.
        var y = origin.Y + (_layout.LineHeight - size) / 2 * unit;
        var x = origin.X;
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(value, i);
            // A surrogate pair is one rune but two chars, so the index steps by the rune's own
            // length.
            i += rune.Utf16SequenceLength;
            var cp = rune.Value;
            var advance = metrics.Advance(cp, size) * unit;
            if (cp != ' ' && cp != '\n') DrawGlyph(cp, new Vector2(x, y), px, advance, color, bold, outline);
            x += advance;
        }
    }

    private void DrawGlyph(int cp, Vector2 at, float px, float advance, RayColor color, bool bold, RayColor outline)
    {
        if (!_fonts.TryFace(cp, bold, out var font, out var synthesizeBold))
        {
            // No face has it: a box keeps the text's shape readable.
            var thickness = MathF.Max(1, px / 16);
            Raylib.DrawRectangleLinesEx(new Rectangle(at.X + advance * 0.1f, at.Y + px * 0.15f, advance * 0.8f, px * 0.75f), thickness, color);
            return;
        }
        if (outline.A > 0)
        {
            // Four copies shifted diagonally, drawn before the glyph so that only their rims show;
            // at 36 px the shift is 2.
            var d = MathF.Max(1, px / 18);
            Raylib.DrawTextCodepoint(font, cp, at + new Vector2(-d, -d), px, outline);
            Raylib.DrawTextCodepoint(font, cp, at + new Vector2(d, -d), px, outline);
            Raylib.DrawTextCodepoint(font, cp, at + new Vector2(-d, d), px, outline);
            Raylib.DrawTextCodepoint(font, cp, at + new Vector2(d, d), px, outline);
        }
        Raylib.DrawTextCodepoint(font, cp, at, px, color);
        // Imitates bold with a second copy shifted right, by 2 pixels at 48 px.
        if (synthesizeBold) Raylib.DrawTextCodepoint(font, cp, at + new Vector2(MathF.Max(1, px / 24), 0), px, color);
    }

    // The selection's colour: the system's usual blue, light enough that the text stays readable on it.
    private static readonly RayColor SelectionColor = new(110, 160, 255, 110);

    /// <summary>Highlights text[start..start+length) line by line, behind the glyphs, as a selection is shown.</summary>
    private void DrawSelection(string value, int start, int length, RectF rect, Matrix3x2 m, float unit, IGlyphMetrics metrics)
    {
        var end = Math.Min(value.Length, start + length);
        var height = _layout.LineHeight * unit;
        foreach (ref readonly var line in _layout.Lines)
        {
            // The part of the selection on this line: selection 3 to 9 on a line from 5 to 12
            // gives 5 to 9.
            var from = Math.Max(start, line.Start);
            var to = Math.Min(end, line.Start + line.Length);
            if (to <= from) continue;
            var x0 = line.X + TextLayout.Measure(value, line.Start, from, _layout.FontSize, metrics);
            var x1 = line.X + TextLayout.Measure(value, line.Start, to, _layout.FontSize, metrics);
            var a = Vector2.Transform(new Vector2(rect.X + x0, rect.YMax - line.Top), m);
            var b = Vector2.Transform(new Vector2(rect.X + x1, rect.YMax - line.Top), m);
            // Min and Abs keep the width positive when the transform mirrors x.
            Raylib.DrawRectangleRec(new Rectangle(MathF.Min(a.X, b.X), a.Y, MathF.Abs(b.X - a.X), height), SelectionColor);
        }
    }

    private void DrawCaret(string value, int caret, RectF rect, Matrix3x2 m, float unit, IGlyphMetrics metrics, RayColor color)
    {
        caret = Math.Clamp(caret, 0, value.Length);
        var lines = _layout.Lines;
        var line = lines[^1];
        foreach (ref readonly var l in lines)
        {
            // The first line whose end reaches the caret wins, so a caret at 5 stays at the end of
            // a line covering 0 to 5.
            if (caret <= l.Start + l.Length) { line = l; break; }
        }
        // A caret among characters skipped between two lines is moved up to the start of the later
        // one.
        var x = line.X + TextLayout.Measure(value, line.Start, Math.Max(line.Start, caret), _layout.FontSize, metrics);
        var top = Vector2.Transform(new Vector2(rect.X + x, rect.YMax - line.Top), m);
        var height = _layout.LineHeight * unit;
        Raylib.DrawRectangleRec(new Rectangle(top.X, top.Y + height * 0.08f, MathF.Max(2, 3 * unit), height * 0.84f), color);
    }

    /// <summary>The immediate-mode labels, in window pixels: top-left aligned and wrapped to their rectangle.</summary>
    private void DrawGui(GuiCommandList gui)
    {
        var labels = gui.Labels;
        _layout = _guiLayout;
        for (var n = 0; n < labels.Count; n++)
        {
            var label = labels[n];
            if (label.Text.Length == 0) continue;
            // One layout serves all labels, so each is drawn before the next Build overwrites it.
            _layout.Build(label.Text, label.FontSize, label.Width, label.Height, TextAnchor.UpperLeft, wrap: true, bestFit: false, 0, _fonts.Regular);
            var color = ToRaylib(label.Color);
            foreach (var line in _layout.Lines)
                DrawRun(label.Text, line.Start, line.Start + line.Length, new Vector2(label.X + line.X, label.Y + line.Top), 1, _fonts.Regular, color, false, default);
        }
    }
}
