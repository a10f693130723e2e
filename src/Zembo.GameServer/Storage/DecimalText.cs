using System.Globalization;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Decimal texts without exponent or trailing zeros, built from the decimal's plain form: the same texts the
/// custom formats "0.0###…" and "0.###…" give, several times faster, which counts where every stored amount and
/// every amount in a reply is one.
/// </summary>
internal static class DecimalText
{
    /// <summary>As SQLite's driver stores a decimal: at least one decimal place ("5.0", "1.5").</summary>
    public static string Stored(decimal value) => Trimmed(value, onePlace: true);

    /// <summary>Plain: "5", "1.5", "0.0001".</summary>
    public static string Plain(decimal value) => Trimmed(value, onePlace: false);

    private static string Trimmed(decimal value, bool onePlace)
    {
        Span<char> text = stackalloc char[40];
        value.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        var point = text[..length].IndexOf('.');
        if (point >= 0)
        {
            while (text[length - 1] == '0') length--;
            if (length == point + 1) length = point;
        }
        if (onePlace && (point < 0 || length == point))
        {
            ".0".CopyTo(text[length..]);
            length += 2;
        }
        return new string(text[..length]);
    }
}
