using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zembo.Engine.Platform;

/// <summary>
/// Preferences kept in one file, replaced crash-safe on every <see cref="Save"/>.
/// The file is a header line "ZEMBO-PREFS 1 &lt;length&gt; &lt;sha256&gt;" followed by a JSON object
/// {"key":{"s":"text"}|{"i":5}|{"f":1.5}}. A file whose header, length, checksum or JSON does not
/// hold up is logged as an error, moved aside to ".corrupt" and the store starts empty.
/// </summary>
public sealed class FilePreferences : PreferenceStore
{
    private const string Magic = "ZEMBO-PREFS";
    private const int FormatVersion = 1;

    public FilePreferences(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

    /// <summary>Writes every value to the file. A failed write is logged; the values stay in memory for the next try.</summary>
    public override void Save()
    {
        byte[] content;
        lock (Gate) content = Encode(Values);
        try
        {
            AtomicFile.Write(Path, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    internal static byte[] Encode(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var body = new MemoryStream();
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values)
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.String: json.WriteString("s", value.Text); break;
                    case PreferenceKind.Int: json.WriteNumber("i", value.Int); break;
                    case PreferenceKind.Float: json.WriteNumber("f", value.Float); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }

        var bodyBytes = body.ToArray();
        var header = string.Create(CultureInfo.InvariantCulture, $"{Magic} {FormatVersion} {bodyBytes.Length} {Convert.ToHexStringLower(SHA256.HashData(bodyBytes))}\n");
        return [.. Encoding.ASCII.GetBytes(header), .. bodyBytes];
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
