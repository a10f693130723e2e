using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zembo.Desktop.Platform;

/// <summary>
/// Addresses of GLFW functions inside raylib's library. raylib links GLFW in without exporting it, so on
/// Linux they are read from the library's ELF symbol table and placed relative to an exported raylib
/// function; elsewhere an exported name is taken as it is, and a library that exports none refuses.
/// </summary>
internal static class RaylibGlfw
{
    private const string AnchorSymbol = "InitWindow";

    /// <summary>The addresses of every name, or why they cannot all be reached.</summary>
    public static (IReadOnlyDictionary<string, nint>? Functions, string? Refused) Find(IReadOnlyCollection<string> names)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, AnchorSymbol, out var anchor))
                return (null, "raylib's library was not found in this process");
            if (Exported(library, names) is { } exported) return (exported, null);
            if (!OperatingSystem.IsLinux()) return (null, "raylib's library does not export GLFW's functions here");
            var file = MappedFileOf(anchor);
            if (file == null) return (null, "raylib's library file was not found in the process's memory map");
            var symbols = ElfSymbols.Find(File.ReadAllBytes(file), [AnchorSymbol, .. names]);
            if (symbols.Count < names.Count + 1) return (null, $"{file} does not name GLFW's functions");
            var loadBase = (ulong)anchor - symbols[AnchorSymbol];
            return (names.ToDictionary(n => n, n => (nint)(loadBase + symbols[n])), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException or ArgumentException)
        {
            return (null, e.Message);
        }
    }

    private static Dictionary<string, nint>? Exported(nint library, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, nint>();
        foreach (var name in names)
        {
            if (!NativeLibrary.TryGetExport(library, name, out var address)) return null;
            found[name] = address;
        }
        return found;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFileOf(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode   path"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var range = fields[0].Split('-');
            if (range.Length != 2
                || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                continue;
            if (at >= start && at < end) return fields[5].Trim();
        }
        return null;
    }
}
