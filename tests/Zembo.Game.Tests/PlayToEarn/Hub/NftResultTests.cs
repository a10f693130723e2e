/*
 * Checks the panel `NFTServer.GameResult` opens after a level: it asks what was earned, shows the
 * amount or the outcome group for a refusal, and calls back once when the player leaves. Most
 * cases use canned replies, which must be set before the panel opens because opening starts the
 * requests. The last class earns for real on the reference server. Tests wait for a request or a
 * visible change, then for outstanding answers, and only then read the panel.
 */
using Zembo.Engine.Core;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.ServerClient;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

public sealed class NftResultFakeTests : HubFakeTest
{
    /// <summary>
    /// Counts how often the panel hands control back: 0 while it is open and exactly 1 after
    /// leaving, however it is left.
    /// </summary>
    private int _completions;

    /// <summary>
    /// Needs a signed-in player, since otherwise no panel is made. The panel exists as soon as
    /// `GameResult` returns, before any reply.
    /// </summary>
    private NFT_Result Open()
    {
        NFTServer.GameResult(() => _completions++);
        return HubUi.Panel<NFT_Result>()!;
    }

    /// <summary>
    /// Gives the index of the outcome group on screen, or -1 for none, and fails if two show at
    /// once. Index 5 is the group for an earning that came in.
    /// </summary>
    private static int ActiveGroup(NFT_Result panel)
    {
        var shown = Enumerable.Range(0, panel.ResultTypes.Length).Where(i => panel.ResultTypes[i]!.ActiveSelf).ToArray();
        Assert.True(shown.Length <= 1, "more than one outcome group is shown");
        return shown.Length == 0 ? -1 : shown[0];
    }

    [Fact]
    public void A_player_who_is_not_logged_in_goes_on_at_once_without_a_panel()
    {
        // The base class has signed the player in, so the login is removed to reach this path. It
        // calls back within the call itself and sends no request.
        NFTServer.Instance.LoginData = null;
        NFTServer.GameResult(() => _completions++);
        Assert.Equal(1, _completions);
        Assert.Null(HubUi.Panel<NFT_Result>());
        Assert.Empty(Server.Seen);
    }

    [Fact]
    public void Earnings_count_up_over_a_second_and_the_balance_line_shows_ZUQ_and_dollars()
    {
        Zembos("1", Zembo(1, 0));
        Server.ReplyOk("game:earnedCalculation", "1000");
        Server.ReplyOk("assets:balance", """[{"assetsType":"USDC","balance":"3"},{"assetsType":"ZUQ","balance":"25000"}]""");
        var panel = Open();
        Assert.Equal("-", panel.TopRewardText!.Value);
        Assert.Equal("-", panel.RewardText!.Value);
        Assert.False(HubUi.Shown(panel.SkipBtn));

        // The skip button also comes on its own after ten seconds of game time, so it cannot tell that the earnings are in.
        RunUntil(() => panel.ResultTypes[5]!.ActiveSelf, "the earnings");
        Assert.True(HubUi.Shown(panel.SkipBtn));
        // Thirty frames land inside the count-up and forty more go past its end. The range leaves
        // out 0 and 1000, so a number that has not started or has jumped to the end fails.
        Host.Run(30);
        var halfway = long.Parse(panel.RewardText!.Value);
        Assert.InRange(halfway, 1, 999);
        Host.Run(40);
        // The balance is requested twice in this run, so the line is read only after the second
        // answer.
        RunUntil(() => Server.Count("assets:balance") == 2, "the second balance request");
        RunUntilAnswered("the second balance");

        Assert.Equal("1000", panel.RewardText.Value);
        Assert.Equal(5, ActiveGroup(panel));
        Assert.Equal("25000=$2.500", panel.TopRewardText.Value);
        Assert.Equal(0, _completions);
    }

