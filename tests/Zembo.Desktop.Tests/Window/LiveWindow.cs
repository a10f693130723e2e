using System.Diagnostics;
using System.Text;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// The real program in a virtual X server of its own, running until told otherwise, so a test can
/// drive it with xdotool and send it signals. Its output is collected line by line.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly Process _xvfbRun;
    private readonly StringBuilder _output = new();
    private readonly Dictionary<string, string> _x11 = [];

    public static string? Xdotool => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    public LiveWindow(string workingFolder, params string[] arguments)
    {
        var info = new ProcessStartInfo(WindowRunner.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo \"x11 $$ $DISPLAY $XAUTHORITY\"; exec \"$@\"", "sh", "dotnet" })
            info.ArgumentList.Add(a);
        info.ArgumentList.Add(typeof(Zembo.Desktop.Program).Assembly.Location);
        // Its log lines are what the tests wait for; the terminal shows them with --verbose.
        info.ArgumentList.Add("--verbose");
        foreach (var a in arguments) info.ArgumentList.Add(a);
        _xvfbRun = Process.Start(info)!;
        _xvfbRun.OutputDataReceived += (_, e) => Collect(e.Data);
        _xvfbRun.ErrorDataReceived += (_, e) => Collect(e.Data);
        _xvfbRun.BeginOutputReadLine();
        _xvfbRun.BeginErrorReadLine();
        if (!WaitFor(() => _x11.Count > 0, TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the virtual display did not start:\n" + Output);
        GamePid = int.Parse(_x11["pid"], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The program's own process (xvfb-run's child).</summary>
    public int GamePid { get; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool Exited => _xvfbRun.HasExited;

    /// <summary>Waits for a line containing <paramref name="text"/>; false after <paramref name="limit"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan limit) => WaitFor(() => Output.Contains(text, StringComparison.Ordinal), limit);

    /// <summary>Runs xdotool on the program's display; its standard output.</summary>
    public string Xdo(params string[] arguments)
    {
        var info = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = _x11["display"];
        if (_x11["xauthority"].Length > 0) info.Environment["XAUTHORITY"] = _x11["xauthority"];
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

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, GamePid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The program's exit code, or null when it still runs after <paramref name="limit"/>.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!_xvfbRun.WaitForExit(limit)) return null;
        _xvfbRun.WaitForExit();
        return _xvfbRun.ExitCode;
    }

    public void Dispose()
    {
        if (!_xvfbRun.HasExited)
        {
            try { Process.GetProcessById(GamePid).Kill(); }
            catch (ArgumentException) { }
            _xvfbRun.Kill(entireProcessTree: true);
            _xvfbRun.WaitForExit();
        }
        _xvfbRun.Dispose();
    }

    private void Collect(string? line)
    {
        if (line == null) return;
        if (_x11.Count == 0 && line.StartsWith("x11 ", StringComparison.Ordinal))
        {
            var parts = line.Split(' ');
            lock (_output)
            {
                _x11["pid"] = parts[1];
                _x11["display"] = parts.Length > 2 ? parts[2] : "";
                _x11["xauthority"] = parts.Length > 3 ? parts[3] : "";
            }
            return;
        }
        lock (_output) _output.AppendLine(line);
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

/// <summary>A test that drives the real program in a virtual X server with xdotool; skipped where xvfb-run or xdotool is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || WindowRunner.XvfbRun == null || LiveWindow.Xdotool == null)
            Skip = "needs Linux with xvfb-run and xdotool (CI installs both)";
    }
}
