using System.Diagnostics;

namespace Zembo.Desktop.Tests.Window;

/// <summary>Starts the real desktop program, on the display when there is one, else in a virtual X server of its own.</summary>
internal static class WindowRunner
{
    public static string? Display => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static (int ExitCode, string Output) Run(params string[] arguments) => Run(withDisplay: true, arguments);

    /// <summary>Runs the program with variables of its own environment besides the test's (<c>ZEMBO_Chain__RpcUrl</c>), given to it alone.</summary>
    public static (int ExitCode, string Output) RunWith(IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        Run(withDisplay: true, arguments, environment);

    /// <summary>Runs the program; without a display it gets neither DISPLAY nor WAYLAND_DISPLAY nor a virtual server.</summary>
    public static (int ExitCode, string Output) Run(bool withDisplay, params string[] arguments) => Run(withDisplay, arguments, null);

    private static (int ExitCode, string Output) Run(bool withDisplay, string[] arguments, IReadOnlyDictionary<string, string>? environment)
    {
        using var virtualDisplay = withDisplay && Display == null ? new VirtualDisplay("1280x1024x24") : null;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (virtualDisplay != null) info.Environment["DISPLAY"] = virtualDisplay.Name;
        info.ArgumentList.Add(typeof(Zembo.Desktop.Program).Assembly.Location);
        // The checks read the game's log lines, which the terminal only shows with --verbose.
        if (withDisplay) info.ArgumentList.Add("--verbose");
        foreach (var a in arguments) info.ArgumentList.Add(a);

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A hung window must not hang the suite; two minutes is far beyond a normal run.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
