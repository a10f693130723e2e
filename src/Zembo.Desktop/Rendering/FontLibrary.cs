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

    public FontLibrary(FontChoice choice)
    {
        _regular = Face.Read(choice.Regular);
        _bold = Face.Read(choice.Bold);
        _cjk = Face.Read(choice.Cjk);
        _builtIn = Raylib.GetFontDefault();
        ReadAdvances(_builtIn, _builtInAdvance, null);
        for (var c = 0x20; c < 0x7F; c++) _wanted.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) _wanted.Add(c);
        Regular = new Metrics(this, bold: false);
        BoldMetrics = new Metrics(this, bold: true);
        Log.Info(_regular == null
            ? "No TrueType font found; texts use raylib's built-in font (ASCII only)"
            : $"Fonts: {choice.Regular}, bold {choice.Bold ?? "(drawn twice)"}, CJK {choice.Cjk ?? "(none: such characters show as boxes)"}");
    }

    public IGlyphMetrics Regular { get; }

    public IGlyphMetrics BoldMetrics { get; }

    /// <summary>Number of times the atlases were baked (the F3 overlay shows it).</summary>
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

        public void Bake(int[] codePoints)
        {
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
            if (codePoints.Length == 0) return;
            var font = Raylib.LoadFontFromMemory(_fileType, _data, BaseSize, codePoints, codePoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Log.Warning($"Font {Path} could not be loaded by raylib");
                _advance.Clear();
                _covered.Clear();
                return;
            }
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            Font = font;
            _loaded = true;
            ReadAdvances(font, _advance, _covered);
        }

        public void Dispose()
        {
            if (_loaded) Raylib.UnloadFont(Font);
            _loaded = false;
        }
    }
}
