/*
 * Tests the seven-day sign-in panel and the offer that decides whether to show it. The first class
 * scripts the server's replies for the task list, the claim records and the claim itself, and
 * freezes the clock, so due times and countdowns come out exact. A test sets its records, opens
 * the panel or asks for the offer, steps the host until the answers have landed, then compares the
 * marks of the days and the requests the server saw. Replies must be set before the action that
 * reads them. The second class plays the same path for a new player against the reference server,
 * where time really passes.
 */
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.ServerClient;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

public sealed class NftSignInFakeTests : HubFakeTest
{
    /// <summary>
    /// Frozen so that a record's age is exactly the hours a test asks for; with a running clock,
    /// texts such as "in 1 h 0 min" would change between runs.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private static readonly long NowMs = new DateTimeOffset(Now).ToUnixTimeMilliseconds();

    public NftSignInFakeTests()
    {
        NFT.Utility.UtcNow = () => Now;
        // Seven sub tasks with ids 700 to 706 and ZUQ amounts of 100 to 700, so a reward text
        // shows which sub task it was filled from: day index 2 gives "+300 ZUQ".
        var days = string.Join(",", Enumerable.Range(0, 7).Select(i => $$"""{"id":{{700 + i}},"name":"day{{i}}","rewards":[{"type":"asset","asset":"ZUQ","amount":"{{(i + 1) * 100}}"}]}"""));
        // The check-in task stands second, behind an unrelated one, so code that simply took the
        // first task would send id 5 instead of 77.
        Server.ReplyOk("tasks:list", $$"""[{"id":5,"name":"Other","subTasks":[]},{"id":77,"name":"CheckIn7Days","subTasks":[{{days}}]}]""");
        Server.ReplyOk("tasks:do", "[]");
    }

    /// <summary>Records for the given days, the latest claimed <paramref name="hoursAgo"/> hours before now.</summary>
    private void Records(double hoursAgo, params int[] days)
    {
        // The last day in the array is the latest claim, and each one before it is 90,000,000 ms,
        // or 25 hours, older. Records(23, 0, 1, 2) puts day 2 at 23 hours ago, day 1 at 48 and day
        // 0 at 73. The subId is the day's index from 0, not the sub task's id. With no days the
        // list is empty and hoursAgo has no effect.
        var list = days.Select((d, i) => $$"""{"recordId":"r{{d}}","subId":{{d}},"updateTime":{{NowMs - (long)(hoursAgo * 3_600_000) - (days.Length - 1 - i) * 90_000_000L}}}""");
        Server.ReplyOk("tasks:records", $$"""{"count":{{days.Length}},"list":[{{string.Join(",", list)}}]}""");
    }

    private NFT_SignIn ShowPanel()
    {
        var panel = NftPanels.Open<NFT_SignIn>(NFT_SignIn.Path)!;
        // Checked before the host takes a step: no day may be visible while its data is still
        // unread.
        Assert.All(panel.SignInBtns, b => Assert.False(b.SceneObject.ActiveSelf));
        RunUntil(() => panel.SignInBtns.All(b => b.SceneObject.ActiveSelf), "the days");
        return panel;
    }

    // Mark 2 is "claimable now": the badge up and glowing. Before the day is due its badge shows the time left instead, unlit.
    private static bool Mark(Button day, int state) =>
        day.SceneObject.Find("State/" + state) is { ActiveSelf: true } mark && (state != 2 || mark.GetComponent<Image>()!.Enabled);

    /// <summary>
    /// Reads the badge whether or not it is lit, so it also returns the countdown of a day that
    /// Mark does not count as claimable.
    /// </summary>
    private static string Badge(Button day) =>
        day.SceneObject.Find("State/2") is { ActiveSelf: true } badge ? badge.Find("Badge/Text")!.GetComponent<Text>()!.Value : "";

    /// <summary>
    /// Gives three characters per day, one for each state from 0 to 2, with a dash where the mark
    /// is off. "-1-" is a day claimed earlier, "0--" one claimed just now, "--2" one claimable now,
    /// and "---" one with no mark or only an unlit countdown.
    /// </summary>
    private static string Marks(NFT_SignIn panel) =>
        string.Join(" ", panel.SignInBtns.Select(b => string.Concat(Enumerable.Range(0, 3).Select(s => Mark(b, s) ? s.ToString() : "-"))));

