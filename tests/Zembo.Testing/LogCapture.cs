using Zembo.Engine.Platform;

namespace Zembo.Testing;

/// <summary>Collects log lines while alive. Tests run in parallel, so assertions match on text unique to the test.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture() => Log.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.Select(l => l.Message).ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray(); }
    }

    /// <summary>Position of the first line containing <paramref name="text"/>, or -1: for checking the order of lines.</summary>
    public int IndexOf(string text)
    {
        lock (_lines) return _lines.FindIndex(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public bool HasError(string containing)
    {
        lock (_lines) return _lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(containing, StringComparison.Ordinal));
    }

    public bool Contains(string text)
    {
        lock (_lines) return _lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => Log.RemoveSink(this);
}
