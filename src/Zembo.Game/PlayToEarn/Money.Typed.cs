using System.Globalization;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// Amounts as a player types them: digits with "." or "," as the one decimal mark, no more decimals than the
/// asset has. Everything else is refused with a sentence that says what is wrong, before anything is sent.
/// </summary>
public readonly partial record struct Money
{
    /// <summary>Fraction digits every asset of the spending account takes: the server keeps amounts to millionths.</summary>
    public const int Decimals = 6;

    /// <summary>The largest amount a screen accepts; the server refuses more than this anyway.</summary>
    public const decimal Most = 999_999_999_999_999m;

    public const string NotNegative = "An amount cannot be negative.";
    public const string NoExponent = "Write the amount out in digits, without an exponent: 100, not 1e2.";
    public const string OneMark = "Use one decimal mark and no thousands separators: 1234.5 or 1234,5.";
    public const string OnlyDigits = "An amount takes digits and one decimal mark (. or ,) only.";
    public const string TooLarge = "That amount is too large.";
    public const string AboveZero = "Enter an amount above zero.";
    public const string EnterAmount = "Enter an amount.";

    /// <summary>The refusal for an amount with more decimals than <paramref name="asset"/> takes: "more decimals than USDC has (6)".</summary>
    public static string TooManyDecimals(string asset) =>
        string.Format(CultureInfo.InvariantCulture, "More decimals than {0} has ({1}).", asset, Decimals);

    /// <summary>The note shown when a typed amount was more than there is: it is replaced by all of it.</summary>
    public static string Capped(Money available) => $"That is more than you have: all of it, {available}, is filled in.";

    /// <summary>
    /// Reads <paramref name="text"/> as typed ("12", "1,5", "12." and ".5" are amounts): true with the amount;
    /// false with a refusal for text that is no amount, false with none for text with no digit yet ("", ".").
    /// </summary>
    public static bool TryReadTyped(string? text, string asset, out Money money, out string? refusal)
    {
        money = new Money(0, asset);
        refusal = null;
        var typed = text?.Trim() ?? "";
        if (typed.Length == 0) return false;
        var mark = -1;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsAsciiDigit(c)) continue;
            if (c is '.' or ',')
            {
                if (mark >= 0)
                {
                    refusal = OneMark;
                    return false;
                }
                mark = i;
                continue;
            }
            refusal = c switch
            {
                '-' or '\u2212' => NotNegative,
                'e' or 'E' => NoExponent,
                '\'' or ' ' or '\u00A0' or '\u202F' or '_' => OneMark,
                _ => OnlyDigits,
            };
            return false;
        }
        var whole = mark < 0 ? typed : typed[..mark];
        var fraction = mark < 0 ? "" : typed[(mark + 1)..];
        if (fraction.Length > Decimals)
        {
            refusal = TooManyDecimals(asset);
            return false;
        }
        if (whole.TrimStart('0').Length > 15)
        {
            refusal = TooLarge;
            return false;
        }
        if (whole.Length == 0 && fraction.Length == 0) return false;
        var value = decimal.Parse((whole.Length == 0 ? "0" : whole) + (fraction.Length > 0 ? "." + fraction : ""), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        money = new Money(value, asset);
        return true;
    }

    /// <summary>
    /// Whether <paramref name="text"/> may be sent as an amount of <paramref name="asset"/> out of
    /// <paramref name="available"/> (null while the balance is not known): null when it may, else why not.
    /// </summary>
    public static string? Refusal(string? text, string asset, Money? available, out Money money)
    {
        if (!TryReadTyped(text, asset, out money, out var refusal) && refusal == null) refusal = EnterAmount;
        if (refusal != null) return refusal;
        if (money.Value == 0) return AboveZero;
        if (money.Value > Most) return TooLarge;
        if (available is not { } held) return PlayerTexts.BalanceUnknown;
        return money > held ? Capped(held) : null;
    }
}
