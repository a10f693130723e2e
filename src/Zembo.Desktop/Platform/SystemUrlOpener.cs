using System.Diagnostics;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Platform;

/// <summary>
/// Hands web links to the user's browser through the system's opener (xdg-open, open, or the Windows
/// shell). The link travels as one argument, never inside a command string, and anything
/// <see cref="UrlPolicy"/> refuses is logged and dropped before a process is started.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _launch;

    public SystemUrlOpener() : this(Launch) { }

    /// <summary>For tests: <paramref name="launch"/> stands in for starting the process.</summary>
    internal SystemUrlOpener(Func<ProcessStartInfo, bool> launch) => _launch = launch;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            Log.Warning($"Refused to open '{Printable(url)}': only http and https web pages are opened");
            return false;
        }
        try
        {
            if (_launch(StartInfoFor(url))) return true;
            Log.Warning($"Could not open {url}: the system opener did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
        return false;
    }

    internal static ProcessStartInfo StartInfoFor(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association opens the browser; the policy check above keeps this to web links.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool Launch(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    // A refused link may carry control characters meant for the log; show them escaped.
    private static string Printable(string? url) =>
        url == null ? "" : string.Concat(url.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
