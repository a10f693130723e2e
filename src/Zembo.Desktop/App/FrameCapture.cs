using Zembo.Desktop.Cli;
using Zembo.Desktop.Input;
using Zembo.Desktop.Rendering;

namespace Zembo.Desktop.App;

/// <summary>
/// Every screenshot the window saves and when: F12 into the data folder's screenshots, a script's
/// screenshot steps, and the --screenshot file after the last frame (--frames, 60 by default).
/// Call after the frame is drawn and before it is presented.
/// </summary>
internal sealed class FrameCapture(string dataFolder, string? finalFile, int? lastFrame)
{
    public const int DefaultScreenshotFrames = 60;

    public static FrameCapture For(DesktopOptions options, string dataFolder) =>
        new(dataFolder, options.ScreenshotFile, options.Frames ?? (options.ScreenshotFile != null ? DefaultScreenshotFrames : null));

    /// <summary>The run ends after this frame.</summary>
    public bool IsLastFrame(int frame) => lastFrame is { } n && frame >= n;

    /// <summary>Whether a shot is due in <paramref name="frame"/> (the frame must then be drawn).</summary>
    public bool IsDue(int frame, HostRequests host) => host.ScreenshotFile != null || host.Captures > 0 || (finalFile != null && IsLastFrame(frame));

    /// <summary>Saves the shots due in <paramref name="frame"/>; false when one the command line or script asked for was not written.</summary>
    public bool SaveDue(int frame, HostRequests host)
    {
        var saved = true;
        if (host.ScreenshotFile != null) saved &= Screenshot.Save(host.ScreenshotFile);
        for (var i = 0; i < host.Captures; i++) Screenshot.Save(NextFile());
        if (finalFile != null && IsLastFrame(frame)) saved &= Screenshot.Save(finalFile);
        return saved;
    }

    /// <summary>A fresh file in the data folder's screenshots, named by the time, with a count when one time has several.</summary>
    private string NextFile()
    {
        var folder = Path.Combine(dataFolder, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var file = Path.Combine(folder, $"zembo-{stamp}.png");
        for (var n = 2; File.Exists(file); n++) file = Path.Combine(folder, $"zembo-{stamp}-{n}.png");
        return file;
    }
}
