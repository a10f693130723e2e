/*
 * Pins down how money values are parsed, compared and turned into text. The first tests cover the
 * exact decimal path: text becomes a Money with an asset, and amounts combine only within one
 * asset. The ZUQ tests turn one decimal into a dollar price and a short count, and pick the
 * balance out of a list of entries. The rest cover float and double helpers, which cut to the
 * digits the type can hold before writing them out. Expected texts use a dot as the decimal mark,
 * and one test switches the current culture to prove that the machine's settings play no part.
 */
using NFT.API;
using Zembo.Game.PlayToEarn;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>How amounts are read, compared and written: the digits a number really holds, never an exponent, invariant culture.</summary>
public sealed class MoneyTests
{
    [Theory]
    [InlineData("86.386543", "86.386543 USDC")]
    [InlineData("12.50", "12.5 USDC")]
    [InlineData("1e3", "1000 USDC")]
    [InlineData("0.000000000000000001", "0.000000000000000001 USDC")]
    [InlineData("-3", "-3 USDC")]
    public void An_amount_reads_exactly_and_writes_its_digits_and_asset(string text, string shown)
    {
        Assert.True(Money.TryParse(text, Money.Usdc, out var money));
        Assert.Equal(shown, money.ToString());
        // The range drops the last five characters, " USDC", so Amount must equal the bare digits:
        // "12.50" gives "12.5", and "1e3" gives "1000".
        Assert.Equal(shown[..^5], money.Amount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("12,5")]
    [InlineData("abc")]
    public void Text_that_is_no_invariant_decimal_does_not_read(string? text) => Assert.False(Money.TryParse(text, Money.Usdc, out _));

    [Fact]
    public void Amounts_of_one_asset_compare_and_subtract_and_of_two_assets_refuse()
    {
        var ten = new Money(10m, Money.Usdc);
        var fee = new Money(0.5m, Money.Usdc);
        // 10m and 10.0m differ in scale but not in value, so >= must hold between them.
        Assert.True(fee < ten && ten > fee && ten >= new Money(10.0m, Money.Usdc) && fee <= ten);
        Assert.Equal(new Money(9.5m, Money.Usdc), ten - fee);
        Assert.Equal("9.5 USDC", (ten - fee).ToString());
        var zuq = new Money(10m, Money.Zuq);
        // Mixed assets must throw rather than return false, since a plain false would read as "not
        // less than".
        Assert.Throws<InvalidOperationException>(() => ten < zuq);
        Assert.Throws<InvalidOperationException>(() => ten - zuq);
    }

    /// <summary>
    /// Dollars are the amount divided by 10000: 123456 gives 12.3456, shown as 12.346 or
    /// 12.34560000. The row "5" fixes the midpoint rule: 0.0005 becomes 0.001, where rounding half
    /// to even would give 0.000. The count keeps seven significant digits, so 123456789 is written
    /// as 123456800 while its dollar texts still come from the full value.
    /// </summary>
    [Theory]
    [InlineData("123456", "12.346", "12.34560000", "123456")]
    [InlineData("25000", "2.500", "2.50000000", "25000")]
    [InlineData("0", "0.000", "0.00000000", "0")]
    [InlineData("5", "0.001", "0.00050000", "5")]
    // Single precision held these as 123456792 and 1234567.875: each screen then showed its own rounding of another amount.
    [InlineData("123456789", "12345.679", "12345.67890000", "123456800")]
    [InlineData("1234567.891234", "123.457", "123.45678912", "1234568")]
    public void ZUQ_is_shown_at_ten_thousand_to_the_dollar_from_one_exact_value(string zuq, string threePlaces, string eightPlaces, string count)
    {
        var amount = decimal.Parse(zuq, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(threePlaces, Money.ZuqDollars(amount));
        Assert.Equal(eightPlaces, Money.ZuqDollarsFixed(amount));
        Assert.Equal(count, Money.ZuqCount(amount));
    }

    [Fact]
    public void The_ZUQ_balance_is_the_first_ZUQ_entry_that_reads()
    {
        static WithdrawAssetsBalanceData Entry(string asset, string balance) => new() { assetsType = asset, balance = balance };
        // The USDC entry is skipped and the search stops at 25000, so the later ZUQ entry of 1
        // neither replaces it nor is added to it.
        Assert.True(Money.TryZuqBalance([Entry("USDC", "7"), Entry("ZUQ", "25000"), Entry("ZUQ", "1")], out var zuq));
        Assert.Equal(25000m, zuq);
        Assert.Equal("25000=$2.500", Money.ZuqCount(zuq) + "=$" + Money.ZuqDollars(zuq));
        Assert.False(Money.TryZuqBalance([Entry("USDC", "7")], out _));
        Assert.False(Money.TryZuqBalance([Entry("ZUQ", "lots")], out _));
    }

    /// <summary>
    /// The small and large rows guard against exponents: 0.00001f would otherwise print as 1E-05.
    /// Digits past the seventh become zeros, as in 123456800.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(3f, "3")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(123456789f, "123456800")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(10000.0002f, "10000")]
    public void Single_precision_keeps_seven_significant_digits(float value, string text) =>
        Assert.Equal(text, Money.General(value));

    /// <summary>
    /// 0.1 + 0.2 is stored as 0.30000000000000004; cutting to fifteen digits drops the tail and
    /// leaves 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(12.9 * 0.0001, "0.00129")]
    [InlineData(1.0 / 3.0, "0.333333333333333")]
    [InlineData(1e20, "100000000000000000000")]
    public void Double_precision_keeps_fifteen_significant_digits(double value, string text) =>
        Assert.Equal(text, Money.General(value));

    /// <summary>
    /// The value is cut to seven significant digits first and padded with zeros after. Formatting
    /// 12.3456f straight to eight places would expose the digits of its nearest binary value.
    /// </summary>
    [Theory]
    [InlineData(12.3456f, 8, "12.34560000")]
    [InlineData(0.0001f, 8, "0.00010000")]
    [InlineData(0f, 8, "0.00000000")]
    public void Fixed_places_pad_the_seven_digits_rather_than_showing_binary_noise(float value, int places, string text) =>
        Assert.Equal(text, Money.Fixed(value, places));

    /// <summary>
    /// The negative row tells truncation from flooring: -12.9 must give -12, not -13.
    /// </summary>
    [Theory]
    [InlineData(12.9, "12")]
    [InlineData(-12.9, "-12")]
    [InlineData(0.99, "0")]
    public void Whole_truncates_towards_zero(double value, string text) => Assert.Equal(text, Money.Whole(value));

    [Fact]
    public void Parsing_reads_invariant_decimals_and_refuses_empty_text()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German settings use the comma as decimal mark and the dot as group separator, so a parse
        // that followed the culture could read "12.5" as 125.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.True(Money.TryParseSingle("12.5", out var f));
            Assert.Equal(12.5f, f);
            Assert.Equal("12.5", Money.General(12.5f));
            Assert.False(Money.TryParseSingle("", out _));
            Assert.False(Money.TryParseDouble("abc", out _));
        }
        finally
        {
            // The culture is restored even when an assertion throws, or later code in the same
            // context would run under German settings.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
