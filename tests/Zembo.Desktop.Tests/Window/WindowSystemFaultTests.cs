/*
 * Starts the program's executable under four broken window systems and checks that it ends by
 * itself with exit code 1 and a single error line. A case is made from environment variables and,
 * where an X server must answer, a VirtualDisplay that lives until the test method ends. Start
 * only prepares the launch, and Run carries it out and collects both streams.
 */
using System.Diagnostics;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// The program's own executable on window systems that cannot give it a window: raylib would end the process
/// with a segfault, so the start must end first, with one line naming the cause and the fix, and exit code 1.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class WindowSystemFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-window-faults-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Fault { NoSuchDisplay, WaylandWithoutX, XServerWithoutGlx, NoMesaDriDrivers }

    /// <summary>
    /// The two texts are fragments that must both occur in the one error line: what is wrong, and
    /// what the user can do about it.
    /// </summary>
    [WindowTheory]
    [InlineData(Fault.NoSuchDisplay, "cannot connect to the X display :777", "run under xvfb-run")]
    [InlineData(Fault.WaylandWithoutX, "a Wayland session without X11", "apt install xwayland")]
    [InlineData(Fault.XServerWithoutGlx, "offers no OpenGL (its GLX extension is missing)", "apt install libglx-mesa0")]
    [InlineData(Fault.NoMesaDriDrivers, "no OpenGL 3.3 driver for the display", "apt install libgl1-mesa-dri")]
    public void A_window_system_that_cannot_open_the_window_ends_the_start_with_one_line(Fault fault, string cause, string fix)
    {
        var data = Path.Combine(_folder, "data");
        // Stays empty: LIBGL_DRIVERS_PATH points the game's OpenGL library here so that its driver
        // search fails.
        var drivers = Directory.CreateDirectory(Path.Combine(_folder, "no-drivers")).FullName;
        string[] game = [Path.Combine(AppContext.BaseDirectory, "Zembo.Desktop"), "--data-dir", data, "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "5"];
        // The X server keeps its own drivers; for NoMesaDriDrivers only the game's OpenGL library finds none.
        using var display = fault switch
        {
            Fault.XServerWithoutGlx => new VirtualDisplay("800x1000x24", "-extension", "GLX"),
            Fault.NoMesaDriDrivers => new VirtualDisplay("800x1000x24"),
            _ => null,
        };
        // DISPLAY and WAYLAND_DISPLAY are both settled in each case, because a value inherited
        // from the developer's desktop could give the program a working window. The display is not
        // null in the two cases that read its name, as the switch above creates it for exactly
        // those.
        var info = fault switch
        {
            Fault.NoSuchDisplay => Start(game, ("DISPLAY", ":777"), ("WAYLAND_DISPLAY", null)),
            Fault.WaylandWithoutX => Start(game, ("DISPLAY", null), ("WAYLAND_DISPLAY", "wayland-zembo-test")),
            Fault.XServerWithoutGlx => Start(game, ("DISPLAY", display!.Name), ("WAYLAND_DISPLAY", null)),
            Fault.NoMesaDriDrivers => Start(game, ("DISPLAY", display!.Name), ("WAYLAND_DISPLAY", null), ("LIBGL_DRIVERS_PATH", drivers)),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        var (exit, output, errors) = Run(info);

        // Empty entries are dropped, so the line break that ends the message does not count as a
        // second line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Checked first, because a segfault would show up here as 139 (128 plus signal 11), with
        // the output to explain it.
        Assert.True(exit == 1, $"exit code {exit}:\n{output}\n{errors}");
        Assert.True(lines.Length == 1, $"expected one line on the error stream, got:\n{errors}");
        Assert.Contains(cause, lines[0]);
        Assert.Contains(fix, lines[0]);
        // This is how a line of a .NET stack trace begins, so an unhandled exception fails even if
        // it was printed to standard output.
        Assert.DoesNotContain("   at ", output + errors);
        Assert.False(Directory.Exists(Path.Combine(data, "server")), "the bundled server was started for nothing");
        Assert.False(File.Exists(Path.Combine(_folder, "shot.png")));
    }

    private static ProcessStartInfo Start(string[] command, params (string Name, string? Value)[] environment)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command[1..]) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            // The start info begins with a copy of the test's own environment, so a null value has
            // to remove the variable for the program to find it unset.
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return info;
    }

    private static (int Exit, string Output, string Errors) Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info)!;
        // Both streams are read while the program runs; otherwise it could block on a full pipe
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            // Child processes are killed too, since one left alive could hold the pipes open and
            // keep the reads below from finishing.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result, errors.Result);
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
