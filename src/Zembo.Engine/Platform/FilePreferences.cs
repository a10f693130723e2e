using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zembo.Engine.Platform;

/// <summary>
/// Preferences kept in one file, replaced crash-safe after every <see cref="Save"/>.
/// The file is a header line "ZEMBO-PREFS 1 &lt;length&gt; &lt;sha256&gt;" followed by a JSON object
/// {"key":{"s":"text"}|{"i":5}|{"f":1.5}}. A file whose header, length, checksum or JSON does not
/// hold up is logged as an error, moved aside to ".corrupt" and the store starts empty.
/// </summary>
/// <remarks>
/// A save only marks the store as changed and wakes a writer on the thread pool, because writing and
/// flushing the file to disk takes milliseconds and the game saves on every coin. The writer always
/// writes the newest values; saves that come while it writes fold into its next round, so files
/// replace each other in order and a process killed at any moment loses at most the round in flight,
/// never the file. <see cref="Flush"/> waits for the writer.
/// </remarks>
public sealed class FilePreferences : PreferenceStore, IThreadPoolWorkItem
{
    private const string Magic = "ZEMBO-PREFS";
    private const int FormatVersion = 1;

    public FilePreferences(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _atomic = new AtomicFile(Path);
        Load();
    }

    public string Path { get; }

    private readonly AtomicFile _atomic;

    // Under Gate: saves asked for, the last one the writer took, and whether a writer is on its way.
    private long _requested;
    private long _taken;
    private bool _writerQueued;

    // Under _writeGate: the last save that is in the file (or whose write failed). Never held while writing.
    private readonly object _writeGate = new();
    private long _written;

    // The values as of the last save, copied under Gate so the file never mixes two saves; the writer
    // swaps the two maps, and both keep their capacity, so a save allocates nothing once warm.
    private Dictionary<string, PreferenceValue> _saved = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceValue> _writing = new(StringComparer.Ordinal);

    /// <summary>Asks for every value to be written; returns at once. A failed write is logged and the values stay for the next save.</summary>
    public override void Save()
    {
        bool wake;
        lock (Gate)
        {
            CopyValues();
            _requested++;
            wake = !_writerQueued;
            _writerQueued = true;
        }
        if (wake) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    // Under Gate. UTF-8 texts are copied into buffers of the copy's own (the store refills its buffers in
    // place), which stay with their keys from save to save; a deleted key leaves the copy too.
    private void CopyValues()
    {
        foreach (var (key, value) in Values)
        {
            if (value.Utf8 is { } text)
            {
                if (!_saved.TryGetValue(key, out var mine) || mine.Utf8 is not { } copy)
                {
                    copy = new Utf8Text();
                    _saved[key] = PreferenceValue.Of(copy);
                }
                copy.Set(text.Span);
            }
            else
            {
                _saved[key] = value;
            }
        }
        if (_saved.Count == Values.Count) return;
        foreach (var key in _saved.Keys.Where(k => !Values.ContainsKey(k)).ToList()) _saved.Remove(key);
    }

    /// <summary>Waits until the values of the last <see cref="Save"/> are in the file (or their write has failed).</summary>
    public override void Flush()
    {
        long target;
        lock (Gate) target = _requested;
        lock (_writeGate)
        {
            while (_written < target) Monitor.Wait(_writeGate);
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            long round;
            lock (Gate)
            {
                if (_taken == _requested)
                {
                    _writerQueued = false;
                    return;
                }
                (_saved, _writing) = (_writing, _saved);
                round = _taken = _requested;
            }
            WriteNow(_writing);
            lock (_writeGate)
            {
                _written = round;
                Monitor.PulseAll(_writeGate);
            }
        }
    }

    private void WriteNow(Dictionary<string, PreferenceValue> values)
    {
        try
        {
            _atomic.Write(Encode(values));
        }
        catch (Exception e)
        {
            // Off the frame thread nobody could catch it: log it, keep the values for the next save.
            Log.Error($"Saving preferences to {Path} failed: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Reading preferences from {Path} failed: {e.Message}");
            return;
        }

        if (!TryDecode(bytes, Values, out var problem))
        {
            Values.Clear();
            var aside = TryMoveAside();
            Log.Error($"Preferences file {Path} is damaged ({problem}); moved to {aside} and starting empty");
        }
    }

    private string TryMoveAside()
    {
        try { return AtomicFile.MoveAside(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"nowhere ({e.Message})"; }
    }

    // The writer's buffers, kept from round to round: only one writer runs at a time.
    private readonly ArrayBufferWriter<byte> _body = new(1024);
    private readonly ArrayBufferWriter<byte> _file = new(1024);
    private Utf8JsonWriter? _json;

    /// <summary>The file's bytes for <paramref name="values"/>, in the writer's buffers (valid until its next round).</summary>
    private ReadOnlySpan<byte> Encode(Dictionary<string, PreferenceValue> values)
    {
        _body.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_body);
        else _json.Reset(_body);
        var json = _json;
        json.WriteStartObject();
        foreach (var (key, value) in values)
        {
            json.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.String when value.Utf8 is { } utf8: json.WriteString("s", utf8.Span); break;
                case PreferenceKind.String: json.WriteString("s", value.Text); break;
                case PreferenceKind.Int: json.WriteNumber("i", value.Int); break;
                case PreferenceKind.Float: json.WriteNumber("f", value.Float); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();

        var body = _body.WrittenSpan;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        Span<char> hex = stackalloc char[SHA256.HashSizeInBytes * 2];
        Convert.TryToHexStringLower(hash, hex, out _);
        _file.ResetWrittenCount();
        var header = _file.GetSpan(128);
        if (!System.Text.Unicode.Utf8.TryWrite(header, CultureInfo.InvariantCulture, $"{Magic} {FormatVersion} {body.Length} {hex}\n", out var written))
            throw new InvalidOperationException("the preferences header did not fit its buffer");
        _file.Advance(written);
        _file.Write(body);
        return _file.WrittenSpan;
    }

    internal static bool TryDecode(byte[] bytes, Dictionary<string, PreferenceValue> into, out string problem)
    {
        var newline = Array.IndexOf(bytes, (byte)'\n');
        if (newline < 0) { problem = "no header line"; return false; }

        var header = Encoding.ASCII.GetString(bytes, 0, newline).Split(' ');
        if (header.Length != 4 || header[0] != Magic) { problem = "not a preferences file"; return false; }
        if (header[1] != FormatVersion.ToString(CultureInfo.InvariantCulture)) { problem = $"unknown format version {header[1]}"; return false; }
        if (!int.TryParse(header[2], NumberStyles.None, CultureInfo.InvariantCulture, out var length)) { problem = "bad length in header"; return false; }

        var body = bytes.AsSpan(newline + 1);
        if (body.Length != length) { problem = $"expected {length} bytes of data, found {body.Length}"; return false; }
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), header[3], StringComparison.Ordinal)) { problem = "checksum mismatch"; return false; }

        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "data is not a JSON object"; return false; }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value)) { problem = $"bad value under key '{entry.Name}'"; return false; }
                into[entry.Name] = value;
            }
        }
        catch (JsonException e)
        {
            problem = "bad JSON: " + e.Message;
            return false;
        }

        problem = "";
        return true;
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;

        switch (member.Name)
        {
            case "s" when member.Value.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(member.Value.GetString()!);
                return true;
            case "i" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case "f" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetSingle(out var f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            default:
                return false;
        }
    }
}
