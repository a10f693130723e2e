using System.Text;
using Raylib_cs;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// The fonts texts are drawn with: a regular face, a bold one when the system has it, and a CJK face
/// for the characters the others lack. Raylib bakes glyphs into an atlas at load time, so the library
/// collects every character the screens ask for and rebakes once a frame when new ones turned up.
/// Characters no face has are measured as a box the size of a glyph and drawn as one.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel size glyphs are baked at; drawing scales from it with mipmaps.</summary>
    public const int BaseSize = 48;

    private readonly Face? _regular;
    private readonly Face? _bold;
    private readonly Face? _cjk;
    private readonly Font _builtIn;
    private readonly Dictionary<int, float> _builtInAdvance = [];
    private readonly HashSet<int> _wanted = [];
    private bool _dirty = true;

    private static Task<(FontChoice Choice, Face? Regular, Face? Bold)>? _ahead;

    public FontLibrary(FontChoice choice)
    {
        (_regular, _bold) = TakeAhead(choice) ?? (Face.Read(choice.Regular), Face.Read(choice.Bold));
        _cjk = Face.Read(choice.Cjk);
        _builtIn = Raylib.GetFontDefault();
        ReadAdvances(_builtIn, _builtInAdvance, null);
        foreach (var c in AlwaysBaked()) _wanted.Add(c);
        Regular = new Metrics(this, bold: false);
        BoldMetrics = new Metrics(this, bold: true);
        Log.Info(_regular == null
            ? "No TrueType font found; texts use raylib's built-in font (ASCII only)"
            : $"Fonts: {choice.Regular}, bold {choice.Bold ?? "(drawn twice)"}, CJK {choice.Cjk ?? "(none: such characters show as boxes)"}");
    }

    /// <summary>
    /// Starts finding the system's fonts and rasterising the characters that are always baked, on a worker
    /// thread: none of it needs the window, so it runs while the window opens. The next library made for
    /// the same fonts uploads that work instead of doing it again.
    /// </summary>
    public static void BakeAhead() => _ahead = Task.Run(() =>
    {
        var choice = FontDiscovery.FindOnSystem();
        var always = AlwaysBaked();
        var regular = Face.Read(choice.Regular);
        var bold = Face.Read(choice.Bold);
        var bolding = Task.Run(() => bold?.RasterizeAhead(always));
        regular?.RasterizeAhead(always);
        bolding.Wait();
        return (choice, regular, bold);
    });

    private static (Face? Regular, Face? Bold)? TakeAhead(FontChoice choice)
    {
        var ahead = Interlocked.Exchange(ref _ahead, null);
        if (ahead == null) return null;
        var (bakedFor, regular, bold) = ahead.GetAwaiter().GetResult();
        if (bakedFor == choice) return (regular, bold);
        regular?.Dispose();
        bold?.Dispose();
        return null;
    }

    /// <summary>ASCII and Latin-1: baked from the start, so most texts never cause a bake.</summary>
    private static int[] AlwaysBaked() => [.. Enumerable.Range(0x20, 0x7F - 0x20), .. Enumerable.Range(0xA0, 0x100 - 0xA0)];

    public IGlyphMetrics Regular { get; }

    public IGlyphMetrics BoldMetrics { get; }

    /// <summary>Number of times the atlases were baked (the F3 overlay shows it); glyph widths change only then.</summary>
    public int Bakes { get; private set; }

    /// <summary>Notes the characters of <paramref name="text"/> so the next <see cref="Commit"/> bakes any new ones.</summary>
    public void Require(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp < 0x80) continue; // ASCII is always baked
            if (char.IsSurrogate(text, i))
            {
                if (!Rune.TryGetRuneAt(text, i, out var r)) continue;
                cp = r.Value;
                i++;
            }
            if (_wanted.Add(cp)) _dirty = true;
        }
    }

    /// <summary>Bakes the atlases again when characters were added since the last bake.</summary>
    public void Commit()
    {
        if (!_dirty) return;
        _dirty = false;
        Bakes++;
        var all = _wanted.ToArray();
        _regular?.Bake(all);
        _bold?.Bake(all);
        // The CJK atlas only holds what the Latin faces lack, which keeps it small.
        _cjk?.Bake(all.Where(cp => _regular == null || !_regular.Covers(cp)).ToArray());
    }

    /// <summary>The texture most glyphs of a text in this weight come from (which batch the text joins).</summary>
    public uint TextureKey(bool bold)
    {
        if (bold && _bold is { IsLoaded: true }) return _bold.Font.Texture.Id;
        if (_regular is { IsLoaded: true }) return _regular.Font.Texture.Id;
        return _builtIn.Texture.Id;
    }

    /// <summary>The font to draw <paramref name="cp"/> with; false when no face has it.</summary>
    public bool TryFace(int cp, bool bold, out Font font, out bool synthesizeBold)
    {
        synthesizeBold = false;
        if (bold && _bold != null && _bold.Covers(cp)) { font = _bold.Font; return true; }
        synthesizeBold = bold;
        if (_regular != null && _regular.Covers(cp)) { font = _regular.Font; return true; }
        if (_cjk != null && _cjk.Covers(cp)) { font = _cjk.Font; return true; }
        if (_regular == null && _builtInAdvance.ContainsKey(cp)) { font = _builtIn; return true; }
        font = default;
        return false;
    }

    private float Advance(int cp, float size, bool bold)
    {
        if (bold && _bold != null && _bold.Advance(cp, size, out var a)) return a;
        if (_regular != null && _regular.Advance(cp, size, out a)) return a;
        if (_cjk != null && _cjk.Advance(cp, size, out a)) return a;
        if (_regular == null && _builtInAdvance.TryGetValue(cp, out var b)) return b * size / _builtIn.BaseSize;
        return MissingAdvance(cp, size);
    }

    /// <summary>Width of the box drawn for a character no face has.</summary>
    public static float MissingAdvance(int cp, float size) => TextLayout.IsWide(cp) ? size : size * 0.6f;

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
        _cjk?.Dispose();
    }

    private static void ReadAdvances(Font font, Dictionary<int, float> into, HashSet<int>? covered)
    {
        into.Clear();
        covered?.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var rec = font.Recs[i];
            // Raylib keeps an empty glyph for a character the file lacks.
            var present = g.AdvanceX > 0 || rec.Width > 0 || g.Value == ' ';
            if (!present) continue;
            into[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : rec.Width + g.OffsetX;
            covered?.Add(g.Value);
        }
    }

    private sealed class Metrics(FontLibrary library, bool bold) : IGlyphMetrics
    {
        public float Advance(int codePoint, float fontSize) => library.Advance(codePoint, fontSize, bold);
    }

    private sealed class Face : IDisposable
    {
        private readonly string _fileType;
        private readonly byte[] _data;
        private readonly Dictionary<int, float> _advance = [];
        private readonly HashSet<int> _covered = [];
        private GlyphRaster? _ahead;
        private bool _loaded;

        private Face(string path, byte[] data)
        {
            Path = path;
            _data = data;
            _fileType = System.IO.Path.GetExtension(path).ToLowerInvariant();
        }

        public string Path { get; }

        public Font Font { get; private set; }

        public static Face? Read(string? path)
        {
            if (path == null) return null;
            try
            {
                return new Face(path, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font {path} could not be read: {e.Message}");
                return null;
            }
        }

        public bool Covers(int cp) => _covered.Contains(cp);

        public bool IsLoaded => _loaded;

        public bool Advance(int cp, float size, out float advance)
        {
            if (_advance.TryGetValue(cp, out var a))
            {
                advance = a * size / BaseSize;
                return true;
            }
            advance = 0;
            return false;
        }

        /// <summary>Rasterises <paramref name="codePoints"/> now, on any thread, for a later <see cref="Bake"/> of the same characters.</summary>
        public void RasterizeAhead(int[] codePoints)
        {
            _ahead?.Dispose();
            _ahead = GlyphRaster.Rasterize(_data, _fileType, BaseSize, codePoints);
        }

        public void Bake(int[] codePoints)
        {
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
            var raster = _ahead;
            _ahead = null;
            if (raster == null || !raster.CodePoints.AsSpan().SequenceEqual(codePoints))
            {
                raster?.Dispose();
                raster = GlyphRaster.Rasterize(_data, _fileType, BaseSize, codePoints);
            }
            if (raster == null && codePoints.Length == 0) return;
            var font = raster?.Upload(BaseSize) ?? default;
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Log.Warning($"Font {Path} could not be loaded by raylib");
                _advance.Clear();
                _covered.Clear();
                return;
            }
            var texture = font.Texture;
            if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            Font = font;
            _loaded = true;
            ReadAdvances(font, _advance, _covered);
        }

        public void Dispose()
        {
            _ahead?.Dispose();
            _ahead = null;
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
        }
    }
}
