using Microsoft.Extensions.Options;

namespace Zembo.GameServer.Hosting;

/// <summary>The server's own folder: the SQLite file, key files and the mail outbox.</summary>
internal sealed class DataFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public DataFolder(IOptions<StorageOptions> options)
    {
        var configured = options.Value.DataDirectory;
        Path = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(configured)
            ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zembo", "server")
            : configured);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Path);
        else Directory.CreateDirectory(Path, OwnerOnly | UnixFileMode.UserExecute);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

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
