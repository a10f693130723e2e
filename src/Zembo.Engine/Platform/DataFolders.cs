namespace Zembo.Engine.Platform;

/// <summary>
/// Where the game keeps its files for this user: saves, protected storage, the log.
/// Linux follows the XDG base directories; other systems use their local application-data folder.
/// The desktop program's --data-dir replaces the whole path.
/// </summary>
public static class DataFolders
{
    public const string AppFolderName = "Zembo";

    /// <summary>The data folder: <paramref name="dataDirOverride"/> when given, else the user's default.</summary>
    public static string Resolve(string? dataDirOverride = null) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string Resolve(string? dataDirOverride, Func<string, string?> getEnv, bool isLinux)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride)) return Path.GetFullPath(dataDirOverride);
        return Path.Combine(UserDataHome(getEnv, isLinux), AppFolderName);
    }

    private static string UserDataHome(Func<string, string?> getEnv, bool isLinux)
    {
        if (!isLinux) return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;

        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share");
    }

    /// <summary>Creates <paramref name="path"/> if needed; on Unix a new folder is private to the user (0700).</summary>
    public static string EnsureExists(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
