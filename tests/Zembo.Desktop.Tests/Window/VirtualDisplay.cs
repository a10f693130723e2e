using System.Diagnostics;
using System.Globalization;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// A virtual X server (Xvfb) of the test's own, until disposed. Xvfb picks the display number itself, taking
/// only one whose every socket it could bind, and names it once it accepts connections (-displayfd), so the
/// program never meets a server another test on the machine started. xvfb-run is not used: it lets the server
/// reset whenever its last client leaves, and a reset drops connections still being set up, so on a loaded
/// machine the game connecting just after its window check (or an xdotool poll) left found no display; and
/// dash, which runs it, loses the status of its clean-up's rm when the server's ready signal after such a reset
/// lands during it, so a program that ended with 1 came back as xvfb-run's 5, with the server left running.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly Process _server;
    private readonly Task<string> _errors;

    public static string? Xvfb => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts the server with one screen (<paramref name="screen"/>, "WIDTHxHEIGHTxDEPTH") and any further server options.</summary>
    public VirtualDisplay(string screen, params string[] options)
    {
        var info = new ProcessStartInfo(Xvfb ?? throw new InvalidOperationException("Xvfb is not installed (apt install xvfb)"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -noreset: like a desktop's server, it keeps running and its state while programs come and go (the
        // game's window check leaves before the game connects, and X resources set before the game must stay).
        string[] arguments = ["-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", screen, .. options];
        foreach (var a in arguments) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _errors = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Patience) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var display))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not start within {Patience.TotalSeconds:0} s:\n{Errors}");
        }
        Name = ":" + display.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The value for DISPLAY (":N").</summary>
    public string Name { get; } = "";

    /// <summary>What the server wrote on its error stream (complete once it has ended).</summary>
    public string Errors => _errors.IsCompleted ? _errors.Result : "(Xvfb still running)";

    /// <summary>Ends the server with SIGTERM, so it removes its lock file and socket, and waits for it.</summary>
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            Zembo.Testing.Signals.Send(_server.Id, "TERM");
            if (!_server.WaitForExit(Patience)) _server.Kill();
        }
        _server.WaitForExit();
        _errors.Wait(Patience);
        _server.Dispose();
    }
}