    /// <summary>
    /// The answer comes through a callback, so null means "not answered yet" and keeps a refusal
    /// (false) apart from an offer still waiting on the server.
    /// </summary>
    private bool? TryShow()
    {
        bool? shown = null;
        NFT_SignIn.TryShow(s => shown = s);
        RunUntil(() => shown != null, "the offer's answer");
        return shown;
    }

    [Fact]
    public void Without_records_day_one_is_current_and_claimable_and_rewards_come_from_the_sub_tasks()
    {
        Records(0);
        var panel = ShowPanel();
        Assert.Equal("--2 --- --- --- --- --- ---", Marks(panel));
        Assert.Equal(["+100 ZUQ", "+200 ZUQ", "+300 ZUQ", "+400 ZUQ", "+500 ZUQ", "+600 ZUQ", "+700 ZUQ"],
            panel.SignInBtns.Select(b => b.SceneObject.Find("RewardText")!.GetComponent<Text>()!.Value));
        Assert.Equal(NFT_SignIn.ClaimCaption, Badge(panel.SignInBtns[0]));
        Assert.Equal("curBtn", panel.SignInBtns[0].SceneObject.Name);
        // The text after "records" is the query alone; it shows that the records are asked for
        // under the task found by name, 77.
        Assert.Equal("?taskId=77&pageStart=0&pageSize=500", Server.Seen.Last(s => s.RawUrl.Contains("tasks:records")).RawUrl.Split("records")[1]);
    }

    [Fact]
    public void Less_than_a_day_after_the_last_claim_the_next_day_waits_and_pressing_it_sends_nothing()
    {
        Records(23, 0, 1, 2);
        var panel = ShowPanel();
        Assert.Equal("-1- -1- -1- --- --- --- ---", Marks(panel));
        Assert.Equal("in 1 h 0 min", Badge(panel.SignInBtns[3]));
        // The wait was 60 minutes; moving the clock on by 31 leaves 29. One step is enough for the
        // badge to follow, with no new read from the server.
        NFT.Utility.UtcNow = () => Now.AddMinutes(31);
        Host.Step();
        Assert.Equal("in 29 min", Badge(panel.SignInBtns[3]));

        Click(panel.SignInBtns[3]);
        RunUntilAnswered();
        Assert.Equal(0, Server.Count("tasks:do"));
        Assert.False(TryShow());
        // The panel opened above is still there, so exactly one means the refused offer left no
        // second panel behind.
        Assert.Single(UIRoot.Instance.SceneObject.Children, c => c.GetComponent<NFT_SignIn>() != null);
    }

    [Fact]
    public void A_day_after_the_last_claim_the_offer_shows_and_a_claim_marks_the_day_and_moves_on()
    {
        Records(25, 0, 1, 2);
        Assert.True(TryShow());
        var panel = HubUi.Panel<NFT_SignIn>()!;
        RunUntil(() => panel.SignInBtns.All(b => b.SceneObject.ActiveSelf), "the days");
        Assert.Equal("-1- -1- -1- --2 --- --- ---", Marks(panel));

        // Set before the press, because the panel reads the records again after a claim; set
        // later, the refresh would still find three days. The newest record is now zero hours old,
        // hence the full 24 hours on the next badge.
        Records(0, 0, 1, 2, 3);
        Click(panel.SignInBtns[3]);
        RunUntil(() => Server.Count("tasks:do") == 1, "the claim");
        RunUntil(() => panel.SignInBtns[4].SceneObject.Name == "curBtn", "the refresh after the claim");
        Host.Run(5);

        // The day just claimed carries mark 0, while those claimed earlier keep mark 1 even after
        // the refresh.
        Assert.Equal("-1- -1- -1- 0-- --- --- ---", Marks(panel));
        Assert.Equal("in 24 h 0 min", Badge(panel.SignInBtns[4]));
        // Single also fails on a second claim request. The body names only the task, so the client
        // does not tell the server which day it is claiming.
        Assert.Equal("taskId=77", Server.Seen.Single(s => s.RawUrl.EndsWith("tasks:do")).Body);
    }

