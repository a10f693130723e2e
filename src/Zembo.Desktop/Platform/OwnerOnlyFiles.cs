using System.Runtime.InteropServices;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Platform;

/// <summary>
/// Keeps the data folder private to the player: everything this process creates is owner-only (the process's
/// file-creation mask), and what an earlier version or another program left open to others is tightened at start.
/// </summary>
internal static partial class OwnerOnlyFiles
{
    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>New files get 0600 and new folders 0700, whatever they are asked to be made with.</summary>
    public static void ForNewFiles()
    {
        if (OperatingSystem.IsWindows()) return;
        SetMask(0b000_111_111);
    }

    /// <summary>Takes group and other permissions off every entry under <paramref name="folder"/>, the folder included; how many changed.</summary>
    public static int Tighten(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return 0;
        var changed = 0;
        var entries = new DirectoryInfo(folder).EnumerateFileSystemInfos("*", new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        });
        foreach (var entry in entries.Prepend(new DirectoryInfo(folder)))
        {
            try
            {
                if (entry.LinkTarget != null || (entry.UnixFileMode & OthersBits) == 0) continue;
                entry.UnixFileMode &= ~OthersBits;
                changed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{entry.FullName} stays readable by others: {e.Message}");
            }
        }
        return changed;
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint SetMask(uint mask);
}
