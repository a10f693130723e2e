/*
 * Checks the refill line that StaminaTimer.Line makes from the server's staminaFullAt, first by
 * direct calls and then as the hub and the details panel display it. NFT.Utility.UtcNow is pointed
 * at the _clock field, so a panel test moves time by assigning _clock and stepping Host once,
 * without real waiting. Full times are built relative to NowMs, the same instant _clock starts
 * from, so the expected texts don't depend on the day of the run. The panel tests must set the
 * server replies before opening a panel, because opening it is what sends the reads.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Hub;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

/// <summary>The refill time from the server's Zembo list: what the line says, and that the hub and the details count down the right Zembo.</summary>
public sealed class StaminaRefillTimeTests : HubFakeTest
{
    /// <summary>
    /// Fixed and in UTC, so NowMs converts to the same instant whatever time zone the machine uses.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private static readonly long NowMs = new DateTimeOffset(Now).ToUnixTimeMilliseconds();
    private DateTime _clock = Now;

    /// <summary>
    /// The lambda reads the field at the time of the call, so a later assignment to _clock takes
    /// effect without setting UtcNow again.
    /// </summary>
    public StaminaRefillTimeTests() => NFT.Utility.UtcNow = () => _clock;

    /// <summary>A listed Zembo with the server's stamina data; <paramref name="fullInMs"/> 0 means full.</summary>
    private static string WithStamina(string zembo, long value, long fullInMs) =>
        zembo.Replace("\"createTime\"", $$"""
            "staminaValue":{{value}},"staminaFullAt":{{(fullInMs == 0 ? 0 : NowMs + fullInMs)}},"createTime"
            """.Trim());

    /// <summary>
    /// Minutes are rounded up: 3,540,000 ms is exactly 59 min, and one millisecond more becomes 60,
    /// written as 1 h 0 min. Hours are not folded into days, so 90,000,000 ms gives 25 h. A value
    /// of -1 yields no line, while a full time of 0 or one already past reads as full, even at 7.
    /// </summary>
    [Theory]
    [InlineData(-1L, 0L, null)]
    [InlineData(10L, 0L, "Stamina full")]
    [InlineData(7L, -5_000L, "Stamina full")]
    [InlineData(7L, 8_640_000L, "Full again in about 2 h 24 min")]
    [InlineData(7L, 3_600_000L, "Full again in about 1 h 0 min")]
    [InlineData(9L, 3_540_000L, "Full again in about 59 min")]
    [InlineData(9L, 3_540_001L, "Full again in about 1 h 0 min")]
    [InlineData(9L, 1L, "Full again in about 1 min")]
    [InlineData(0L, 90_000_000L, "Full again in about 25 h 0 min")]
    public void The_line_says_when_the_server_has_the_stamina_full_rounded_up_to_the_minute(long value, long fullInMs, string? line)
    {
        // Zero is passed on unchanged, since NowMs + 0 would be a real instant and would no longer
        // test the special value.
        var zembo = new NFTSData { staminaValue = value, staminaFullAt = fullInMs == 0 ? 0 : NowMs + fullInMs };
        Assert.Equal(line, StaminaTimer.Line(zembo, NowMs));
    }

    [Fact]
    public void The_hub_counts_down_the_Zembo_in_use_and_says_full_when_the_time_is_up()
    {
        Server.ReplyOk("assets:balance", "[]");
        Server.ReplyOk("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Server.ReplyOk("game:stamina", "3");
        // The Zembo in use is second and partly spent, while the first is full. A hub that took
        // the first entry instead of matching the id would say "Stamina full".
        Zembos("2", WithStamina(Zembo(1, 0), 10, 0), WithStamina(Zembo(2, 1), 3, 8_640_000));
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.Show();
        Assert.Equal("", hub.StaminaTimerText!.Value);

        RunUntil(() => hub.StaminaTimerText.Value.Length > 0, "the refill time");
        // The list's time, not the estimate from 3 of 10 (about 16 h 48 min at a day per bar).
        Assert.Equal("Full again in about 2 h 24 min", hub.StaminaTimerText.Value);

        // 2 h 24 min less 2 h 23 min 30 s leaves 30 s, which rounds up to one minute rather than
        // down to zero.
        _clock = Now.AddHours(2).AddMinutes(23).AddSeconds(30);
        Host.Step();
        Assert.Equal("Full again in about 1 min", hub.StaminaTimerText.Value);
        _clock = Now.AddHours(3);
        Host.Step();
        Assert.Equal("Stamina full", hub.StaminaTimerText.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("7")]
    public void The_hub_shows_no_refill_time_without_a_Zembo_in_use(string inUse)
    {
        Server.ReplyOk("assets:balance", "[]");
        Server.ReplyOk("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Server.ReplyOk("game:stamina", "3");
        // Neither in-use id matches the one listed Zembo, whose refill is a minute away. Picking
        // it by position would put a text on the hub.
        Zembos(inUse, WithStamina(Zembo(1, 0), 3, 60_000));
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.Show();
        // The text starts empty, so checking it at once would prove nothing. The test first lets
        // both list requests go out and be answered, then gives the hub a frame to draw.
        RunUntil(() => Server.Count("nfts:myZembos") == 2, "the two lists");
        RunUntilAnswered();
        Host.Step();
        Assert.Equal("", hub.StaminaTimerText!.Value);
    }

    [Fact]
    public void The_details_show_each_Zembos_own_stamina_and_refill_time_from_the_list_and_count_it_down()
    {
        Server.ReplyOk("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Server.ReplyOk("game:stamina", "10");
        // Three different states in paging order: full, 5 with 125 s to go, and no stamina data in
        // the list.
        var zembos = new[] { WithStamina(Zembo(1, 0), 10, 0), WithStamina(Zembo(2, 1), 5, 125_000), Zembo(3, 0) }
            .Select(z => JsonMapper.FromJson<NFTSData>(z)!).ToList();
        var details = NftPanels.Open<NFT_ZembosDetails>(NFT_ZembosDetails.Path)!;
        details.SetDatas(0, zembos, "1");
        RunUntil(() => details.StaminaBars[0]!.FillAmount > 0, "the stamina of the Zembo in use");
        Assert.Equal("Stamina full", details.StaminaTimerText!.Value);

        // Not in use: its own stamina (5 of 10) and refill time, not the in-use Zembo's.
        details.OnRightBtn();
        // 125 s is a little over two minutes, so the line says 3. After 65 s exactly 60 s remain,
        // which stays at 1.
        Assert.Equal(0.5f, details.StaminaBars[0]!.FillAmount, 3);
        Assert.Equal("Full again in about 3 min", details.StaminaTimerText.Value);
        _clock = Now.AddSeconds(65);
        Host.Step();
        Assert.Equal("Full again in about 1 min", details.StaminaTimerText.Value);

        // A list without stamina data keeps the in-use-only rule.
        details.OnRightBtn();
        Host.Step();
        Assert.Equal(NFT_ZembosDetails.NotInUse, details.StaminaTimerText.Value);
        Assert.Equal(0f, details.StaminaBars[0]!.FillAmount);
    }
}
