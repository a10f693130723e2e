using System.Globalization;
using NFT.API;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// The screens' fixed ways of showing an amount that is read in single or double precision (the hub's
/// ZUQ pill, the level result, the balance panel's rows and total, the trade preview): the figure a
/// player sees comes from that precision, cut to the digits it really holds.
/// </summary>
public readonly partial record struct Money
{
    /// <summary>Put before a dollar value that is worked out rather than held.</summary>
    public const string AboutDollars = "≈$";

    public static bool TryParseSingle(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The first ZUQ entry of the spending balances, read exactly; false without one that reads.</summary>
    public static bool TryZuqBalance(IEnumerable<WithdrawAssetsBalanceData> balances, out decimal zuq)
    {
        zuq = 0;
        return balances.FirstOrDefault(b => b.assetsType == Zuq) is { } entry && TryParse(entry.balance, out zuq);
    }

    // One exact dollar value behind every screen's figure of a ZUQ amount, so the hub, the level result and the
    // balance panel agree, each in its own format; single precision would give each its own rounding of the amount.
    private static decimal DollarsOf(decimal zuq) => zuq / ZuqPerDollar;

    /// <summary>ZUQ as dollars with three decimals: 123456 gives "12.346".</summary>
    public static string ZuqDollars(decimal zuq) => DollarsOf(zuq).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>ZUQ as dollars with exactly eight decimals: 123456 gives "12.34560000".</summary>
    public static string ZuqDollarsFixed(decimal zuq) => DollarsOf(zuq).ToString("F8", CultureInfo.InvariantCulture);

    /// <summary>A ZUQ count as the result line writes it: up to seven significant digits, never an exponent (123456789 gives 123456800).</summary>
    public static string ZuqCount(decimal zuq)
    {
        if (zuq == 0) return "0";
        var digits = (int)Math.Floor(Math.Log10((double)Math.Abs(zuq))) + 1;
        var rounded = digits >= 7
            ? Math.Round(zuq / Pow10(digits - 7), MidpointRounding.AwayFromZero) * Pow10(digits - 7)
            : Math.Round(zuq, 7 - digits, MidpointRounding.AwayFromZero);
        return Format(rounded);
    }

    private static decimal Pow10(int n)
    {
        var p = 1m;
        for (var i = 0; i < n; i++) p *= 10;
        return p;
    }

    /// <summary>At most 7 significant digits, no trailing zeros: 12.5, 3, 0.3333333.</summary>
    public static string General(float value) =>
        ToDecimal(value, out var d) ? Format(d) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>At most 15 significant digits, no trailing zeros.</summary>
    public static string General(double value) =>
        ToDecimal(value, out var d) ? Format(d) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Exactly <paramref name="decimals"/> places of the value's 7 significant digits, so 12.3456f gives 12.34560000.</summary>
    public static string Fixed(float value, int decimals) =>
        ToDecimal(value, out var d)
            ? d.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole part of the value, truncated towards zero: 12.9 gives 12.</summary>
    public static string Whole(double value) => General(Math.Truncate(value));

    // The decimal conversions round a float to 7 and a double to 15 significant digits, which is exactly the precision shown.
    private static bool ToDecimal(float value, out decimal d)
    {
        d = 0;
        if (!float.IsFinite(value) || MathF.Abs(value) >= 7.9e28f) return false;
        d = (decimal)value;
        return true;
    }

    private static bool ToDecimal(double value, out decimal d)
    {
        d = 0;
        if (!double.IsFinite(value) || Math.Abs(value) >= 7.9e28) return false;
        d = (decimal)value;
        return true;
    }
}
