using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

/// <summary>Collects log lines while alive. Tests run in parallel, so assertions match on text unique to the test.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture() => Log.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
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
