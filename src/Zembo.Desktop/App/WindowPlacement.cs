using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.App;

/// <summary>The window's place and size when not full screen, and whether it was full screen, kept in the data folder between runs.</summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The last run's placement; null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            return File.Exists(path) && JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllBytes(path), Json) is { Width: >= 100, Height: >= 100 } placement
                ? placement
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The window's last place is not readable ({e.Message}); opening at the default size");
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        // Written beside and renamed over, so a crash leaves the old placement or the new one, never half of one.
        try
        {
            File.WriteAllBytes(path + ".tmp", JsonSerializer.SerializeToUtf8Bytes(this, Json));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The window's place was not kept: {e.Message}"); }
    }

    /// <summary>The open window's own placement (meaningful when it is not full screen).</summary>
    public static WindowPlacement OfWindow(bool fullScreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    /// <summary>
    /// Sizes and places the just-opened window: <paramref name="kept"/> where it fits on a monitor, else the
    /// default size times the monitor's scale (a 2x monitor gets twice the pixels for the same look), within the monitor.
    /// </summary>
    public static void Apply(WindowPlacement? kept, Vector2 defaultSize)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var room = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (room.X <= 0 || room.Y <= 0) room = new Vector2(8192, 8192);
        var size = kept != null ? new Vector2(kept.Width, kept.Height) : defaultSize * Math.Max(1f, Raylib.GetWindowScaleDPI().Y);
        // A window larger than the monitor shrinks as a whole, keeping its shape; a new one leaves room for the desktop's bars.
        var limit = kept != null ? room : room * 0.95f;
        size = Vector2.Max(size * Math.Min(1f, Math.Min(limit.X / size.X, limit.Y / size.Y)), new Vector2(180, 320));
        if ((int)size.X != Raylib.GetScreenWidth() || (int)size.Y != Raylib.GetScreenHeight()) Raylib.SetWindowSize((int)size.X, (int)size.Y);
        if (kept != null && OnSomeMonitor(kept.X, kept.Y)) Raylib.SetWindowPosition(kept.X, kept.Y);
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(m) - 40 && y < at.Y + Raylib.GetMonitorHeight(m) - 40) return true;
        }
        return false;
    }
}