    [Fact]
    public void Pressing_the_CLAIM_badge_below_the_card_claims_the_day_and_the_claim_carries_a_key()
    {
        Records(25, 0);
        var panel = ShowPanel();
        var badge = panel.SignInBtns[1].SceneObject.Find("State/2/Badge")!;
        HubUi.AwaitArmed(Host, panel.SignInBtns[1]);
        // The badge hangs below its card, outside the card's own area: a press there must still reach the day.
        Assert.True(badge.Transform.WorldPosition.Y - 27 < panel.SignInBtns[1].Transform.WorldPosition.Y - 135);
        Host.Click(new System.Numerics.Vector2(badge.Transform.WorldPosition.X, badge.Transform.WorldPosition.Y - 20));
        RunUntil(() => Server.Count("tasks:do") == 1, "the claim");
        // The key is 32 lowercase hexadecimal digits, sent as a header rather than in the body.
        Assert.Matches("^[0-9a-f]{32}$", Server.Last("tasks:do").Headers["idempotency-key"]);
    }

    [Fact]
    public void While_the_claim_is_on_its_way_the_day_rests_and_a_second_press_sends_nothing_more()
    {
        Records(25, 0);
        // The 300 ms delay keeps the claim unanswered long enough for the second press to fall
        // inside it.
        Server.Reply("tasks:do", new Support.CannedReply(200, Envelope.Ok("[]"), Delay: TimeSpan.FromMilliseconds(300)));
        var panel = ShowPanel();
        Assert.True(panel.SignInBtns[1].Interactable);
        Click(panel.SignInBtns[1]);
        Assert.False(panel.SignInBtns[1].Interactable);
        Click(panel.SignInBtns[1]);
        RunUntil(() => panel.SignInBtns[1].SceneObject.Find("State/0")!.ActiveSelf, "the claim");
        Assert.Equal(1, Server.Count("tasks:do"));
        Assert.True(panel.SignInBtns[1].Interactable);
    }

    [Fact]
    public void With_all_seven_days_claimed_no_day_reacts_but_the_offer_still_shows_after_a_day()
    {
        // The last claim is 30 hours old, so the offer's one-day wait is over even though no
        // eighth day exists to become current.
        Records(30, 0, 1, 2, 3, 4, 5, 6);
        Assert.True(TryShow());
        var panel = HubUi.Panel<NFT_SignIn>()!;
        RunUntil(() => panel.SignInBtns.All(b => b.SceneObject.ActiveSelf), "the days");
        Assert.Equal("-1- -1- -1- -1- -1- -1- -1-", Marks(panel));
        foreach (var day in panel.SignInBtns) Click(day);
        RunUntilAnswered();
        Assert.Equal(0, Server.Count("tasks:do"));
    }

    [Fact]
    public void A_record_for_day_five_alone_makes_day_six_current()
    {
        // Only index 4 is claimed, yet index 5 becomes current: the next day follows the latest
        // claimed one, and the unclaimed days 0 to 3 are passed over.
        Records(30, 4);
        var panel = ShowPanel();
        Assert.Equal("--- --- --- --- -1- --2 ---", Marks(panel));
        Assert.Equal("curBtn", panel.SignInBtns[5].SceneObject.Name);
    }

