using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zembo.Engine.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// write a temp file in the same folder, flush it to the disk, rename it over the old one,
/// then flush the folder so the rename itself survives a power cut.
/// </summary>
/// <remarks>
/// An instance keeps the file's full path, its temp file's and its folder's (the folder also as the
/// bytes the system call takes), so a file replaced many times a minute (the preferences) makes no
/// strings per write; without a file mode it writes through a bare handle instead of a stream.
/// </remarks>
internal sealed class AtomicFile
{
    private readonly string _path;
    private readonly string _temp;
    private readonly string _folder;
    private readonly byte[] _folderBytes;
    private readonly FileStreamOptions? _withMode;

    public AtomicFile(string path, UnixFileMode? unixMode = null)
    {
        _path = Path.GetFullPath(path);
        _temp = _path + ".tmp";
        _folder = Path.GetDirectoryName(_path)!;
        _folderBytes = Encoding.UTF8.GetBytes(_folder + "\0");
        if (unixMode is { } mode && !OperatingSystem.IsWindows())
            _withMode = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0, UnixCreateMode = mode };
    }

    public static void Write(string path, ReadOnlySpan<byte> content, UnixFileMode? unixMode = null) =>
        new AtomicFile(path, unixMode).Write(content);

    public void Write(ReadOnlySpan<byte> content)
    {
        if (!Directory.Exists(_folder)) Directory.CreateDirectory(_folder);
        if (_withMode != null)
        {
            // Unbuffered: the content goes in one write.
            using var stream = new FileStream(_temp, _withMode);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        else
        {
            using SafeFileHandle handle = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, content, fileOffset: 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(_temp, _path, overwrite: true);
        FlushFolder();
    }

    /// <summary>Moves a damaged file out of the way (to "name.corrupt") so the next write cannot destroy the evidence.</summary>
    public static string MoveAside(string path)
    {
        var aside = path + ".corrupt";
        File.Move(path, aside, overwrite: true);
        return aside;
    }

    // Best effort: a folder can only be fsync'ed through the POSIX calls; .NET has no managed form.
    private void FlushFolder()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            // A byte array is pinned for the call and passed as the C string it holds.
            var fd = Posix.open(_folderBytes, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename is still atomic, only its durability is weaker.
        }
    }

    private static partial class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
