using System.Globalization;
using System.Text.RegularExpressions;
using Zembo.GameServer.Api;

namespace Zembo.GameServer.Economy;

/// <summary>Money as exact decimals in whole units of an asset, with at most six fraction digits.</summary>
internal static partial class Amount
{
    public const int Scale = 6;

    /// <summary>
    /// Largest amount any call accepts: the most whose millionths still fit a 64-bit integer, so every
    /// record that carries an amount in millionths can be written for it.
    /// </summary>
    public const decimal Max = long.MaxValue / 1_000_000m;

    /// <summary>
    /// A positive decimal text of <paramref name="asset"/> such as "12" or "0.5"; everything else is refused with a
    /// message that says what is wrong with it (a decimal comma, an exponent, a sign, too many decimals).
    /// </summary>
    public static decimal ParsePositive(string? text, string field, string asset)
    {
        var trimmed = text?.Trim() ?? "";
        if (trimmed.Length == 0) throw RefusalException.BadInput($"\"{field}\" is required");
        if (trimmed.Length > 40) throw RefusalException.BadInput($"\"{field}\" is too large");
        var match = Shape().Match(trimmed);
        if (!match.Success) throw RefusalException.BadInput(ShapeMessage(trimmed, field));
        if (match.Groups["int"].Value.TrimStart('0').Length > 15) throw RefusalException.BadInput($"\"{field}\" is too large");
        var value = decimal.Parse(trimmed, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (value < 0) throw RefusalException.BadInput($"the {field} cannot be negative");
        if (value == 0) throw RefusalException.BadInput($"\"{field}\" must be greater than zero");
        if (match.Groups["frac"].Value.TrimEnd('0').Length > Scale) throw RefusalException.BadInput($"more decimals than {asset} has ({Scale})");
        if (value > Max) throw RefusalException.BadInput($"\"{field}\" is too large: at most {Format(Max)}");
        return value;
    }

    /// <summary>Why a text is not a plain decimal: the two ways a number is often written otherwise get a message of their own.</summary>
    private static string ShapeMessage(string text, string field)
    {
        if (text.Contains(',')) return $"the {field} takes \".\" as its decimal mark and no thousands separators, as in 1234.5";
        if (text.Contains('e') || text.Contains('E')) return $"the {field} is written out in digits, without an exponent, as in 100";
        return $"\"{field}\" must be a plain decimal number such as 12.5";
    }

    /// <summary>Cuts to six fraction digits toward zero, so a conversion never creates value.</summary>
    public static decimal Truncate(decimal value) => Math.Truncate(value * 1_000_000m) / 1_000_000m;

    /// <summary>Plain decimal text without exponent or trailing zeros ("12.5", "0", "0.0001").</summary>
    public static string Format(decimal value) =>
        value.Scale <= 18 ? Storage.DecimalText.Plain(value) : value.ToString("0.##################", CultureInfo.InvariantCulture);

    public static decimal ParseSetting(string text) => decimal.Parse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

    /// <summary>Millionths of a unit, for the records whose amount travels as an integer.</summary>
    public static long ToMicros(decimal value) => decimal.ToInt64(Math.Truncate(value * 1_000_000m));

    // ASCII digits only: \d also matches other scripts' digits, which decimal.Parse then rejects.
    [GeneratedRegex(@"^[+-]?(?<int>[0-9]+)(\.(?<frac>[0-9]+))?\z")]
    private static partial Regex Shape();
}
