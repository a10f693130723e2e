/*
 * Gathers the lines from loggers of all categories into one list, which the loggers share with
 * their provider and guard with a lock.
 */
using Microsoft.Extensions.Logging;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Keeps every log line a server writes, to check what an operator is told.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so a test can enumerate it while the server goes on logging.
        get { lock (_lines) return _lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A line reads like "Warning: text"; the exception shows only if the formatter
            // includes it.
            lock (owner._lines) owner._lines.Add($"{logLevel}: {formatter(state, exception)}");
        }
    }
}
