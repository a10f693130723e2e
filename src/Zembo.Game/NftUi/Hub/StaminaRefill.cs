using System.Globalization;
using NFT.API;
using Zembo.Engine.UI;

/// <summary>
/// When a Zembo's stamina is next full, from the stamina data of the server's Zembo list: "Full in 2h 24m",
/// "Full in 4m 05s", or "Stamina full". The time counts down locally between refreshes of the list.
/// </summary>
public static class StaminaRefill
{
    public const string Full = "Stamina full";

    /// <summary>The refill line for <paramref name="zembo"/> at <paramref name="nowMs"/>; null when the server sent no stamina data.</summary>
    public static string? Line(NFTSData? zembo, long nowMs)
    {
        if (zembo is not { staminaValue: >= 0 }) return null;
        var left = zembo.staminaFullAt - nowMs;
        return zembo.staminaFullAt <= 0 || left <= 0 ? Full : "Full in " + Duration(left);
    }

    /// <summary>A time left, rounded up to the second: hours and minutes from an hour on, else minutes and seconds.</summary>
    public static string Duration(long milliseconds)
    {
        var seconds = (milliseconds + 999) / 1000;
        return seconds >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}h {seconds % 3600 / 60:00}m")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}m {seconds % 60:00}s");
    }

    /// <summary>Writes the line into <paramref name="text"/>, shown only while there is one; only a changed line is written.</summary>
    public static void Show(Text? text, NFTSData? zembo, long nowMs)
    {
        if (text == null) return;
        var line = Line(zembo, nowMs);
        NftPanels.SetShown(text, line != null);
        if (line != null && line != text.Value) text.Value = line;
    }
}
