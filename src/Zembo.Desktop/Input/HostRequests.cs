namespace Zembo.Desktop.Input;

/// <summary>What the input of one frame asks of the window rather than of the game.</summary>
internal sealed class HostRequests
{
    /// <summary>F3: show or hide the frame-time overlay.</summary>
    public bool ToggleOverlay;

    /// <summary>F11: switch borderless full screen on or off.</summary>
    public bool ToggleFullScreen;

    /// <summary>F12 taps: screenshots to save into the data folder, one per tap.</summary>
    public int Captures;

    /// <summary>A script's screenshot step: save the frame to this file.</summary>
    public string? ScreenshotFile;

    /// <summary>A script's quit step: end after this frame.</summary>
    public bool Quit;

    public void Clear()
    {
        ToggleOverlay = false;
        ToggleFullScreen = false;
        Captures = 0;
        ScreenshotFile = null;
        Quit = false;
    }
}
