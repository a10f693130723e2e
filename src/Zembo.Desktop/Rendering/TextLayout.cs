using System.Text;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Rendering;

/// <summary>Widths of glyphs at a font size, in the same units as the box a text is laid out in.</summary>
public interface IGlyphMetrics
{
    float Advance(int codePoint, float fontSize);
}

/// <summary>
/// Places a text in a box: breaks it into lines (at spaces, after CJK characters, inside words that
/// are wider than the box), shrinks the size for best fit and aligns the lines. Offsets are from the
/// box's top-left corner with y growing downwards. One instance is reused frame after frame.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public readonly record struct Line(int Start, int Length, float Width, float X, float Top);

    private readonly List<Line> _lines = [];

    public ReadOnlySpan<Line> Lines => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lines);

    /// <summary>The size the text was laid out at (smaller than asked for when best fit shrank it).</summary>
    public float FontSize { get; private set; }

    public float LineHeight => FontSize * LineSpacing;

    public string Text { get; private set; } = "";

    private readonly record struct Inputs(string Text, float FontSize, float Width, float Height, TextAnchor Alignment,
        bool Wrap, bool BestFit, float MinFontSize, IGlyphMetrics Metrics, int MetricsVersion);

    private Inputs? _built;

    /// <summary>Lays out <paramref name="text"/> in a box of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Build(string text, float fontSize, float width, float height, TextAnchor alignment, bool wrap,
        bool bestFit, float minFontSize, IGlyphMetrics metrics)
    {
        _built = null;
        Lay(text, fontSize, width, height, alignment, wrap, bestFit, minFontSize, metrics);
    }

    /// <summary>
    /// As <see cref="Build(string, float, float, float, TextAnchor, bool, bool, float, IGlyphMetrics)"/>, but keeps the
    /// lines of the last build when every input is the same and the metrics are still at
    /// <paramref name="metricsVersion"/> (the caller's count of changes to the widths they give).
    /// </summary>
    public void Build(string text, float fontSize, float width, float height, TextAnchor alignment, bool wrap,
        bool bestFit, float minFontSize, IGlyphMetrics metrics, int metricsVersion)
    {
        var inputs = new Inputs(text, fontSize, width, height, alignment, wrap, bestFit, minFontSize, metrics, metricsVersion);
        if (_built is { } last && Same(last, inputs)) return;
        Lay(text, fontSize, width, height, alignment, wrap, bestFit, minFontSize, metrics);
        _built = inputs;
    }

    // Exact comparison: float inputs that differ in any bit (or are NaN) lay the text out again.
    private static bool Same(in Inputs a, in Inputs b) =>
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Width == b.Width && a.Height == b.Height
        && a.Alignment == b.Alignment && a.Wrap == b.Wrap && a.BestFit == b.BestFit && a.MinFontSize == b.MinFontSize
        && ReferenceEquals(a.Metrics, b.Metrics) && a.MetricsVersion == b.MetricsVersion;

    private void Lay(string text, float fontSize, float width, float height, TextAnchor alignment, bool wrap,
        bool bestFit, float minFontSize, IGlyphMetrics metrics)
    {
        Text = text;
        var size = MathF.Max(1, fontSize);
        if (bestFit && text.Length > 0)
        {
            // Largest whole size that fits, found by halving; the smallest allowed size is used when none fits.
            var lo = (int)MathF.Max(1, MathF.Min(minFontSize, size));
            var hi = (int)size;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                if (Fits(text, mid, width, height, wrap, metrics)) lo = mid;
                else hi = mid - 1;
            }
            size = lo;
        }
        BreakLines(text, size, width, wrap, metrics);
        Align(width, height, alignment);
    }

    private bool Fits(string text, float size, float width, float height, bool wrap, IGlyphMetrics metrics)
    {
        BreakLines(text, size, width, wrap, metrics);
        if (_lines.Count * size * LineSpacing > height + 0.01f) return false;
        foreach (ref readonly var l in Lines)
            if (l.Width > width + 0.01f) return false;
        return true;
    }

    private void BreakLines(string text, float size, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        FontSize = size;
        _lines.Clear();
        var lineStart = 0;
        var lineWidth = 0f;
        var breakAt = -1; // index where the current line may end when the next glyph does not fit
        var i = 0;
        while (i < text.Length)
        {
            var rune = Rune.GetRuneAt(text, i);
            var cp = rune.Value;
            var next = i + rune.Utf16SequenceLength;
            if (cp == '\n')
            {
                AddLine(text, lineStart, i, size, metrics);
                lineStart = next;
                lineWidth = 0;
                breakAt = -1;
                i = next;
                continue;
            }
            var advance = metrics.Advance(cp, size);
            if (IsWide(cp) && i > lineStart) breakAt = i;
            if (wrap && i > lineStart && cp != ' ' && lineWidth + advance > maxWidth + 0.01f)
            {
                var end = breakAt > lineStart ? breakAt : i;
                AddLine(text, lineStart, end, size, metrics);
                lineStart = end;
                while (lineStart < text.Length && text[lineStart] == ' ') lineStart++;
                lineWidth = Measure(text, lineStart, i, size, metrics);
                breakAt = -1;
            }
            lineWidth += advance;
            if (cp == ' ' || IsWide(cp)) breakAt = next;
            i = next;
        }
        AddLine(text, lineStart, text.Length, size, metrics);
    }

    private void AddLine(string text, int start, int end, float size, IGlyphMetrics metrics)
    {
        // Trailing spaces do not count for alignment.
        var visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ') visibleEnd--;
        _lines.Add(new Line(start, end - start, Measure(text, start, visibleEnd, size, metrics), 0, 0));
    }

    /// <summary>Width of text[start..end) at <paramref name="size"/>.</summary>
    public static float Measure(string text, int start, int end, float size, IGlyphMetrics metrics)
    {
        var w = 0f;
        for (var i = start; i < end;)
        {
            var rune = Rune.GetRuneAt(text, i);
            if (rune.Value != '\n') w += metrics.Advance(rune.Value, size);
            i += rune.Utf16SequenceLength;
        }
        return w;
    }

    private void Align(float width, float height, TextAnchor alignment)
    {
        var total = _lines.Count * LineHeight;
        var column = (int)alignment % 3; // left, centre, right
        var row = (int)alignment / 3;    // upper, middle, lower
        var top = row switch { 0 => 0, 1 => (height - total) / 2, _ => height - total };
        for (var n = 0; n < _lines.Count; n++)
        {
            var l = _lines[n];
            var x = column switch { 0 => 0, 1 => (width - l.Width) / 2, _ => width - l.Width };
            _lines[n] = l with { X = x, Top = top + n * LineHeight };
        }
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: a line may break before or after any of them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
