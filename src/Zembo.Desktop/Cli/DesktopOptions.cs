namespace Zembo.Desktop.Cli;

/// <summary>What the command line asked for; everything left unset keeps the player's defaults.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? ServerUrl { get; init; }
    public bool Test { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotFile { get; init; }
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public string? ScriptFile { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? AdsMode { get; init; }
    public string? VpnMode { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool Verbose { get; init; }
    /// <summary>--size was given: it wins over the remembered and the scaled default size.</summary>
    public bool SizeGiven { get; init; }
}
