using System.Globalization;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// How the wallet screens read and write amounts: invariant culture, plain decimal text without an
/// exponent, and single-precision values cut to the 7 digits they really hold before they are shown.
/// </summary>
public static class AmountText
{
    private const string AllDecimals = "0.############################";

    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>An amount exactly as written, as the server keeps it: no binary rounding on the way.</summary>
    public static bool TryParseDecimal(string? text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The exact amount without trailing zeros or an exponent: 86.386543, 12.5, 3.</summary>
    public static string General(decimal value) => value.ToString(AllDecimals, CultureInfo.InvariantCulture);

    public static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>At most 7 significant digits, no trailing zeros: 12.5, 3, 0.3333333.</summary>
    public static string General(float value) =>
        ToDecimal(value, out var d) ? d.ToString(AllDecimals, CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>At most 15 significant digits, no trailing zeros.</summary>
    public static string General(double value) =>
        ToDecimal(value, out var d) ? d.ToString(AllDecimals, CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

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
