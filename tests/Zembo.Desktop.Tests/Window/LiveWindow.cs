using System.Diagnostics;
using System.Text;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// The real program in a virtual X server of its own, running until told otherwise, so a test can
/// drive it with xdotool and send it signals. Its output is collected line by line.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly Process _game;
    private readonly StringBuilder _output = new();

    public static string? Xdotool => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    public LiveWindow(string workingFolder, params string[] arguments)
    {
        _display = new VirtualDisplay("1280x1024x24");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        info.Environment["DISPLAY"] = _display.Name;
        info.ArgumentList.Add(typeof(Zembo.Desktop.Program).Assembly.Location);
        // Its log lines are what the tests wait for; the terminal shows them with --verbose.
        info.ArgumentList.Add("--verbose");
        foreach (var a in arguments) info.ArgumentList.Add(a);
        _game = Process.Start(info)!;
        _game.OutputDataReceived += (_, e) => Collect(e.Data);
        _game.ErrorDataReceived += (_, e) => Collect(e.Data);
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    /// <summary>The program's own process.</summary>
    public int GamePid => _game.Id;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool Exited => _game.HasExited;

    /// <summary>Waits for a line containing <paramref name="text"/>; false after <paramref name="limit"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan limit) => WaitFor(() => Output.Contains(text, StringComparison.Ordinal), limit);

    /// <summary>Runs xdotool on the program's display; its standard output.</summary>
    public string Xdo(params string[] arguments)
    {
        var info = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = _display.Name;
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The program's window id once it is mapped; null if it did not show.</summary>
    public string? WaitForWindow(TimeSpan limit)
    {
        string? id = null;
        WaitFor(() => (id = Xdo("search", "--name", $"^Zembo {Zembo.Engine.Platform.BuildVersion.Text}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()) != null, limit);
        return id;
    }

    public void Signal(string name) => Zembo.Testing.Signals.Send(GamePid, name);

    /// <summary>The program's exit code, or null when it still runs after <paramref name="limit"/>.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!_game.WaitForExit(limit)) return null;
        // The second wait lets the output readers take the last lines.
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }
        _game.Dispose();
        _display.Dispose();
    }

    private void Collect(string? line)
    {
        if (line != null) lock (_output) _output.AppendLine(line);
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}

/// <summary>A test that drives the real program in a virtual X server with xdotool; skipped where Xvfb or xdotool is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || VirtualDisplay.Xvfb == null || LiveWindow.Xdotool == null)
            Skip = "needs Linux with Xvfb and xdotool (CI installs both)";
    }
}
