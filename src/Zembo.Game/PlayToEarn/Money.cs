using System.Globalization;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// An amount of one asset as the screens read, compare, show and send it: the exact decimal the server
/// keeps, read and written in the invariant culture, never with an exponent. Amounts of two assets
/// do not compare or subtract.
/// </summary>
public readonly partial record struct Money(decimal Value, string Asset) : IComparable<Money>
{
    public const string Usdc = "USDC";
    public const string Zuq = "ZUQ";

    /// <summary>The server keeps ZUQ at ten thousand to the dollar.</summary>
    public const decimal ZuqPerDollar = 10000m;

    private const string AllDecimals = "0.############################";

    /// <summary>An amount exactly as written, as the server keeps it: no binary rounding on the way.</summary>
    public static bool TryParse(string? text, string asset, out Money money)
    {
        var ok = TryParse(text, out var value);
        money = new Money(value, asset);
        return ok;
    }

    /// <summary>A decimal text of the invariant culture ("12.5", "1e3"); false for empty or other text.</summary>
    public static bool TryParse(string? text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The exact amount without trailing zeros or an exponent: 86.386543, 12.5, 3; what the server is sent.</summary>
    public string Amount => Format(Value);

    /// <summary>The amount and its asset: "12.5 USDC".</summary>
    public override string ToString() => Amount + " " + Asset;

    public static string Format(decimal value) => value.ToString(AllDecimals, CultureInfo.InvariantCulture);

    public int CompareTo(Money other) => Value.CompareTo(SameAsset(other).Value);

    public static bool operator <(Money a, Money b) => a.CompareTo(b) < 0;

    public static bool operator >(Money a, Money b) => a.CompareTo(b) > 0;

    public static bool operator <=(Money a, Money b) => a.CompareTo(b) <= 0;

    public static bool operator >=(Money a, Money b) => a.CompareTo(b) >= 0;

    public static Money operator -(Money a, Money b) => new(a.Value - a.SameAsset(b).Value, a.Asset);

    private Money SameAsset(Money other) =>
        other.Asset == Asset ? other : throw new InvalidOperationException($"{Asset} and {other.Asset} amounts do not mix");
}
