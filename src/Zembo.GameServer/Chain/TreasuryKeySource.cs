using Microsoft.Extensions.Configuration;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Where the treasury's key may come from. Off a dev chain only from <see cref="ChainOptions.TreasuryKeyFile"/>: a file
/// outside the data folder that only its owner may read, so neither a copy of the data folder, nor the process list
/// (which shows every command line), nor the environment of a child process hands it out. On a dev chain a plain
/// setting is allowed too, and without either the server makes a key of its own and keeps it sealed in the database.
/// </summary>
internal static class TreasuryKeySource
{
    private const UnixFileMode GroupAndOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                                UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Whether the command line names the treasury key, as the configuration would read it.</summary>
    public static bool OnCommandLine(string[] args) =>
        !string.IsNullOrEmpty(new ConfigurationBuilder().AddCommandLine(args).Build()[$"{ChainOptions.Section}:{nameof(ChainOptions.TreasuryKey)}"]);

    /// <summary>
    /// The configured key as hex, or null when a dev chain should use its own; a setting that may not be used here
    /// throws <see cref="ChainStartException"/> before anything is signed.
    /// </summary>
    public static string? Read(ChainOptions options, string dataFolder, bool keyOnCommandLine)
    {
        var hasFile = !string.IsNullOrWhiteSpace(options.TreasuryKeyFile);
        var hasKey = !string.IsNullOrWhiteSpace(options.TreasuryKey);
        if (!options.IsDevChain)
        {
            if (keyOnCommandLine)
                throw new ChainStartException($"Chain:TreasuryKey on the command line is refused on chain {options.ChainId}: every user sees a command line; put the key in Chain:TreasuryKeyFile");
            if (hasKey)
                throw new ChainStartException($"Chain:TreasuryKey is for the development chain only; on chain {options.ChainId} give the key in Chain:TreasuryKeyFile, a file outside the data folder that only its owner may read");
            if (!hasFile)
                throw new ChainStartException($"Chain:TreasuryKeyFile must be set on chain {options.ChainId}; the server makes its own treasury only on a development chain ({ChainOptions.DevChainId})");
        }
        if (hasFile && hasKey) throw new ChainStartException("set Chain:TreasuryKeyFile or Chain:TreasuryKey, not both");
        if (hasFile) return ReadFile(options.TreasuryKeyFile, dataFolder);
        return hasKey ? options.TreasuryKey : null;
    }

    private static string ReadFile(string configured, string dataFolder)
    {
        var file = new FileInfo(Path.GetFullPath(configured));
        if (!file.Exists) throw new ChainStartException($"Chain:TreasuryKeyFile {file.FullName} does not exist");
        // The file itself decides, not a link to it: a link inside the data folder to a key elsewhere is still a key the folder names.
        var target = file.ResolveLinkTarget(returnFinalTarget: true) is FileInfo resolved ? resolved : file;
        foreach (var path in new[] { file.FullName, target.FullName })
        {
            if (IsInside(path, dataFolder))
                throw new ChainStartException($"Chain:TreasuryKeyFile {file.FullName} is inside the data folder {dataFolder}; keep it elsewhere, so a copy of the folder does not carry it");
        }
        if (!OperatingSystem.IsWindows() && (target.UnixFileMode & GroupAndOthers) != 0)
            throw new ChainStartException($"Chain:TreasuryKeyFile {file.FullName} may be read by other users (mode {Convert.ToString((int)target.UnixFileMode, 8)}); make it owner-only: chmod 600");
        try
        {
            return File.ReadAllText(target.FullName).Trim();
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            throw new ChainStartException($"Chain:TreasuryKeyFile {file.FullName} cannot be read ({fault.GetType().Name})");
        }
    }

    private static bool IsInside(string path, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
