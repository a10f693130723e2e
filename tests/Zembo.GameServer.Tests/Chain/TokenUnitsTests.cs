using System.Numerics;
using Zembo.GameServer.Chain;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>Ledger amounts against token base units: exact both ways at six fraction digits, cut toward zero below that.</summary>
public sealed class TokenUnitsTests
{
    public static TheoryData<string, int, string> ToBaseCases => new()
    {
        { "9.5", 6, "9500000" },
        { "0.000001", 6, "1" },
        { "9.5", 18, "9500000000000000000" },
        { "0.000001", 18, "1000000000000" },
        // The largest amount the ledger takes.
        { "9223372036854.775807", 18, "9223372036854775807000000000000" },
        { "0", 18, "0" },
    };

    [Theory]
    [MemberData(nameof(ToBaseCases))]
    public void WholeUnitsBecomeBaseUnitsAndBackWithoutLoss(string amount, int decimals, string units)
    {
        var value = decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(BigInteger.Parse(units), TokenUnits.ToBase(value, decimals));
        Assert.Equal(value, TokenUnits.FromBase(BigInteger.Parse(units), decimals));
    }

    [Theory]
    [InlineData("1999999999999", 18, "0.000001")] // 1.999999999999e-6 ZUQ: the dust below a millionth is not shown
    [InlineData("1", 18, "0")]
    [InlineData("123456789", 6, "123.456789")]
    public void BalancesFinerThanTheLedgerAreCutTowardZero(string units, int decimals, string shown) =>
        Assert.Equal(decimal.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), TokenUnits.FromBase(BigInteger.Parse(units), decimals));

    [Fact]
    public void ABalanceBeyondAnyLedgerAmountShowsTheCeilingInsteadOfOverflowing() =>
        Assert.Equal(Economy.Amount.Max, TokenUnits.FromBase(BigInteger.Pow(10, 60), 18));

    [Fact]
    public void NegativeAmountsAreNeverSent() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TokenUnits.ToBase(-1m, 6));
}
