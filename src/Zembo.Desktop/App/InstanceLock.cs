namespace Zembo.Desktop.App;

/// <summary>
/// One running game per data folder: both would write the same saves and the same database. The lock is the
/// operating system's lock on an open file (flock on Unix, a share-none handle on Windows), so it goes with the
/// process however that ends, and a crashed game leaves nothing that keeps the next one out.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "zembo.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="dataFolder"/>, or null and the line that says it is held.</summary>
    public static (InstanceLock? Lock, string? Held) Take(string dataFolder)
    {
        try
        {
            return (new InstanceLock(new FileStream(Path.Combine(dataFolder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)), null);
        }
        catch (IOException)
        {
            return (null, $"Zembo is already running with the data folder {dataFolder}: switch to that window or close it, or start this one with another --data-dir");
        }
    }

    public void Dispose() => _file.Dispose();
}
