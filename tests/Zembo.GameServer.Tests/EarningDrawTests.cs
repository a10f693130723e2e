/*
 * Tests two pure functions without starting a server: the mapping of 64 random bits onto an
 * inclusive range, and the making of ledger entry ids from a millisecond time. Fixed bits and
 * seeded generators keep the draw tests repeatable.
 */
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Tests;

/// <summary>What a level earns is drawn from random bits outside the writer; ledger entry ids are made without the system's generator.</summary>
public class EarningDrawTests
{
    /// <summary>
    /// Bits of zero give the minimum and all bits set the maximum. Half the ulong range over the 21
    /// values 10 to 30 gives 20, since 21 / 2 is 10 after truncation. A range whose maximum lies
    /// below its minimum gives the minimum, and the last row would expose an overflow.
    /// </summary>
    [Theory]
    [InlineData(0UL, 10L, 30L, 10L)]
    [InlineData(ulong.MaxValue, 10L, 30L, 30L)]
    [InlineData(1UL << 63, 10L, 30L, 20L)]
    [InlineData(ulong.MaxValue, 5L, 5L, 5L)]
    [InlineData(12345UL, 7L, 3L, 7L)]
    [InlineData(ulong.MaxValue, 0L, long.MaxValue - 1, long.MaxValue - 1)]
    public void A_draw_stays_in_the_range_and_spreads_over_all_of_it(ulong bits, long min, long max, long expected) =>
        Assert.Equal(expected, EarningService.Draw(bits, min, max));

    [Fact]
    public void Every_value_of_a_small_range_is_drawn_about_equally_often()
    {
        var random = new Random(3);
        var counts = new int[21];
        // Subtracting the minimum turns 10 to 30 into indexes 0 to 20, so a draw outside the range
        // would throw here. On average 1000 draws fall on a value.
        for (var i = 0; i < 21_000; i++) counts[EarningService.Draw(BitConverter.ToUInt64(RandomBytes(random)), 10, 30) - 10]++;
        Assert.All(counts, count => Assert.InRange(count, 800, 1200));
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[8];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Entry_ids_are_unique_time_ordered_version_7_uuids()
    {
        // Integer division gives ten ids the same millisecond, so uniqueness within such a group
        // has to come from the digits after the time.
        var ids = Enumerable.Range(0, 5000).Select(i => Ledger.NewEntryId(1_766_000_000_000 + i / 10)).ToList();
        Assert.All(ids, id =>
        {
            // The thirteenth hex digit is the version and the seventeenth the variant, whose top
            // two bits are fixed and allow just 8, 9, a or b.
            Assert.Matches("^[0-9a-f]{12}7[0-9a-f]{3}[89ab][0-9a-f]{15}$", id);
            Assert.Equal(7, Guid.ParseExact(id, "N").Version);
        });
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The time leads, so ids of later milliseconds sort after earlier ones.
        for (var i = 10; i < ids.Count; i += 10) Assert.True(string.CompareOrdinal(ids[i - 10], ids[i]) < 0);
        Assert.StartsWith(1_766_000_000_000.ToString("x12"), ids[0]);
    }
}
