using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zembo.Desktop.Platform;

namespace Zembo.Desktop.Input;

/// <summary>
/// Puts our mouse-button and key callbacks in front of raylib's on its window, so every press and
/// release lands in <see cref="WindowEvents"/> as it happens. raylib links GLFW inside its own library
/// without exporting it; the setters are found through the library's symbol table. Our callbacks pass
/// every event on to raylib except F12, whose press would make raylib write its own screenshot file
/// into the working folder.
/// </summary>
internal static unsafe class GlfwCallbacks
{
    private const int KeyF12 = 301;
    private const string AnchorSymbol = "InitWindow";
    private const string SetMouseButtonSymbol = "glfwSetMouseButtonCallback";
    private const string SetKeySymbol = "glfwSetKeyCallback";

    private static WindowEvents? _events;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;

    /// <summary>Installs the callbacks on the open window; null when done, else why not.</summary>
    public static string? TryInstall(WindowEvents events)
    {
        if (!OperatingSystem.IsLinux()) return "window-system callbacks are only reached on Linux";
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, AnchorSymbol, out var anchor))
                return "raylib's library was not found in this process";
            var file = MappedFileOf(anchor);
            if (file == null) return "raylib's library file was not found in the process's memory map";
            var symbols = ElfSymbols.Find(File.ReadAllBytes(file), [AnchorSymbol, SetMouseButtonSymbol, SetKeySymbol]);
            if (symbols.Count < 3) return $"{file} does not name GLFW's callback setters";
            var loadBase = (ulong)anchor - symbols[AnchorSymbol];
            var setMouseButton = (delegate* unmanaged[Cdecl]<void*, nint, nint>)(nint)(loadBase + symbols[SetMouseButtonSymbol]);
            var setKey = (delegate* unmanaged[Cdecl]<void*, nint, nint>)(nint)(loadBase + symbols[SetKeySymbol]);

            var window = Raylib.GetWindowHandle();
            _events = events;
            _raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouseButton(window,
                (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window,
                (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException or ArgumentException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int modifiers)
    {
        // An exception must not cross into native code; a lost event is the lesser harm.
        try { _events?.MouseButton(button, action, Raylib.GetMousePosition()); }
        catch (Exception) { }
        if (_raylibMouseButton != null) _raylibMouseButton(window, button, action, modifiers);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int modifiers)
    {
        try { _events?.KeyEvent(key, action, modifiers); }
        catch (Exception) { }
        if (key != KeyF12 && _raylibKey != null) _raylibKey(window, key, scancode, action, modifiers);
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
