using System.Numerics;

namespace Zembo.GameServer.Chain;

/// <summary>Whole-unit decimals of the ledger against the integer base units of an ERC-20 token.</summary>
internal static class TokenUnits
{
    public static BigInteger ToBase(decimal amount, int decimals)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), "token amounts are never negative");
        // Ledger amounts carry at most six fraction digits, so scaling by a million first is exact.
        var micros = new BigInteger(decimal.Truncate(amount * 1_000_000m));
        return decimals >= 6 ? micros * BigInteger.Pow(10, decimals - 6) : micros / BigInteger.Pow(10, 6 - decimals);
    }

    /// <summary>Base units as whole units, cut toward zero at six fraction digits like every ledger amount.</summary>
    public static decimal FromBase(BigInteger units, int decimals)
    {
        var micros = decimals >= 6 ? units / BigInteger.Pow(10, decimals - 6) : units * BigInteger.Pow(10, 6 - decimals);
        // Far past any supply the game mints; a balance that large is shown at the ledger's ceiling.
        var ceiling = new BigInteger(Economy.Amount.Max * 1_000_000m);
        if (micros > ceiling) micros = ceiling;
        return (decimal)micros / 1_000_000m;
    }
}
