using Microsoft.Extensions.Options;

namespace Zembo.GameServer.Configuration;

/// <summary>
/// The server's own folder: the SQLite file, key files and the mail outbox. It holds sealed mnemonics,
/// token hashes and development codes, so the folder is owner-only (0700) and so is every file in it (0600).
/// A folder that cannot be made or written in stops the start with a <see cref="DataFolderException"/>.
/// </summary>
internal sealed class DataFolder
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    private const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                                UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public DataFolder(IOptions<StorageOptions> options, ILogger<DataFolder> log)
    {
        var configured = options.Value.DataDirectory;
        Path = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(configured)
            ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zembo", "server")
            : configured);
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Path);
            else
            {
                Directory.CreateDirectory(Path, OwnerOnlyFolder);
                Tighten(log);
            }
            ProveWritable();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw DataFolderException.For(Path, e);
        }
    }

    // A folder that exists but cannot be written in would otherwise fail later, deep inside the database's start.
    private void ProveWritable()
    {
        var probe = File($".write-check-{Guid.NewGuid():N}");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.DeleteOnClose };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (new FileStream(probe, options)) { }
    }

    /// <summary>A folder made by an older version, or by hand, keeps the mode it was made with: take back what others may read.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void Tighten(ILogger log)
    {
        var mode = System.IO.File.GetUnixFileMode(Path);
        if ((mode & OthersAndGroup) != 0)
        {
            // Only what others may do is taken back: a folder its owner made read-only stays read-only.
            System.IO.File.SetUnixFileMode(Path, mode & ~OthersAndGroup);
            log.LogWarning("data folder {Path} was open to other users (mode {Mode}); it is now owner-only ({Now})", Path, Octal(mode), Octal(mode & ~OthersAndGroup));
        }
        foreach (var file in new DirectoryInfo(Path).EnumerateFiles())
        {
            if ((file.UnixFileMode & OthersAndGroup) == 0 || file.LinkTarget is not null) continue;
            log.LogWarning("data file {File} was open to other users (mode {Mode}); it is now owner-only (600)", file.FullName, Octal(file.UnixFileMode));
            file.UnixFileMode = OwnerOnly;
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8);

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Creates the file owner-only when it is missing (SQLite gives its journal files the mode of the database file).</summary>
    public string OwnerOnlyFile(string name)
    {
        var path = File(name);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (new FileStream(path, options)) { }
        return path;
    }

    /// <summary>Appends text to a file of the folder, creating it owner-only.</summary>
    public void Append(string name, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using var stream = new FileStream(File(name), options);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Reads a secret file, creating it owner-only (mode 0600) with <paramref name="create"/> when it is
    /// missing; when another process wins the race to create it, its content is used.
    /// </summary>
    public byte[] ReadOrCreateSecret(string name, Func<byte[]> create)
    {
        var path = File(name);
        if (System.IO.File.Exists(path)) return System.IO.File.ReadAllBytes(path);
        var content = create();
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        try
        {
            System.IO.File.Move(temp, path, overwrite: false);
            return content;
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            System.IO.File.Delete(temp);
            return System.IO.File.ReadAllBytes(path);
        }
    }
}