    /// <summary>
    /// `SD071` depends on the type of the Zembo in use: 1 gives group 2 and 0 gives group 3.
    /// `SD072` depends on the stamina potion's cooldown: an empty unit or a duration of 0 gives
    /// group 0, one hour gives group 1, and so does a product list that fails. No stamina potion in
    /// the list, or an unlisted code such as `SD073`, shows no group.
    /// </summary>
    [Theory]
    [InlineData("SD071", 1, null, 2)]
    [InlineData("SD071", 0, null, 3)]
    [InlineData("SD072", 0, """[{"productId":"1","productName":"Potion Of Stamina","coolDownTime":{"unit":"","duration":5}}]""", 0)]
    [InlineData("SD072", 0, """[{"productId":"1","productName":"Potion Of Stamina","coolDownTime":{"unit":"hour","duration":0}}]""", 0)]
    [InlineData("SD072", 0, """[{"productId":"1","productName":"Potion Of Stamina","coolDownTime":{"unit":"hour","duration":1}}]""", 1)]
    [InlineData("SD072", 1, "FAIL", 1)]
    [InlineData("SD072", 0, """[{"productId":"2","productName":"Potion Of Health"}]""", -1)]
    [InlineData("SD073", 0, null, -1)]
    public void Refusals_show_the_outcome_group_of_their_code(string code, int type, string? products, int group)
    {
        Zembos("1", Zembo(1, type));
        Server.ReplyRefused("game:earnedCalculation", code);
        Server.ReplyOk("assets:balance", "[]");
        // "FAIL" sets no reply for the product list, which makes that request fail.
        if (products != null && products != "FAIL") Server.ReplyOk("product:list", products);
        var panel = Open();

        Assert.Equal("-", panel.TopRewardText!.Value);
        // Only this code leads to a second request. Waiting for it first keeps the next wait from
        // ending between the refusal and the product list.
        if (code == "SD072") RunUntil(() => Server.Count("product:list") == 1, "the product list");
        RunUntilAnswered("the refusal");

        Assert.True(HubUi.Shown(panel.SkipBtn));
        Assert.Equal(group, ActiveGroup(panel));
        // A balance read without ZUQ is none held: a true 0, in the line's own format.
        Assert.Equal("0=$0.000", panel.TopRewardText!.Value);
    }

    [Fact]
    public void Without_an_earnings_answer_the_skip_button_comes_after_ten_seconds_and_skip_ends_the_panel()
    {
        Zembos("1", Zembo(1, 0));
        Server.ReplyOk("assets:balance", "[]");
        // This request is never answered, so the test cannot wait for all answers and runs on game
        // time instead.
        Server.Reply("game:earnedCalculation", Support.CannedReply.NoReply);
        var panel = Open();
        RunUntil(() => Server.Count("game:earnedCalculation") == 1, "the earnings request");
        Host.Run(30);
        Assert.False(HubUi.Shown(panel.SkipBtn));
        Assert.Equal(-1, ActiveGroup(panel));

        Host.RunSeconds(NFT_Result.SkipDelaySeconds);
        Assert.True(HubUi.Shown(panel.SkipBtn));

        Click(panel.SkipBtn);
        // Closing again right after the skip, before the panel is gone, must not call back a
        // second time.
        panel.Close();
        Assert.Equal(1, _completions);
        Host.Step();
        Assert.Null(HubUi.Panel<NFT_Result>());
    }

