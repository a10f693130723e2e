using System.Globalization;
using System.Text;

namespace Zembo.Engine.Platform;

/// <summary>
/// Appends every log line to a file as "UTC timestamp [Level] message". Safe from any thread;
/// each line is flushed at once so that a crash loses nothing that was logged before it.
/// A file that grew past <see cref="RotateBytes"/> is moved to ".1" when the sink opens.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateBytes = 10 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) DataFolders.EnsureExists(folder);

        var info = new FileInfo(Path);
        if (info.Exists && info.Length > RotateBytes) File.Move(Path, Path + ".1", overwrite: true);

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        var line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " [" + level + "] " + message;
        lock (_gate)
        {
            if (_disposed) return;
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
