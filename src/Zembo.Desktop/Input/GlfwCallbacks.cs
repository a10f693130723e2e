using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zembo.Desktop.Platform;

namespace Zembo.Desktop.Input;

/// <summary>
/// Puts our mouse-button, key and character callbacks in front of raylib's on its window, so every
/// press, release and typed character lands in <see cref="WindowEvents"/> as it happens, in order. The setters are GLFW's inside raylib's library
/// (<see cref="RaylibGlfw"/>); where they cannot be reached, input is read once a frame instead. Our callbacks pass
/// every event on to raylib except F12, whose press would make raylib write its own screenshot file
/// into the working folder.
/// </summary>
internal static unsafe class GlfwCallbacks
{
    private const int KeyF12 = 301;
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
        var (functions, refused) = RaylibGlfw.Find([SetMouseButtonSymbol, SetKeySymbol, SetCharSymbol]);
        return functions == null
            ? new Setters(0, 0, 0, refused)
            : new Setters(functions[SetMouseButtonSymbol], functions[SetKeySymbol], functions[SetCharSymbol], null);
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
}
