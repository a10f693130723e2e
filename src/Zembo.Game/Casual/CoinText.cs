using System.Globalization;

/// <summary>
/// The compact coin text (9999, 10K, 999K, 1M, 1B), each made once and kept: the counter changes on
/// every payment, and a fresh string per payment was most of what a paying frame allocated. The plain
/// counts are all made at first use (about 300 KB, a fraction of a millisecond, before play starts),
/// since a growing count below 10 000 shows a new one with nearly every payment.
/// </summary>
public static class CoinText
{
    private const int Plain = 10_000;

    // Below 10 000 each count has its text; above it each count of thousands, millions or billions.
    private static readonly string[] Counts = MakeCounts();
    private static readonly string?[] Thousands = new string?[1_000];
    private static readonly string?[] Millions = new string?[1_000];
    private static readonly string?[] Billions = new string?[3];

    public static string Of(int num)
    {
        if (num < 0) return num.ToString(CultureInfo.InvariantCulture);
        if (num < Plain) return Counts[num];
        if (num < 1_000_000) return Unit(Thousands, num / 1_000, "K");
        if (num < 1_000_000_000) return Unit(Millions, num / 1_000_000, "M");
        return Unit(Billions, num / 1_000_000_000, "B");
    }

    private static string[] MakeCounts()
    {
        var counts = new string[Plain];
        for (var i = 0; i < Plain; i++) counts[i] = i.ToString(CultureInfo.InvariantCulture);
        return counts;
    }

    private static string Unit(string?[] cache, int count, string unit) =>
        cache[count] ??= count.ToString(CultureInfo.InvariantCulture) + unit;
}
