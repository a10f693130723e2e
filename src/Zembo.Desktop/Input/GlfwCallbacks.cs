using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zembo.Desktop.Platform;

namespace Zembo.Desktop.Input;

/// <summary>
/// Puts our mouse-button, key and character callbacks in front of raylib's on its window, so every
/// press, release and typed character lands in <see cref="WindowEvents"/> as it happens, in order. raylib links GLFW inside its own library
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
    private const string SetCharSymbol = "glfwSetCharCallback";

    private static WindowEvents? _events;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _raylibChar;

    private static Task<Setters>? _ahead;

    /// <summary>Where GLFW's callback setters are, or why they cannot be reached.</summary>
    private sealed record Setters(nint SetMouseButton, nint SetKey, nint SetChar, string? Refused);

    /// <summary>
    /// Starts looking for the setters on a worker thread: reading raylib's symbol table needs no window,
    /// so it runs while the window opens. The next <see cref="TryInstall"/> uses what it found.
    /// </summary>
    public static void FindAhead() => _ahead = Task.Run(Find);

    /// <summary>Installs the callbacks on the open window; null when done, else why not.</summary>
    public static string? TryInstall(WindowEvents events)
    {
        var setters = Interlocked.Exchange(ref _ahead, null)?.GetAwaiter().GetResult() ?? Find();
        if (setters.Refused != null) return setters.Refused;
        var setMouseButton = (delegate* unmanaged[Cdecl]<void*, nint, nint>)setters.SetMouseButton;
        var setKey = (delegate* unmanaged[Cdecl]<void*, nint, nint>)setters.SetKey;
        var setChar = (delegate* unmanaged[Cdecl]<void*, nint, nint>)setters.SetChar;
        var window = Raylib.GetWindowHandle();
        _events = events;
        _raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouseButton(window,
            (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window,
            (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        _raylibChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)setChar(window,
            (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        return null;
    }

    private static Setters Find()
    {
        static Setters Refused(string why) => new(0, 0, 0, why);
        if (!OperatingSystem.IsLinux()) return Refused("window-system callbacks are only reached on Linux");
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, AnchorSymbol, out var anchor))
                return Refused("raylib's library was not found in this process");
            var file = MappedFileOf(anchor);
            if (file == null) return Refused("raylib's library file was not found in the process's memory map");
            var symbols = ElfSymbols.Find(File.ReadAllBytes(file), [AnchorSymbol, SetMouseButtonSymbol, SetKeySymbol, SetCharSymbol]);
            if (symbols.Count < 4) return Refused($"{file} does not name GLFW's callback setters");
            var loadBase = (ulong)anchor - symbols[AnchorSymbol];
            return new Setters((nint)(loadBase + symbols[SetMouseButtonSymbol]), (nint)(loadBase + symbols[SetKeySymbol]),
                (nint)(loadBase + symbols[SetCharSymbol]), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException or ArgumentException)
        {
            return Refused(e.Message);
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codePoint)
    {
        try { _events?.Typed((int)codePoint); }
        catch (Exception) { }
        if (_raylibChar != null) _raylibChar(window, codePoint);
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
