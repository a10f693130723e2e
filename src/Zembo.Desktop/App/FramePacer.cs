using System.Diagnostics;
using Raylib_cs;

namespace Zembo.Desktop.App;

/// <summary>
/// Which frames are drawn. The game runs every frame at the cap, but a frame whose picture is the one already on
/// the screen is not drawn again: the window's events are read and the frame's turn is waited out instead, so a
/// still menu costs almost nothing. While nothing changes, a frame is still drawn four times a second, which
/// repaints a window the desktop uncovered.
/// </summary>
internal sealed class FramePacer(int framesPerSecond, Func<double>? seconds = null)
{
    public const double IdleRedrawSeconds = 0.25;

    private readonly Func<double> _now = seconds ?? RealTime();
    private readonly double _frameSeconds = 1.0 / framesPerSecond;
    private double _frameStart = double.NaN;
    private double _lastDrawn = double.NegativeInfinity;
    private int? _lastPicture;

    /// <summary>Frames run without drawing.</summary>
    public long Skipped { get; private set; }

    /// <summary>Frames drawn.</summary>
    public long Drawn { get; private set; }

    /// <summary>Starts a frame; the seconds since the previous one started (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = _now();
        var since = double.IsNaN(_frameStart) ? 0 : now - _frameStart;
        _frameStart = now;
        return (float)since;
    }

    /// <summary>Whether the frame whose picture has this fingerprint must be drawn; <paramref name="forced"/> draws it anyway.</summary>
    public bool ShouldDraw(int picture, bool forced)
    {
        var now = _now();
        if (forced || picture != _lastPicture || now - _lastDrawn >= IdleRedrawSeconds)
        {
            _lastPicture = picture;
            _lastDrawn = now;
            Drawn++;
            return true;
        }
        Skipped++;
        return false;
    }

    private static Func<double> RealTime()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>Ends a frame that was not drawn: reads the window's events, then waits for the next frame's turn.</summary>
    public void EndUndrawnFrame()
    {
        Raylib.PollInputEvents();
        var wait = _frameStart + _frameSeconds - _now();
        if (wait > 0) Raylib.WaitTime(wait);
    }
}
