/*
 * Checks the refill line built by StaminaRefill.Line and shown by the hub and the details panel,
 * in hours and minutes from an hour up and in minutes and seconds below. The constructor points
 * the shared clock at a field, so a test moves time by assigning that field and then stepping the
 * host, which redraws the line. The fake server's Zembo JSON gets stamina values relative to the
 * same fixed moment. The hub must follow the Zembo in use, while the details follow the one on
 * show.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Json;

namespace Zembo.Game.Tests.NftUi.Hub;

/// <summary>The refill time of the hub and the details: what the line says, and that each screen counts down the right Zembo.</summary>
public sealed class StaminaRefillTests : HubFakeTest
{
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private static readonly long NowMs = new DateTimeOffset(Now).ToUnixTimeMilliseconds();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the time starts again at Now
    /// whatever an earlier test set.
    /// </summary>
    private DateTime _clock = Now;

    /// <summary>
    /// The lambda captures the field, not its value, so a later assignment to _clock is seen at the
    /// next read of the time.
    /// </summary>
    public StaminaRefillTests() => NFT.Utility.UtcNow = () => _clock;

    /// <summary>A listed Zembo with the server's stamina data; <paramref name="fullInMs"/> 0 means full.</summary>
    private static string WithStamina(string zembo, long value, long fullInMs) =>
        zembo.Replace("\"createTime\"", $$"""
            "staminaValue":{{value}},"staminaFullAt":{{(fullInMs == 0 ? 0 : NowMs + fullInMs)}},"createTime"
            """.Trim());

    /// <summary>
    /// The remainder is rounded up to whole seconds before the format is chosen: 3,599,000 ms is
    /// 59m 59s, but one millisecond more becomes 3,600 s and reads 1h 00m. A value of -1 gives no
    /// line, and a time already past counts as full.
    /// </summary>
    [Theory]
    [InlineData(-1L, 0L, null)]
    [InlineData(10L, 0L, "Stamina full")]
    [InlineData(7L, -5_000L, "Stamina full")]
    [InlineData(7L, 8_640_000L, "Full in 2h 24m")]
    [InlineData(7L, 3_600_000L, "Full in 1h 00m")]
    [InlineData(9L, 3_599_000L, "Full in 59m 59s")]
    [InlineData(9L, 3_599_001L, "Full in 1h 00m")]
    [InlineData(9L, 65_000L, "Full in 1m 05s")]
    [InlineData(9L, 1L, "Full in 0m 01s")]
    [InlineData(0L, 90_000_000L, "Full in 25h 00m")]
    public void The_line_says_when_stamina_is_full_rounded_up_to_the_second(long value, long fullInMs, string? line)
    {
        var zembo = new NFTSData { staminaValue = value, staminaFullAt = fullInMs == 0 ? 0 : NowMs + fullInMs };
        Assert.Equal(line, StaminaRefill.Line(zembo, NowMs));
    }

    [Fact]
    public void The_hub_counts_down_the_Zembo_in_use_and_says_full_when_the_time_is_up()
    {
        Ok("assets:balance", "[]");
        Ok("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        // Zembo 1 is listed first and is full, so a hub that took the first entry instead of the
        // one in use would say "Stamina full" here.
        Zembos("2", WithStamina(Zembo(1, 0), 10, 0), WithStamina(Zembo(2, 1), 3, 8_640_000));
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.Show();
        Assert.False(HubUi.Shown(hub.StaminaTimeText));

        RunUntil(() => HubUi.Shown(hub.StaminaTimeText), "the refill time");
        Assert.Equal("Full in 2h 24m", hub.StaminaTimeText!.Value);

        // 8,640,000 ms is 2h 24m, so 2h 23m 30s later 30 seconds are left. No new server answer is
        // set up: the countdown comes from the clock alone.
        _clock = Now.AddHours(2).AddMinutes(23).AddSeconds(30);
        Host.Step();
        Assert.Equal("Full in 0m 30s", hub.StaminaTimeText.Value);
        _clock = Now.AddHours(3);
        Host.Step();
        Assert.Equal("Stamina full", hub.StaminaTimeText.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("7")]
    public void The_hub_shows_no_refill_time_without_a_Zembo_in_use(string inUse)
    {
        Ok("assets:balance", "[]");
        Ok("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Zembos(inUse, WithStamina(Zembo(1, 0), 3, 60_000));
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.Show();
        // A missing line proves something only after the answers are in, so the test waits for
        // both list requests and their replies first. With "7" the list still holds Zembo 1 with a
        // minute to go, which must not be used instead.
        RunUntil(() => Requests("nfts:myZembos") == 2, "the two lists");
        RunUntilAnswered();
        Assert.False(HubUi.Shown(hub.StaminaTimeText));
    }

    [Fact]
    public void The_details_show_the_refill_time_of_the_Zembo_on_show_and_hide_it_when_the_server_sends_none()
    {
        Ok("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Ok("game:stamina", "10");
        // Three cases in page order: full, 65 seconds to go, and no stamina fields at all.
        var zembos = new[] { WithStamina(Zembo(1, 0), 10, 0), WithStamina(Zembo(2, 1), 9, 65_000), Zembo(3, 0) }
            .Select(z => JsonMapper.FromJson<NFTSData>(z)!).ToList();
        var details = NftPanels.Open<NFT_ZembosDetails>(NFT_ZembosDetails.Path)!;
        details.SetDatas(0, zembos, "1");
        Assert.Equal("Stamina full", details.StaminaTimeText!.Value);
        Assert.True(HubUi.Shown(details.StaminaTimeText));

        details.OnRightBtn();
        Assert.Equal("Full in 1m 05s", details.StaminaTimeText.Value);
        // 65 seconds less the 60 that pass leaves 5, with the seconds padded to two digits.
        _clock = Now.AddSeconds(60);
        Host.Step();
        Assert.Equal("Full in 0m 05s", details.StaminaTimeText.Value);

        details.OnRightBtn();
        Host.Step();
        Assert.False(HubUi.Shown(details.StaminaTimeText));
    }
}