    [Fact]
    public void Closing_destroys_the_panel_asks_for_the_check_in_and_shows_the_buy_tips()
    {
        // The last claim is two hours old and no day is pressed, so the single tasks:do counted
        // below can only come from closing the panel.
        Records(2, 0);
        var panel = ShowPanel();
        Click(panel.CloseBtn);
        RunUntil(() => Server.Count("tasks:do") == 1, "the check-in on close");
        Assert.True(panel.IsDestroyed);
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_BuyTips>()));
    }

    [Fact]
    public void A_failed_task_list_offers_nothing()
    {
        // The offer must still answer, with false; if the callback were dropped on a failed read,
        // TryShow would never see a result.
        Server.Reply("tasks:list", new Support.CannedReply(500, ""));
        Assert.False(TryShow());
        Assert.Null(HubUi.Panel<NFT_SignIn>());
    }

    /// <summary>
    /// Each row holds the failing call, its reply and the text the player should see. The rows
    /// cover a failed request, a refusal carried inside a reply, and a list that reads well but
    /// holds no check-in task.
    /// </summary>
    public static TheoryData<string, Support.CannedReply, string> FailedReads => new()
    {
        { "tasks:list", new Support.CannedReply(500, ""), PlayerTexts.NotRead },
        { "tasks:records", new Support.CannedReply(500, ""), PlayerTexts.NotRead },
        { "tasks:records", Support.CannedReply.Ok(Support.Envelope.Refused("busy", "SD009")), PlayerTexts.Refusal("SD009", "busy") },
        { "tasks:list", Support.CannedReply.Ok(Support.Envelope.Ok("""[{"id":5,"name":"Other","subTasks":[]}]""")), NFT_SignIn.NoSignIn },
    };

    [Theory]
    [MemberData(nameof(FailedReads))]
    public void A_shown_panel_whose_days_cannot_be_read_says_so_and_RETRY_reads_them_again(string call, Support.CannedReply failure, string said)
    {
        // Sets a good, empty record list first; the failing reply then replaces just the call
        // under test.
        Records(30);
        Server.Reply(call, failure);
        var panel = NftPanels.Open<NFT_SignIn>(NFT_SignIn.Path)!;
        Assert.Equal(NFT_SignIn.ReadingDays, panel.Status!.Shown);
        RunUntil(() => panel.Status.CanRetry, "the failure");
        Assert.Equal(said, panel.Status.Shown);
        Assert.All(panel.SignInBtns, b => Assert.False(b.SceneObject.ActiveSelf));

        // Only the call that failed gets a good answer now. The new list has a single sub task
        // without rewards, yet all the day buttons are expected to appear.
        if (call == "tasks:list")
            Server.ReplyOk("tasks:list", """[{"id":77,"name":"CheckIn7Days","subTasks":[{"id":700,"name":"day0","rewards":[]}]}]""");
        else
            Records(30);
        Click(panel.Status.RetryBtn!);
        RunUntil(() => panel.SignInBtns.All(b => b.SceneObject.ActiveSelf), "the days after RETRY");
        Assert.Equal("", panel.Status.Shown);
        Assert.False(panel.Status.CanRetry);
        // One failed read and one from RETRY: the panel does not try again by itself in between.
        Assert.Equal(2, Server.Count(call));
    }
}

public sealed class NftSignInServerTests(ReferenceServerFixture fixture) : HubServerTest(fixture)
{
    [Fact]
    public void A_new_player_is_offered_day_one_claims_it_sees_the_reward_on_the_hub_and_is_not_offered_again()
    {
        NewPlayer();
        var menu = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!;
        menu.Show();
        // Waiting for 0 ZUQ first makes the later change to 100 ZUQ proof that the claim paid out
        // and the hub refreshed.
        RunUntil(() => menu.NFT_Main!.SpendingText!.Value == "Spending account: 100 USDC · 0 ZUQ", "the hub's account line");
        bool? shown = null;
        NFT_SignIn.TryShow(s => shown = s);
        RunUntil(() => shown != null, "the offer");
        Assert.True(shown);
        var panel = HubUi.Panel<NFT_SignIn>()!;
        RunUntil(() => panel.SignInBtns[0].SceneObject.Find("State/2")!.ActiveSelf, "day one");

        Click(panel.SignInBtns[0]);
        RunUntil(() => panel.SignInBtns[0].SceneObject.Find("State/0")!.ActiveSelf && panel.SignInBtns[1].SceneObject.Name == "curBtn", "the claim");
        Host.Run(5);
        // Day two is not due: its badge, unlit, says when it is.
        var badge = panel.SignInBtns[1].SceneObject.Find("State/2")!;
        Assert.False(badge.GetComponent<Image>()!.Enabled);
        // The real clock runs here, so a minute boundary may pass between the claim and this
        // check; both texts are right.
        Assert.Matches("^in (24 h 0|23 h 59) min$", badge.Find("Badge/Text")!.GetComponent<Text>()!.Value);
        RunUntil(() => menu.NFT_Main!.SpendingText!.Value == "Spending account: 100 USDC · 100 ZUQ", "the day's ZUQ on the hub");

        panel.Close();
        Host.Step();
        // Must be cleared, or the wait below would end at once on the first offer's true.
        shown = null;
        NFT_SignIn.TryShow(s => shown = s);
        RunUntil(() => shown != null, "the second offer");
        Assert.False(shown);
    }
}
