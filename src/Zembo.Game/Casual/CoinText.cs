using System.Globalization;

namespace Zembo.Game.Casual;

/// <summary>
/// The compact coin text (9999, 10K, 999K, 1M, 1B), each made once and kept: the counter changes on
/// every payment, and a fresh string per payment was most of what a paying frame allocated. Every text
/// is made at first use (about 360 KB, a fraction of a millisecond, before play starts): a growing
/// count below 10 000 shows a new one with nearly every payment, and one above it a new one every
/// thousand coins, which made play frames allocate now and then when they were made as first shown.
/// </summary>
public static class CoinText
{
    private const int Plain = 10_000;

    // Below 10 000 each count has its text; above it each count of thousands, millions or billions.
    private static readonly string[] Counts = Make(Plain, "");
    // Counts of thousands start at 10K and of millions at 1M; the lower entries are made but never shown.
    private static readonly string[] Thousands = Make(1_000, "K");
    private static readonly string[] Millions = Make(1_000, "M");
    // int.MaxValue is 2.1 billion.
    private static readonly string[] Billions = Make(3, "B");

    public static string Of(int num)
    {
        if (num < 0) return num.ToString(CultureInfo.InvariantCulture);
        if (num < Plain) return Counts[num];
        if (num < 1_000_000) return Thousands[num / 1_000];
        if (num < 1_000_000_000) return Millions[num / 1_000_000];
        return Billions[num / 1_000_000_000];
    }

    private static string[] Make(int count, string unit)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + unit;
        return texts;
    }
}
