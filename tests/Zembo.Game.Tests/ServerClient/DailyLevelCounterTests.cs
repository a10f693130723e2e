/*
 * Tests the completed-level counter of NFTServer by replacing the clock in NFT.Utility.UtcNow and
 * then writing and reading CompleteLevelNum. The setter stores the count together with the current
 * UTC ticks, and the getter compares that stored date with the clock's date to decide whether the
 * count still holds. Both values live in Ports.Preferences, where some tests inspect them or plant
 * damaged ones.
 */
using System.Globalization;
using Zembo.Engine.Platform;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>The per-day count of completed levels, reset on a new UTC date.</summary>
public sealed class DailyLevelCounterTests : ServerClientTest
{
    /// <summary>
    /// The texts carry no offset, so they are taken as UTC and kept in UTC; a conversion to local
    /// time could move them across midnight.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// The same date keeps the count, even from its first to its last second, while two minutes
    /// across midnight clear it. The cases with an equal day number in another month or year show
    /// that the full date is compared.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T10:00:00", "2026-12-23T18:30:00", 3)]
    [InlineData("2026-12-23T00:00:00", "2026-12-23T23:59:59", 3)]
    [InlineData("2026-12-23T23:59:00", "2026-12-24T00:01:00", 0)]
    [InlineData("2026-11-23T10:00:00", "2026-12-23T10:00:00", 0)]
    [InlineData("2025-12-23T10:00:00", "2026-12-23T10:00:00", 0)]
    [InlineData("2026-12-31T23:59:00", "2027-01-01T00:00:00", 0)]
    public void A_count_written_at_one_time_reads_back_at_another(string writtenAt, string readAt, int expected)
    {
        NFT.Utility.UtcNow = () => Utc(writtenAt);
        NFTServer.Instance.CompleteLevelNum = 3;

        NFT.Utility.UtcNow = () => Utc(readAt);

        Assert.Equal(expected, NFTServer.Instance.CompleteLevelNum);
    }

    [Fact]
    public void A_new_day_stores_zero_and_the_reading_time()
    {
        NFT.Utility.UtcNow = () => Utc("2026-12-23T23:59:00");
        NFTServer.Instance.CompleteLevelNum = 5;
        var now = Utc("2026-12-24T00:01:00");
        NFT.Utility.UtcNow = () => now;

        // The read is made for its side effect: on a new date the getter itself writes zero and
        // the current time back.
        _ = NFTServer.Instance.CompleteLevelNum;

        Assert.Equal(0, Ports.Preferences.GetInt(NFTServer.CompleteLevelNumKey));
        Assert.Equal(now.Ticks.ToString(CultureInfo.InvariantCulture), Ports.Preferences.GetString(NFTServer.CompleteLevelNumTimeKey));
    }

    [Fact]
    public void Reading_before_any_write_stores_nothing_and_gives_zero()
    {
        Assert.Equal(0, NFTServer.Instance.CompleteLevelNum);

        // Unlike a read on a new day, a read with nothing stored must not create either key.
        Assert.False(Ports.Preferences.HasKey(NFTServer.CompleteLevelNumKey));
        Assert.False(Ports.Preferences.HasKey(NFTServer.CompleteLevelNumTimeKey));
    }

    [Fact]
    public void Writing_stores_the_count_and_the_utc_ticks_as_decimal_text()
    {
        var now = Utc("2026-12-23T10:00:00");
        NFT.Utility.UtcNow = () => now;

        NFTServer.Instance.CompleteLevelNum = 2;

        Assert.Equal(2, Ports.Preferences.GetInt(NFTServer.CompleteLevelNumKey));
        // These are .NET ticks, units of 100 nanoseconds since the start of year 1, for 2026-12-23
        // 10:00 UTC. They are kept as text because the number does not fit a 32-bit integer
        // preference.
        Assert.Equal("639336168000000000", Ports.Preferences.GetString(NFTServer.CompleteLevelNumTimeKey));
    }

    /// <summary>
    /// The first value is not a number at all; the second parses but lies below the smallest valid
    /// tick count. Neither may throw or wipe the count.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("-5")]
    public void A_damaged_time_counts_as_today(string stored)
    {
        // Writing to the preferences directly bypasses the setter, which would store a valid time.
        Ports.Preferences.SetInt(NFTServer.CompleteLevelNumKey, 4);
        Ports.Preferences.SetString(NFTServer.CompleteLevelNumTimeKey, stored);

        Assert.Equal(4, NFTServer.Instance.CompleteLevelNum);
    }
}
