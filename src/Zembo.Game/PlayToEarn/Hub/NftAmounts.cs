using System.Globalization;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>How the hub and the level result write ZUQ amounts: whole tokens, and their dollar value at 10000 ZUQ a dollar.</summary>
public static class NftAmounts
{
    public const float ZuqPerDollar = 10000f;

    /// <summary>Reads an amount text as a 32-bit float, as the balance line shows it.</summary>
    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>ZUQ as dollars with three decimals: 123456 gives "12.346".</summary>
    public static string Dollars(float zuq) => (zuq / ZuqPerDollar).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>A ZUQ amount in general format, up to seven significant digits.</summary>
    public static string General(float zuq) => zuq.ToString("G7", CultureInfo.InvariantCulture);
}