    /// <summary>
    /// An empty body gives the general `NotSaved` text, while a refusal with another code quotes
    /// the server's message, with a capital and a full stop added. In the 502 row the balance fails
    /// as well, and its line keeps the dash instead of claiming 0.
    /// </summary>
    [Theory]
    [InlineData(500, "", false)]
    [InlineData(502, "", true)]
    [InlineData(200, "SD009", false)]
    public void An_earning_that_could_not_be_saved_says_so_at_once_with_continue_and_no_zero_counted_up(int status, string code, bool balanceFails)
    {
        Zembos("1", Zembo(1, 0));
        if (balanceFails) Server.Reply("assets:balance", new Support.CannedReply(503, ""));
        else Server.ReplyOk("assets:balance", """[{"assetsType":"ZUQ","balance":"25000"}]""");
        Server.Reply("game:earnedCalculation", new Support.CannedReply(status, code.Length > 0 ? Support.Envelope.Refused("the server is busy", code) : ""));
        var panel = Open();

        RunUntil(() => HubUi.Shown(panel.SkipBtn), "CONTINUE");
        RunUntilAnswered();
        // Runs half a second past the length of the count-up, so a number counted up by mistake
        // would have replaced the dash by now.
        Host.RunSeconds(NFT_Result.CountUpSeconds + 0.5f);

        if (code.Length == 0) Assert.Equal(NFT_Result.NotSaved, panel.Status!.Shown);
        else Assert.Equal("Your earning for this level could not be saved: The server is busy.", panel.Status!.Shown);
        Assert.Equal("-", panel.RewardText!.Value);
        Assert.Equal(-1, ActiveGroup(panel));
        Assert.Equal(balanceFails ? "-" : "25000=$2.500", panel.TopRewardText!.Value);
        Click(panel.SkipBtn);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Esc_leaves_the_result_only_once_the_skip_button_is_there()
    {
        Zembos("1", Zembo(1, 0));
        Server.ReplyOk("assets:balance", "[]");
        Server.Reply("game:earnedCalculation", Support.CannedReply.NoReply);
        var panel = Open();
        // With no skip button yet, the first Esc must do nothing. After the delay the same key
        // leaves the panel and calls back once.
        Host.PressKey(Key.Escape);
        Assert.False(panel.SceneObject.IsDestroying);

        Host.RunSeconds(NFT_Result.SkipDelaySeconds);
        Host.PressKey(Key.Escape);
        Assert.True(panel.SceneObject.IsDestroying);
        Assert.Equal(1, _completions);
    }

    /// <summary>
    /// No Zembo list reply is set, so the list fails. Without it the earnings are not asked for and
    /// no group shows.
    /// </summary>
    [Fact]
    public void A_failed_Zembo_list_asks_for_no_earnings()
    {
        Server.ReplyOk("assets:balance", "[]");
        var panel = Open();
        RunUntil(() => Server.Count("nfts:myZembos") == 1, "the list request");
        RunUntilAnswered("the list");
        Assert.Equal(0, Server.Count("game:earnedCalculation"));
        Assert.Equal(-1, ActiveGroup(panel));
    }

    [Fact]
    public void The_outcome_buttons_open_the_potion_panels_and_the_community_link()
    {
        Zembos("1", Zembo(1, 0));
        Server.ReplyOk("assets:balance", "[]");
        Server.ReplyOk("product:list", "[]");
        var panel = Open();

        // The handlers are fired directly: `Click` accepts only buttons active on screen, and no
        // answer has been awaited that would show an outcome group.
        panel.ReplenishStaminaBtn!.OnClick.Invoke();
        Assert.NotNull(HubUi.Panel<NFT_BuyStamina>());
        panel.RestoreHealthBtn!.OnClick.Invoke();
        Assert.NotNull(HubUi.Panel<NFT_Renew>());
        foreach (var b in new[] { panel.JionDiscordBtn!, panel.DiscordBtn!, panel.DiscordBtn2! }) b.OnClick.Invoke();
        Assert.Equal(Enumerable.Repeat(NFT.NFTConfig.Instance.discord, 3), Opener.Opened);
        Assert.False(panel.SceneObject.IsDestroying);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Upgrade_opens_the_shop_only_for_a_player_without_a_shop_Zembo(int type, bool opens)
    {
        Zembos("1", Zembo(1, type));
        Server.ReplyRefused("game:earnedCalculation", "SD071");
        Server.ReplyOk("assets:balance", "[]");
        var panel = Open();
        // The upgrade choice depends on the Zembo list, so its answer must be in before the
        // handler is called. A type 1 Zembo keeps the shop closed.
        RunUntilAnswered("the refusal");
        Assert.True(HubUi.Shown(panel.SkipBtn));

        panel.OnUpgradeBtn();
        Assert.Equal(opens, HubUi.Panel<NFT_Buy>() != null);
    }
}

public sealed class NftResultServerTests(ReferenceServerFixture fixture) : HubServerTest(fixture)
{
    [Fact]
    public void A_new_players_free_Zembo_earns_and_the_balance_line_shows_the_earning()
    {
        NewPlayer();
        var left = 0;
        NFTServer.GameResult(() => left++);
        var panel = HubUi.Panel<NFT_Result>()!;
        RunUntil(() => panel.ResultTypes[5]!.ActiveSelf, "the earnings");
        // Runs past the one-second count-up, so the number read next is the final earning and not
        // a step on the way.
        Host.RunSeconds(1.2f);
        var earned = long.Parse(panel.RewardText!.Value);
        // A new player starts with 0 ZUQ, so the balance must equal the earning. At 10000 ZUQ to
        // the dollar, an earning of 1000 would read "1000=$0.100".
        var expected = earned + "=$" + (earned / 10000f).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        RunUntil(() => panel.TopRewardText!.Value == expected, "the balance " + expected);

        Assert.True(earned > 0);
        Click(panel.SkipBtn);
        Assert.Equal(1, left);
    }
}
