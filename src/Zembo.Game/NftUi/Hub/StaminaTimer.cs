using System.Globalization;

/// <summary>When a Zembo's stamina is full again: it refills evenly, a full bar in <see cref="FullRegenHours"/>.</summary>
public static class StaminaTimer
{
    /// <summary>Hours for an empty bar to fill, as the game server regenerates it by default.</summary>
    public const double FullRegenHours = 24;

    /// <summary>The time until <paramref name="value"/> of <paramref name="max"/> is full; zero when it is.</summary>
    public static TimeSpan UntilFull(long value, long max) =>
        max <= 0 || value >= max ? TimeSpan.Zero : TimeSpan.FromHours((max - Math.Max(0, value)) * FullRegenHours / max);

    /// <summary>The line under the stamina bar: "Full", or "Full again in about 7 h 12 min".</summary>
    public static string Text(long value, long max)
    {
        var left = UntilFull(value, max);
        if (left <= TimeSpan.Zero) return "Stamina full";
        // Rounded up to the minute, so "about 0 min" never shows while it still fills.
        var minutes = (long)Math.Ceiling(left.TotalMinutes);
        var hours = minutes / 60;
        var rest = (minutes % 60).ToString(CultureInfo.InvariantCulture);
        return hours > 0
            ? $"Full again in about {hours.ToString(CultureInfo.InvariantCulture)} h {rest} min"
            : $"Full again in about {rest} min";
    }
}
