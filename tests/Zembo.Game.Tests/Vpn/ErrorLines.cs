using Zembo.Engine.Platform;

namespace Zembo.Game.Tests.Vpn;

/// <summary>Collects the error lines written to the engine log while it is registered.</summary>
internal sealed class ErrorLines : ILogSink, IDisposable
{
    private readonly List<string> _lines = [];

    public ErrorLines() => Log.AddSink(this);

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) lock (_lines) _lines.Add(message);
    }

    public void Dispose() => Log.RemoveSink(this);
}
