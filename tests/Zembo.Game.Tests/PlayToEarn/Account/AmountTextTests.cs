/*
 * Pins the text forms AmountText gives to floats and doubles, and its parsing back, by comparing
 * exact strings. Each theory covers one formatting rule, and the last test repeats the work under
 * a comma-decimal culture.
 */
using Zembo.Game.PlayToEarn.Account;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>How amounts are written: the digits a number really holds, never an exponent, invariant culture.</summary>
public sealed class AmountTextTests
{
    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(3f, "3")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(123456789f, "123456800")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(10000.0002f, "10000")]
    public void Single_precision_keeps_seven_significant_digits(float value, string text) =>
        Assert.Equal(text, AmountText.General(value));

    /// <summary>
    /// 0.1 + 0.2 is stored as 0.30000000000000004; rounding to fifteen digits removes that tail.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(12.9 * 0.0001, "0.00129")]
    [InlineData(1.0 / 3.0, "0.333333333333333")]
    [InlineData(1e20, "100000000000000000000")]
    public void Double_precision_keeps_fifteen_significant_digits(double value, string text) =>
        Assert.Equal(text, AmountText.General(value));

    /// <summary>
    /// 12.3456f is really about 12.34560013. Rounding to seven digits comes first and the zeros are
    /// added after, hence 12.34560000.
    /// </summary>
    [Theory]
    [InlineData(12.3456f, 8, "12.34560000")]
    [InlineData(0.0001f, 8, "0.00010000")]
    [InlineData(0f, 8, "0.00000000")]
    public void Fixed_places_pad_the_seven_digits_rather_than_showing_binary_noise(float value, int places, string text) =>
        Assert.Equal(text, AmountText.Fixed(value, places));

    [Theory]
    [InlineData(12.9, "12")]
    [InlineData(-12.9, "-12")]
    [InlineData(0.99, "0")]
    public void Whole_truncates_towards_zero(double value, string text) => Assert.Equal(text, AmountText.Whole(value));

    [Fact]
    public void Parsing_reads_invariant_decimals_and_refuses_empty_text()
    {
        // German culture reads "." as a group mark, so a culture-bound parse would turn "12.5"
        // into 125. The old culture is put back in the finally block so the change does not
        // outlast the test.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.True(AmountText.TryParseFloat("12.5", out var f));
            Assert.Equal(12.5f, f);
            Assert.Equal("12.5", AmountText.General(12.5f));
            Assert.False(AmountText.TryParseFloat("", out _));
            Assert.False(AmountText.TryParseDouble("abc", out _));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
