namespace Zembo.Engine.Platform;

/// <summary>
/// The platform services this process uses, reached by game code the way it reaches the phone's.
/// Defaults are in-memory and offline-safe, which is what tests want; the desktop program replaces
/// them with file-backed and real ones at start (<see cref="UseFiles"/>).
/// </summary>
public static class Ports
{
    public static IPreferences Preferences { get; set; } = new InMemoryPreferences();

    public static IProtectedStorage ProtectedStorage { get; set; } = new InMemoryProtectedStorage();

    public static INetworkReachability Network { get; set; } = new ManualNetworkReachability();

    public static IClipboard Clipboard { get; set; } = new InMemoryClipboard();

    /// <summary>Opens URLs in the user's browser; none until a platform sets one (opening is then refused with a log line).</summary>
    public static IUrlOpener? UrlOpener { get; set; }

    private static IHttpPort? _http;

    /// <summary>The HTTP port; made on first use over the current world's main-thread queue.</summary>
    public static IHttpPort Http
    {
        get => _http ??= new HttpClientPort(Core.World.Current.MainThread);
        set => _http = value;
    }

    /// <summary>Switches preferences and protected storage to files in <paramref name="dataFolder"/>.</summary>
    public static void UseFiles(string dataFolder)
    {
        DataFolders.EnsureExists(dataFolder);
        Preferences = new FilePreferences(Path.Combine(dataFolder, "prefs.json"));
        ProtectedStorage = new FileProtectedStorage(Path.Combine(dataFolder, "protected"));
    }

    /// <summary>Back to the in-memory defaults (tests call this between cases).</summary>
    public static void Reset()
    {
        Preferences = new InMemoryPreferences();
        ProtectedStorage = new InMemoryProtectedStorage();
        Network = new ManualNetworkReachability();
        Clipboard = new InMemoryClipboard();
        UrlOpener = null;
        (_http as IDisposable)?.Dispose();
        _http = null;
    }
}
