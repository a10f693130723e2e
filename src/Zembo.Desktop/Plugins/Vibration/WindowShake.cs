using System.Diagnostics;
using System.Numerics;

namespace Zembo.Desktop.Plugins.Vibration;

/// <summary>
/// How the desktop shows a vibration: the window's picture shakes for the vibration's length. The
/// renderer adds <see cref="Offset"/> (screen pixels) to everything it draws. Main thread only.
/// </summary>
public static class WindowShake
{
    /// <summary>Longest shake shown, so a long pattern does not leave the picture shaking for seconds.</summary>
    public const double MaxMilliseconds = 1000;

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double _startMs;
    private static double _endMs;
    private static float _strength;

    /// <summary>Shakes for <paramref name="milliseconds"/> with an amplitude of <paramref name="strength"/> pixels; a new shake replaces the running one.</summary>
    public static void Start(long milliseconds, float strength) => StartAt(Clock.Elapsed.TotalMilliseconds, milliseconds, strength);

    /// <summary>The offset to draw with now; zero when no shake is running.</summary>
    public static Vector2 Offset => OffsetAt(Clock.Elapsed.TotalMilliseconds);

    public static bool IsShaking => Clock.Elapsed.TotalMilliseconds < _endMs;

    internal static void StartAt(double nowMs, long milliseconds, float strength)
    {
        _startMs = nowMs;
        _endMs = nowMs + Math.Clamp(milliseconds, 0, MaxMilliseconds);
        _strength = Math.Max(strength, 0);
    }

    internal static Vector2 OffsetAt(double nowMs)
    {
        if (nowMs >= _endMs || nowMs < _startMs) return Vector2.Zero;
        var t = (nowMs - _startMs) / 1000.0;
        var fade = (float)((_endMs - nowMs) / Math.Max(_endMs - _startMs, 1));
        // Two unrelated frequencies so the picture jitters rather than swinging along one line.
        var x = MathF.Sin((float)(t * 2 * Math.PI * 37)) * _strength * fade;
        var y = MathF.Sin((float)(t * 2 * Math.PI * 29 + 1.3)) * _strength * fade;
        return new Vector2(x, y);
    }

    internal static void Reset()
    {
        _startMs = 0;
        _endMs = 0;
        _strength = 0;
    }
}
