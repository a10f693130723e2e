/*
 * Registers itself as a log sink on construction and keeps each line until it is disposed, which
 * takes it out of the log again. One lock guards the list for both writing and reading.
 */
using Zembo.Engine.Platform;

namespace Zembo.Game.Tests.App;

/// <summary>Collects the log lines written while it is alive, in order.</summary>
internal sealed class AppLog : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public AppLog() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy taken under the lock, so a caller can enumerate it while further lines
        // are being written.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// Gives the position of the first line containing the text, or -1 if there is none, so two
    /// results can be compared to check order.
    /// </summary>
    public int IndexOf(string text) => Lines.ToList().FindIndex(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveSink(this);
}
