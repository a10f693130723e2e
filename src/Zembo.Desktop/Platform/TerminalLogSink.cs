using Zembo.Engine.Platform;

namespace Zembo.Desktop.Platform;

/// <summary>
/// The log on the terminal: warnings and errors only unless the player asked for everything (--verbose); the
/// log file keeps every line either way. Errors go to the error stream, the rest to the output.
/// </summary>
internal sealed class TerminalLogSink(bool verbose) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !verbose) return;
        var w = level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"[{level}] {message}");
    }
}
