using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Analytics;

/// <summary>
/// Where a desktop stand-in SDK puts what it is sent: one JSON line per event (time, SDK, kind,
/// fields) appended to a file, and one log line. Events recorded before the SDK is initialised are
/// kept, with their own times, and written in order right after the initialisation line.
/// </summary>
public sealed class SdkEventJournal
{
    private static readonly JsonSerializerOptions LineOptions = new()
    {
        // Chinese texts stay readable in the file; the line is still plain JSON.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        WriteIndented = false,
    };

    private readonly object _gate = new();
    private readonly List<string> _kept = [];
    private readonly Func<DateTimeOffset> _clock;
    private bool _writeFailureLogged;

    public SdkEventJournal(string filePath, string sdk, Func<DateTimeOffset>? clock = null)
    {
        FilePath = filePath;
        Sdk = sdk;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public string Sdk { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Events waiting for the initialisation.</summary>
    public int KeptCount
    {
        get { lock (_gate) return _kept.Count; }
    }

    /// <summary>Records an event: written now when initialised, else kept until <see cref="MarkInitialized"/>.</summary>
    public void Record(string kind, JsonObject? fields = null)
    {
        var line = Line(kind, fields);
        lock (_gate)
        {
            if (!IsInitialized)
            {
                _kept.Add(line);
                return;
            }
        }
        Write([line]);
    }

    /// <summary>Writes the initialisation line, then every kept event; later calls only record the event.</summary>
    public void MarkInitialized(string kind, JsonObject? fields = null)
    {
        List<string> lines;
        lock (_gate)
        {
            if (IsInitialized)
            {
                lines = [Line(kind, fields)];
            }
            else
            {
                IsInitialized = true;
                lines = [Line(kind, fields), .. _kept];
                _kept.Clear();
            }
        }
        Write(lines);
    }

    private string Line(string kind, JsonObject? fields)
    {
        var line = new JsonObject
        {
            ["time"] = _clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["sdk"] = Sdk,
            ["kind"] = kind,
            ["fields"] = fields ?? new JsonObject(),
        };
        return line.ToJsonString(LineOptions);
    }

    private void Write(IReadOnlyList<string> lines)
    {
        foreach (var l in lines) Log.Info($"[{Sdk}] {l}");
        try
        {
            lock (_gate)
            {
                if (Path.GetDirectoryName(FilePath) is { Length: > 0 } dir) DataFolders.EnsureExists(dir);
                File.AppendAllLines(FilePath, lines);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events are in the log already; an unwritable file must not disturb the game.
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            Log.Warning($"{Sdk} events cannot be written to {FilePath}: {e.Message}");
        }
    }
}
