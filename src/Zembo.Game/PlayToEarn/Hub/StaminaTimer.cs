using System.Globalization;
using NFT.API;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>
/// When a Zembo's stamina is full again. The server's Zembo list says it exactly (<see cref="NFTSData.staminaFullAt"/>);
/// without that it is estimated from the stamina now: it refills evenly, a full bar in <see cref="FullRegenHours"/>.
/// </summary>
public static class StaminaTimer
{
    /// <summary>Hours for an empty bar to fill, as the game server regenerates it by default.</summary>
    public const double FullRegenHours = 24;

    public const string Full = "Stamina full";

    /// <summary>The time until <paramref name="value"/> of <paramref name="max"/> is full; zero when it is.</summary>
    public static TimeSpan UntilFull(long value, long max) =>
        max <= 0 || value >= max ? TimeSpan.Zero : TimeSpan.FromHours((max - Math.Max(0, value)) * FullRegenHours / max);

    /// <summary>The line under the stamina bar: "Full", or "Full again in about 7 h 12 min".</summary>
    public static string Text(long value, long max) => Text(UntilFull(value, max));

    /// <summary>The line for a time left: "Stamina full" once it is up.</summary>
    public static string Text(TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return Full;
        // Rounded up to the minute, so "about 0 min" never shows while it still fills.
        var minutes = (long)Math.Ceiling(left.TotalMinutes);
        var hours = minutes / 60;
        var rest = (minutes % 60).ToString(CultureInfo.InvariantCulture);
        return hours > 0
            ? $"Full again in about {hours.ToString(CultureInfo.InvariantCulture)} h {rest} min"
            : $"Full again in about {rest} min";
    }

    /// <summary>The line for a listed Zembo at <paramref name="nowMs"/>, from the server's refill time; null when the server sent none.</summary>
    public static string? Line(NFTSData? zembo, long nowMs) =>
        zembo is not { staminaValue: >= 0 } ? null
        : zembo.staminaFullAt <= 0 ? Full
        : Text(TimeSpan.FromMilliseconds(zembo.staminaFullAt - nowMs));

    /// <summary>Writes the line into <paramref name="text"/>, shown only while there is one; only a changed line is written.</summary>
    public static void Show(Text? text, NFTSData? zembo, long nowMs)
    {
        if (text == null) return;
        var line = Line(zembo, nowMs);
        NftPanels.SetShown(text, line != null);
        if (line != null && line != text.Value) text.Value = line;
    }
}
