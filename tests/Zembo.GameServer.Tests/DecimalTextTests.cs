/*
 * Compares the hand-written decimal texts with what decimal.ToString gives for a custom format in
 * the invariant culture, over fixed edge cases and 100 generated values.
 */
using System.Globalization;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests;

/// <summary>The fast decimal texts must be exactly the texts of the custom formats they stand in for.</summary>
public class DecimalTextTests
{
    /// <summary>
    /// This format always shows one decimal place, so 100 reads "100.0" here and "100" in the other
    /// two; trailing zeros go in all three, and 1.50 becomes "1.5" everywhere.
    /// </summary>
    private const string StoredFormat = "0.0###########################";
    private const string PlainFormat = "0.############################";
    private const string AmountFormat = "0.##################";

    public static IEnumerable<object[]> Values()
    {
        // Covers negative zero, trailing zeros, the smallest fraction a decimal holds, both
        // extremes, and a fraction with more digits than the amount format shows.
        decimal[] fixedValues =
        [
            0m, -0.00m, 1m, 1.50m, 100m, 1000.000m, -12.340m, 0.000001m, 0.0000000000000000000000000001m, 0.1234567890123456789m,
            decimal.MaxValue, decimal.MinValue, 79228162514264337593543950335m / 1_000_000m, 1.0000000000000000000000000000m,
        ];
        foreach (var value in fixedValues) yield return [value];
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new Random(11);
        // The last argument is the scale: Next(29) yields 0 to 28, which is the full range decimal
        // accepts.
        for (var i = 0; i < 100; i++)
            yield return [new decimal(random.Next(), random.Next(), random.Next(4), random.Next(2) == 1, (byte)random.Next(29))];
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Stored_plain_and_amount_texts_equal_their_formats(decimal value)
    {
        Assert.Equal(value.ToString(StoredFormat, CultureInfo.InvariantCulture), DecimalText.Stored(value));
        Assert.Equal(value.ToString(PlainFormat, CultureInfo.InvariantCulture), DecimalText.Plain(value));
        Assert.Equal(value.ToString(AmountFormat, CultureInfo.InvariantCulture), Amount.Format(value));
    }
}
