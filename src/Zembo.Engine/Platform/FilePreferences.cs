using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zembo.Engine.Platform;

/// <summary>
/// Preferences kept in one file, replaced crash-safe behind the saves (see the remarks).
/// The file is a header line "ZEMBO-PREFS 1 &lt;length&gt; &lt;sha256&gt;" followed by a JSON object
/// {"key":{"s":"text"}|{"i":5}|{"f":1.5}}. A file whose header, length, checksum or JSON does not
/// hold up is logged as an error, moved aside to ".corrupt" and the store starts empty.
/// </summary>
/// <remarks>
/// A save copies the values it changed and returns; a writer on the thread pool writes the file, because
/// writing and flushing it to disk takes milliseconds and the game saves on every coin. The writer always
/// writes the newest saved values, and saves that come while it writes fold into its next round, so files
/// replace each other in order and a process killed at any moment loses at most the rounds not yet written,
/// never the file. Rounds start at least <see cref="Rest"/> apart: a player paid many times a second costs
/// the disk a few writes a second, and the frame thread meets a writer that is mostly asleep. A save after a
/// quiet spell is written at once; <see cref="Flush"/> cuts a rest short and waits for the writer.
/// </remarks>
public sealed class FilePreferences : PreferenceStore, IThreadPoolWorkItem
{
    private const string Magic = "ZEMBO-PREFS";
    private const int FormatVersion = 1;

    /// <summary>The least time between the starts of two writes unless a flush waits.</summary>
    public static readonly TimeSpan DefaultRest = TimeSpan.FromMilliseconds(100);

    public FilePreferences(string path, TimeSpan? rest = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        Rest = rest ?? DefaultRest;
        if (Rest < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(rest), "a rest cannot be negative");
        _atomic = new AtomicFile(Path);
        _restTimer = new Timer(static self => ((FilePreferences)self!).WakeFromRest(), this, Timeout.Infinite, Timeout.Infinite);
        Load();
    }

    public string Path { get; }

    /// <summary>The least time between the starts of two writes (a flush does not wait for it).</summary>
    public TimeSpan Rest { get; }

    private readonly AtomicFile _atomic;
    private readonly Timer _restTimer;

    // Under Gate: saves asked for, the last one the writer took, the newest one a flush waits for, whether the
    // writer is running or resting (then it runs again by itself), whether it is resting now, and when its last round began.
    private long _requested;
    private long _taken;
    private long _hurry;
    private bool _writerBusy;
    private bool _resting;
    private long _lastRoundStart = long.MinValue;

    // Under _writeGate: the last save that is in the file (or whose write failed). Never held while writing.
    private readonly object _writeGate = new();
    private long _written;

    // The values as of the last save, copied under Gate so the file never mixes two saves; the writer
    // swaps the two maps and brings the one it wrote up to date before handing it back, and both keep
    // their capacity, so a save allocates nothing once warm.
    private Dictionary<string, PreferenceValue> _saved = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceValue> _writing = new(StringComparer.Ordinal);

    // Under Gate: the keys set or deleted since the last save, each with the UTF-8 buffer it holds when it
    // was set as UTF-8, and whether everything must be copied (a long list of keys, too, copies everything).
    private const int ChangedKeys = 8;
    private readonly List<(string Key, Utf8Text? Utf8)> _changed = new(ChangedKeys);
    private bool _changedAll = true;

    private protected override void OnChanged(string? key, Utf8Text? utf8)
    {
        if (_changedAll) return;
        if (key == null || _changed.Count == ChangedKeys)
        {
            _changedAll = true;
            return;
        }
        for (var i = 0; i < _changed.Count; i++)
        {
            if (!ReferenceEquals(_changed[i].Key, key) && !string.Equals(_changed[i].Key, key, StringComparison.Ordinal)) continue;
            _changed[i] = (key, utf8);
            return;
        }
        _changed.Add((key, utf8));
    }

    /// <summary>Asks for every value to be written; returns at once. A failed write is logged and the values stay for the next save.</summary>
    public override void Save()
    {
        lock (Gate)
        {
            CopyChanged(_saved);
            _requested++;
            if (_writerBusy) return;
            _writerBusy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    // Under Gate. Brings the copy up to date with the store: only the keys changed since the last save, or
    // all of them after a DeleteAll or while the writer had the other copy. UTF-8 texts are copied into
    // buffers of the copy's own (the store refills its buffers in place), which stay with their keys.
    private void CopyChanged(Dictionary<string, PreferenceValue> copy)
    {
        if (_changedAll)
        {
            foreach (var (key, value) in Values) CopyValue(copy, key, value);
            if (copy.Count != Values.Count)
                foreach (var key in copy.Keys.Where(k => !Values.ContainsKey(k)).ToList()) copy.Remove(key);
        }
        else
        {
            foreach (var (key, utf8) in _changed)
            {
                // A buffer given with the key is the key's value now: a later change of the key replaced the entry.
                if (utf8 != null) CopyValue(copy, key, PreferenceValue.Of(utf8));
                else if (Values.TryGetValue(key, out var value)) CopyValue(copy, key, value);
                else copy.Remove(key);
            }
        }
        _changed.Clear();
        _changedAll = false;
    }

    private static void CopyValue(Dictionary<string, PreferenceValue> copy, string key, PreferenceValue value)
    {
        if (value.Utf8 is { } text)
        {
            if (!copy.TryGetValue(key, out var mine) || mine.Utf8 is not { } buffer)
            {
                buffer = new Utf8Text();
                copy[key] = PreferenceValue.Of(buffer);
            }
            buffer.Set(text.Span);
        }
        else
        {
            copy[key] = value;
        }
    }

    /// <summary>Waits until the values of the last <see cref="Save"/> are in the file (or their write has failed).</summary>
    public override void Flush()
    {
        long target;
        var wake = false;
        lock (Gate)
        {
            target = _requested;
            _hurry = Math.Max(_hurry, target);
            if (_resting)
            {
                _resting = false;
                wake = true;
            }
        }
        if (wake) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        lock (_writeGate)
        {
            while (_written < target) Monitor.Wait(_writeGate);
        }
    }

    // The rest is over: whoever turns the resting writer back on runs it, so two rounds never overlap.
    private void WakeFromRest()
    {
        lock (Gate)
        {
            if (!_resting) return;
            _resting = false;
        }
        WriteRounds();
    }

    void IThreadPoolWorkItem.Execute() => WriteRounds();

    private void WriteRounds()
    {
        while (true)
        {
            long round;
            lock (Gate)
            {
                if (_taken == _requested)
                {
                    _writerBusy = false;
                    return;
                }
                var wait = RestLeft();
                if (wait > TimeSpan.Zero && _hurry <= _taken)
                {
                    _resting = true;
                    _restTimer.Change(wait, Timeout.InfiniteTimeSpan);
                    return;
                }
                _lastRoundStart = System.Diagnostics.Stopwatch.GetTimestamp();
                (_saved, _writing) = (_writing, _saved);
                // The copy handed back missed the saves of the last round: it takes every key once.
                _changedAll = true;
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

    // Under Gate: how long the writer still rests after its last round.
    private TimeSpan RestLeft()
    {
        if (_lastRoundStart == long.MinValue) return TimeSpan.Zero;
        var left = Rest - System.Diagnostics.Stopwatch.GetElapsedTime(_lastRoundStart);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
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
