/*
 * Checks how text is broken into lines, shrunk to fit, aligned, and kept between builds. Fake
 * metrics with simple glyph widths make each expected number easy to work out by hand. Build takes
 * the text, size, box, anchor and options and leaves its result in the layout's lines and font
 * size. With a metrics version it may keep an earlier result as long as inputs and version are
 * unchanged; the last tests compare such layouts with freshly built ones.
 */
using Zembo.Desktop.Rendering;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>Every glyph half the font size wide, CJK glyphs a full size.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// At size 20 a Latin letter or space is 10 wide and a CJK character 20.
        /// </summary>
        public float Advance(int codePoint, float fontSize) => TextLayout.IsWide(codePoint) ? fontSize : fontSize / 2;
    }

    private static readonly Monospace Metrics = new();

    /// <summary>
    /// Trailing spaces are trimmed because a line's range may still include the space it was broken
    /// at.
    /// </summary>
    private static List<string> Lines(TextLayout layout) =>
        layout.Lines.ToArray().Select(l => layout.Text.Substring(l.Start, l.Length).TrimEnd()).ToList();

    /// <summary>
    /// A line that fills the box exactly still fits: "ok 中" is 10 + 10 + 10 + 20 = 50 in a box of
    /// 50, and only the next character wraps.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100, new[] { "one two", "three" })]       // 10 units a glyph: "one two" is 70
    [InlineData("one two three", 50, new[] { "one", "two", "three" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]     // a word wider than the box breaks inside
    [InlineData("line\nnext", 500, new[] { "line", "next" })]
    [InlineData("网络连接失败", 60, new[] { "网络连", "接失败" })]            // CJK breaks between any two characters
    [InlineData("ok 中文", 50, new[] { "ok 中", "文" })]
    [InlineData("", 50, new[] { "" })]
    public void Wrapping_BreaksAtSpacesAndBetweenCjk(string text, float width, string[] lines)
    {
        var layout = new TextLayout();

        layout.Build(text, 20, width, 1000, TextAnchor.UpperLeft, wrap: true, bestFit: false, 0, Metrics);

        Assert.Equal(lines, Lines(layout));
    }

    [Fact]
    public void WithoutWrap_ALineMayOverflow()
    {
        var layout = new TextLayout();

        layout.Build("one two three", 20, 40, 100, TextAnchor.UpperLeft, wrap: false, bestFit: false, 0, Metrics);

        Assert.Equal(["one two three"], Lines(layout));
        // Thirteen glyphs of 10 give 130, far over the box width of 40, and the width is reported
        // uncut.
        Assert.Equal(130, layout.Lines[0].Width);
    }

    // A 100 x 24 box, line height 1.2 x size, glyphs half the size wide.
    [Theory]
    [InlineData("abcdefghij", 40, 20)]    // 10 glyphs fit 100 wide at 20
    [InlineData("abcde", 40, 20)]         // height caps it: 20 x 1.2 = 24
    [InlineData("abcdefghijklmnopqrst", 40, 10)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789abcdefghijklmnopqrstuvwxyz", 40, 6)] // nothing fits above the minimum
    public void BestFit_ShrinksToTheLargestSizeThatFits(string text, float size, float expected)
    {
        var layout = new TextLayout();

        // Starts from 40 and shrinks until both limits hold. Twenty glyphs at size 10 are 20 x 5 =
        // 100 wide and just fit; the 62 glyphs of the last case would still be 186 wide at size 6,
        // but the minimum stops the shrinking.
        layout.Build(text, size, 100, 24, TextAnchor.MiddleCenter, wrap: false, bestFit: true, minFontSize: 6, Metrics);

        Assert.Equal(expected, layout.FontSize);
    }

    /// <summary>
    /// The free space is 100 - 40 = 60 across and 100 - 24 = 76 down. Left and upper take none of
    /// it, middle and centre half (30 and 38), right and lower all.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 30, 38)]
    [InlineData(TextAnchor.LowerRight, 60, 76)]
    [InlineData(TextAnchor.LowerLeft, 0, 76)]
    [InlineData(TextAnchor.UpperRight, 60, 0)]
    public void Alignment_PlacesTheLineInTheBox(TextAnchor anchor, float x, float top)
    {
        var layout = new TextLayout();

        // "abcd" is 40 wide in a 100 x 100 box; one line is 24 high.
        layout.Build("abcd", 20, 100, 100, anchor, wrap: true, bestFit: false, 0, Metrics);

        Assert.Equal((x, top), (layout.Lines[0].X, layout.Lines[0].Top));
    }

    [Fact]
    public void TrailingSpaces_DoNotShiftCentredText()
    {
        var layout = new TextLayout();

        layout.Build("ab   ", 20, 100, 24, TextAnchor.MiddleCenter, wrap: true, bestFit: false, 0, Metrics);

        // Only the two letters count, so the line starts at (100 - 20) / 2 = 40; with the three
        // spaces it would be 50 wide and start at 25.
        Assert.Equal(20, layout.Lines[0].Width);
        Assert.Equal(40, layout.Lines[0].X);
    }

    /// <summary>Glyphs <see cref="Share"/> of the font size wide; counts the widths asked for.</summary>
    private sealed class Counting : IGlyphMetrics
    {
        /// <summary>
        /// Can be changed between builds, which imitates metrics that alter while the object stays
        /// the same.
        /// </summary>
        public float Share = 0.5f;
        /// <summary>
        /// A build that reuses its lines asks for no widths, so an unchanged count proves the
        /// reuse.
        /// </summary>
        public int Calls;

        public float Advance(int codePoint, float fontSize)
        {
            Calls++;
            return fontSize * Share;
        }
    }

    /// <summary>
    /// Flattens a layout into tuples that compare by value: one for each line, then one with the
    /// font size and text length.
    /// </summary>
    private static (float, float, float, int)[] Shape(TextLayout layout) =>
        [.. layout.Lines.ToArray().Select(l => (l.Width, l.X, l.Top, l.Length)), (layout.FontSize, 0, 0, layout.Text.Length)];

    [Fact]
    public void VersionedBuild_KeepsLinesUntilAnInputOrTheMetricsVersionChanges()
    {
        var metrics = new Counting();
        var layout = new TextLayout();
        layout.Build("one two three", 20, 100, 100, TextAnchor.MiddleCenter, wrap: true, bestFit: true, 6, metrics, metricsVersion: 1);
        var first = Shape(layout);
        var calls = metrics.Calls;

        // A new string object with equal characters, so reuse must depend on the content and not
        // on the reference.
        layout.Build(new string("one two three".ToCharArray()), 20, 100, 100, TextAnchor.MiddleCenter, wrap: true, bestFit: true, 6, metrics, metricsVersion: 1);
        Assert.Equal(calls, metrics.Calls);
        Assert.Equal(first, Shape(layout));

        // Wider glyphs under a new version are laid out again, as a fresh layout would.
        metrics.Share = 0.8f;
        // The inputs are the same as before; the new version number is what tells the layout that
        // its widths are out of date. At size 20 a glyph is now 16 wide instead of 10.
        layout.Build("one two three", 20, 100, 100, TextAnchor.MiddleCenter, wrap: true, bestFit: true, 6, metrics, metricsVersion: 2);
        var fresh = new TextLayout();
        // Built without a version on a new layout, so nothing old can be in it and it serves as
        // the reference.
        fresh.Build("one two three", 20, 100, 100, TextAnchor.MiddleCenter, wrap: true, bestFit: true, 6, metrics);
        Assert.Equal(Shape(fresh), Shape(layout));
        Assert.NotEqual(first, Shape(layout));
    }

    /// <summary>
    /// Most rows change one input of the test's second build. The LowerLeft row changes height and
    /// anchor together, because height alone does not move text anchored at the top. The last two
    /// also turn on best fit in a lower box, and differ from each other only in the minimum size.
    /// </summary>
    public static TheoryData<string, float, float, float, TextAnchor, bool, bool, float> ChangedInputs => new()
    {
        { "one two four", 20, 100, 100, TextAnchor.UpperLeft, true, false, 6 },
        { "one two three", 30, 100, 100, TextAnchor.UpperLeft, true, false, 6 },
        { "one two three", 20, 60, 100, TextAnchor.UpperLeft, true, false, 6 },
        { "one two three", 20, 100, 30, TextAnchor.LowerLeft, true, false, 6 },
        { "one two three", 20, 100, 100, TextAnchor.MiddleRight, true, false, 6 },
        { "one two three", 20, 100, 100, TextAnchor.UpperLeft, false, false, 6 },
        { "one two three", 20, 100, 20, TextAnchor.UpperLeft, true, true, 6 },
        { "one two three", 20, 100, 20, TextAnchor.UpperLeft, true, true, 12 },
    };

    [Theory]
    [MemberData(nameof(ChangedInputs))]
    public void VersionedBuild_LaysOutAgainWhenAnyInputChanges(string text, float size, float width, float height, TextAnchor anchor, bool wrap, bool bestFit, float min)
    {
        var layout = new TextLayout();
        // One line at size 20 needs 24 units and the box has 20, so this build leaves a shrunken
        // font size behind that must not leak into later ones.
        layout.Build("one two three", 20, 100, 20, TextAnchor.UpperLeft, wrap: true, bestFit: true, 6, Metrics, metricsVersion: 1);
        // The state the changed inputs are measured against: same text and version, but a taller
        // box and no best fit.
        layout.Build("one two three", 20, 100, 100, TextAnchor.UpperLeft, wrap: true, bestFit: false, 6, Metrics, metricsVersion: 1);

        // The version stays 1, so the inputs alone have to bring about the new layout.
        layout.Build(text, size, width, height, anchor, wrap, bestFit, min, Metrics, metricsVersion: 1);

        var fresh = new TextLayout();
        fresh.Build(text, size, width, height, anchor, wrap, bestFit, min, Metrics);
        Assert.Equal(Shape(fresh), Shape(layout));
    }

    [Fact]
    public void PlainBuild_AfterVersionedBuild_IsNotTakenForIt()
    {
        var metrics = new Counting();
        var layout = new TextLayout();
        layout.Build("abc", 20, 100, 100, TextAnchor.UpperLeft, wrap: true, bestFit: false, 0, metrics, metricsVersion: 1);
        // Without a version this replaces the lines but must also drop the claim that they belong
        // to version 1.
        layout.Build("abcdef", 20, 100, 100, TextAnchor.UpperLeft, wrap: true, bestFit: false, 0, metrics);

        layout.Build("abc", 20, 100, 100, TextAnchor.UpperLeft, wrap: true, bestFit: false, 0, metrics, metricsVersion: 1);

        // Stale lines from the build in between would give a length of 6.
        Assert.Equal(3, layout.Lines[0].Length);
    }
}
