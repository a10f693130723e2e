using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zembo.Desktop.Platform;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.App;

/// <summary>
/// Finds out, before the game's window opens, whether it can: raylib ends the process with a segfault when
/// GLFW finds no display, no GLX or no OpenGL driver. A child process of this program opens a hidden window
/// with the OpenGL version raylib asks for and reports how that went; whatever happens to the child, the
/// game only reads its answer and turns a failure into one line naming the cause and the fix.
/// </summary>
internal static class WindowProbe
{
    /// <summary>The argument that makes the program the probe child instead of the game.</summary>
    public const string Argument = "--probe-window";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>Starts the child; the task gives null when a window can open, else the line to end the start with.</summary>
    public static Task<string?> Start(Func<string, string?> getEnv)
    {
        // Only Linux's GLFW is reachable from outside raylib; Windows and macOS always have their window system.
        if (!OperatingSystem.IsLinux()) return Task.FromResult<string?>(null);
        return Task.Run(() => Ask(getEnv("DISPLAY") ?? ""));
    }

    private static string? Ask(string display)
    {
        var info = ChildStart();
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(Patience))
        {
            try { child.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            return $"the display {display} did not open a test window within {Patience.TotalSeconds:0} s: check that its X server answers";
        }
        foreach (var line in errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Log.Info($"Window check: {line}");
        var answer = output.Result.Trim();
        if (child.ExitCode == 0 && answer == "ok") return null;
        if (child.ExitCode > 128)
            return $"the graphics driver crashed (signal {child.ExitCode - 128}) while opening a test window on {display}: "
                + "reinstall Mesa (apt install libgl1-mesa-dri libglx-mesa0) or your graphics card's driver";
        return Explain(answer, display);
    }

    /// <summary>The cause and fix for what the child answered ("error CODE DESCRIPTION").</summary>
    internal static string Explain(string answer, string display)
    {
        var parts = answer.Split(' ', 3);
        var code = parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        var description = parts.Length == 3 ? parts[2] : answer;
        return code switch
        {
            PlatformUnavailable when description.Contains("open display", StringComparison.OrdinalIgnoreCase) =>
                $"cannot connect to the X display {display} (DISPLAY): start the desktop session, or set DISPLAY to a running X server, or run under xvfb-run",
            ApiUnavailable when description.Contains("GLX", StringComparison.Ordinal) =>
                $"the X display {display} offers no OpenGL (its GLX extension is missing): enable GLX in the X server (Xvfb without -extension GLX), or install Mesa's GLX (apt install libglx-mesa0)",
            ApiUnavailable or VersionUnavailable or FormatUnavailable or PlatformError =>
                $"no OpenGL {RequiredVersion().Major}.{RequiredVersion().Minor} driver for the display {display} ({description}): install Mesa's drivers (apt install libgl1-mesa-dri libglx-mesa0) or your graphics card's driver",
            _ => $"the window cannot be opened on the display {display} ({description}): check the X server and the OpenGL driver (apt install libgl1-mesa-dri libglx-mesa0)",
        };
    }

    private static ProcessStartInfo ChildStart()
    {
        var program = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Zembo.Desktop.dll" the host needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet" && typeof(WindowProbe).Assembly.Location is { Length: > 0 } assembly)
            info.ArgumentList.Add(assembly);
        info.ArgumentList.Add(Argument);
        return info;
    }

    private const int PlatformUnavailable = 0x0001000E;
    private const int ApiUnavailable = 0x00010006;
    private const int VersionUnavailable = 0x00010007;
    private const int PlatformError = 0x00010008;
    private const int FormatUnavailable = 0x00010009;

    private static (int Major, int Minor) RequiredVersion() => Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl11 => (1, 1),
        GlVersion.OpenGl21 => (2, 1),
        GlVersion.OpenGl43 => (4, 3),
        _ => (3, 3),
    };

    private static int _errorCode;
    private static string _errorText = "";

    /// <summary>The child's side: open and close a hidden window as raylib would, print "ok" or "error CODE DESCRIPTION".</summary>
    public static unsafe int RunInChild()
    {
        var (functions, refused) = RaylibGlfw.Find(["glfwInit", "glfwSetErrorCallback", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow", "glfwTerminate"]);
        if (functions == null)
        {
            // Nothing to ask with: raylib's own start is then the only check.
            Console.WriteLine("ok");
            Console.Error.WriteLine($"not checked: {refused}");
            return 0;
        }
        var setErrorCallback = (delegate* unmanaged[Cdecl]<nint, nint>)functions["glfwSetErrorCallback"];
        var init = (delegate* unmanaged[Cdecl]<int>)functions["glfwInit"];
        var hint = (delegate* unmanaged[Cdecl]<int, int, void>)functions["glfwWindowHint"];
        var create = (delegate* unmanaged[Cdecl]<int, int, byte*, nint, nint, nint>)functions["glfwCreateWindow"];
        var destroy = (delegate* unmanaged[Cdecl]<nint, void>)functions["glfwDestroyWindow"];
        var terminate = (delegate* unmanaged[Cdecl]<void>)functions["glfwTerminate"];

        setErrorCallback((nint)(delegate* unmanaged[Cdecl]<int, byte*, void>)&OnError);
        if (init() == 0) return Answer();
        var (major, minor) = RequiredVersion();
        hint(0x00020004, 0); // GLFW_VISIBLE
        hint(0x00022002, major); // GLFW_CONTEXT_VERSION_MAJOR
        hint(0x00022003, minor); // GLFW_CONTEXT_VERSION_MINOR
        if (major >= 3)
        {
            hint(0x00022008, 0x00032001); // GLFW_OPENGL_PROFILE: core
            hint(0x00022006, OperatingSystem.IsMacOS() ? 1 : 0); // GLFW_OPENGL_FORWARD_COMPAT
        }
        var title = stackalloc byte[] { (byte)'Z', 0 };
        var window = create(64, 64, title, 0, 0);
        if (window != 0) destroy(window);
        terminate();
        return window != 0 ? Answer(ok: true) : Answer();
    }

    private static int Answer(bool ok = false)
    {
        Console.WriteLine(ok ? "ok" : $"error {_errorCode} {_errorText}".TrimEnd());
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnError(int code, byte* description)
    {
        // The first error is the cause; what follows is GLFW giving up because of it.
        if (_errorCode != 0) return;
        _errorCode = code;
        _errorText = Marshal.PtrToStringUTF8((nint)description)?.ReplaceLineEndings(" ") ?? "";
    }
}
