/*
 * Drives the Zembo list and its details panel through their controls and checks what they show and
 * which calls they send. The first class scripts the server's replies, so it can delay, refuse or
 * break a call; the second plays the main paths against a reference server. A usual run sets the
 * replies, opens the list, opens the details from an item, and then advances Host until an answer
 * has changed the panel. Replies must be in place before the action that asks for them, since
 * opening a panel, USE and RETRY send requests themselves.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.ServerClient;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

public sealed class ZemboListFakeTests : HubFakeTest
{
    /// <summary>
    /// Counts a child only while it is active and not being destroyed. During a rebuild, old items
    /// can still hang under the root, and counting them would give wrong lengths and positions.
    /// </summary>
    private static NFT_ZembosItem[] Items(NFT_ZembosList list) =>
        list.AbilityListRoot!.Children.Where(c => c.ActiveSelf && !c.IsDestroying).Select(c => c.GetComponent<NFT_ZembosItem>()!).ToArray();

    /// <summary>
    /// The caller must set up the list with Zembos first, and count must equal its length, or the
    /// wait for the items never succeeds. The stamina reply of 5 holds until a test sets another
    /// one.
    /// </summary>
    private NFT_ZembosList OpenList(int count)
    {
        Server.ReplyOk("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Server.ReplyOk("game:stamina", "5");
        var list = NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path)!;
        RunUntil(() => Items(list).Length == count, "the items");
        return list;
    }

    [Fact]
    public void Items_follow_the_list_and_only_Zembos_not_in_use_offer_a_use_button()
    {
        Zembos("2", Zembo(1, 0, avatar: "0102"), Zembo(2, 1));
        var items = Items(OpenList(2));
        Assert.Equal([1L, 2L], items.Select(i => i.Data!.id));
        // Both controls are checked on both items, so an item that shows USE and the in-use mark
        // together, or neither of them, fails.
        Assert.Equal([true, false], items.Select(i => HubUi.Shown(i.UseBtn)));
        // The one in use says so where the others offer USE.
        Assert.Equal([false, true], items.Select(i => HubUi.Shown(i.InUseMark)));
        Assert.Equal("#1", items[0].Zembo!.TokenText!.Value);
        Assert.Equal("ZEMBO/1/1", items[0].Zembo!.Icon!.Images[0]!.Sprite!.Name);
    }

    [Fact]
    public void A_card_in_the_list_shows_the_stamina_now_as_the_details_do()
    {
        // Replace returns the text unchanged when it finds no match, so this depends on Zembo
        // writing createTime as -1. Without the added staminaValue the card could not show 9/10.
        var spent = Zembo(1, 1, stamina: 10).Replace("\"createTime\":-1", "\"createTime\":-1,\"staminaValue\":9");
        Zembos("1", spent);
        var list = OpenList(1);
        // OpenList has set the reply to 5. The details read stamina through this call, so it must
        // agree with the 9 in the list for the two panels to match.
        Server.ReplyOk("game:stamina", "9");
        var item = Items(list)[0];

        Assert.Equal("9/10", item.Zembo!.StaminaText!.Value);
        item.OnDetailsBtn();
        var details = HubUi.Panel<NFT_ZembosDetails>()!;
        RunUntilAnswered();
        Assert.Equal(item.Zembo.StaminaText.Value, details.StaminaTexts[0]!.Value);
    }

    [Fact]
    public void A_use_while_one_is_pending_is_ignored_and_success_rebuilds_the_items_and_refreshes_the_hub()
    {
        Zembos("1", Zembo(1, 0), Zembo(2, 1));
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.SceneObject.SetActive(true);
        var list = OpenList(2);
        // The delay keeps the call pending while the test presses again; an immediate answer could
        // unlock the item before the second press.
        Server.Reply("game:setUsingZembo", new CannedReply(200, Envelope.Ok("\"ok\""), Delay: TimeSpan.FromMilliseconds(300)));
        var second = Items(list)[1];

        Click(second.UseBtn);
        Assert.True(second.IsLocked);
        // Neither press may get through while the item is locked: a second USE would send another
        // call, and the details must not open.
        Click(second.UseBtn);
        second.OnDetailsBtn();
        Assert.Null(HubUi.Panel<NFT_ZembosDetails>());

        // Opening the hub and the list may already have asked for the id, so the count is noted
        // here and only a later request satisfies the wait below.
        var usingAsked = Server.Count("game:getUsingZembo");
        // Two items alone would also be true before the answer. Requiring that the old object is
        // gone shows that the items were made anew.
        RunUntil(() => Items(list).Length == 2 && !Items(list).Contains(second), "the rebuild after the use answer");
        RunUntil(() => Server.Count("game:getUsingZembo") > usingAsked, "the hub's energy refresh");
        // Extra frames let a wrongly repeated call reach the server before the calls are counted.
        Host.Run(2);

        Assert.Equal(1, Server.Count("game:setUsingZembo"));
        Assert.Equal("zembo=2", Server.Seen.Single(s => s.RawUrl.EndsWith("game:setUsingZembo")).Body);
        Assert.Equal([true, false], Items(list).Select(i => HubUi.Shown(i.UseBtn)));
    }

    [Fact]
    public void A_refused_use_unlocks_and_changes_nothing()
    {
        Zembos("1", Zembo(1, 0), Zembo(2, 1));
        var list = OpenList(2);
        Server.ReplyRefused("game:setUsingZembo", "SD004");
        var second = Items(list)[1];
        Click(second.UseBtn);
        // The click locks the item at once, so seeing it unlocked means the refusal has been
        // handled.
        RunUntil(() => !second.IsLocked, "the refusal");
        Host.Run(2);
        // Compares the object itself, not its data: a refusal must not rebuild the list.
        Assert.Same(second, Items(list)[1]);
        Assert.True(HubUi.Shown(second.UseBtn));
    }

    [Fact]
    public void Details_page_through_the_list_without_wrapping_and_show_the_servers_stamina_only_for_the_Zembo_in_use()
    {
        // The second Zembo has a maximum of 20 instead of 10, so a number left over from the first
        // one would be noticed after paging.
        Zembos("1", Zembo(1, 0), Zembo(2, 1, stamina: 20));
        var list = OpenList(2);
        Click(Items(list)[0].DetailsBtn);
        var details = HubUi.Panel<NFT_ZembosDetails>()!;
        Assert.True(HubUi.Shown(details));
        RunUntil(() => details.StaminaBars[0]!.FillAmount > 0, "the stamina");
        // The server's 5 out of a maximum of 10 fills half the bar, and at a day for a full bar
        // the missing half takes 12 hours.
        Assert.Equal(0.5f, details.StaminaBars[0]!.FillAmount, 3);
        Assert.Equal("Full again in about 12 h 0 min", details.StaminaTimerText!.Value);
        // The number on the stamina bar reads as the bar does: the stamina now out of the maximum.
        Assert.Equal(["#1", "LV.1", "10~30", "30", "5/10"], new[] { details.TokenTexts[0]!.Value, details.LevelTexts[0]!.Value, details.EfficiencyTexts[0]!.Value, details.HealthText[0]!.Value, details.StaminaTexts[0]!.Value });
        Assert.False(HubUi.Shown(details.UseBtn));
        Assert.False(HubUi.Shown(details.AdvTag));

        // Left on the first entry and right on the last must leave the index alone. With two
        // entries, wrapping would turn 0 into 1 and 1 into 0.
        details.OnLeftBtn();
        Assert.Equal(0, details.CurIndex);
        Click(details.RightBtn);
        Assert.Equal(1, details.CurIndex);
        Assert.True(HubUi.Shown(details.UseBtn));
        Assert.True(HubUi.Shown(details.AdvTag));
        details.OnRightBtn();
        Assert.Equal(1, details.CurIndex);
        // Time for a stamina answer to arrive. It would belong to the Zembo in use, and the bar
        // must still be empty for this one.
        RunFor(0.3);
        Assert.Equal(0f, details.StaminaBars[0]!.FillAmount);
        Assert.Equal(NFT_ZembosDetails.NotInUse, details.StaminaTimerText!.Value);
        // Nobody told how much stamina this one has now: the number is its maximum alone.
        Assert.Equal("20", details.StaminaTexts[0]!.Value);
    }

    [Fact]
    public void A_layered_Zembo_is_drawn_from_its_layers_in_the_details_as_on_its_card()
    {
        // Thirteen pairs of hex digits, one per layer: 03 gives layer 1 sprite 3, 07 gives layer 2
        // sprite 7, and the last pair, 0a, gives layer 13 sprite 10. Images counts from 0, so
        // layer 13 is at index 12.
        const string code = "0307000000000000000000000a";
        Zembos("1", Zembo(1, 0, avatar: code));
        var list = OpenList(1);
        Click(Items(list)[0].DetailsBtn);
        var details = HubUi.Panel<NFT_ZembosDetails>()!;

        var layers = details.Image!.Images;
        Assert.Equal(ZemboLayerSprites.PathOf(1, 3), layers[0]!.Sprite!.Name);
        Assert.Equal(ZemboLayerSprites.PathOf(2, 7), layers[1]!.Sprite!.Name);
        Assert.Equal(ZemboLayerSprites.PathOf(13, 10), layers[12]!.Sprite!.Name);
        Assert.Equal(Items(list)[0].Zembo!.Icon!.Images[0]!.Sprite!.Name, layers[0]!.Sprite!.Name);
    }

    /// <summary>
    /// The same rule is checked on the list item's button and on the one in the details, since both
    /// send game:setUsingZembo.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_use_button_rests_while_its_call_is_on_its_way_and_takes_presses_again_after_a_refusal(bool fromDetails)
    {
        Zembos("1", Zembo(1, 0), Zembo(2, 1));
        var list = OpenList(2);
        // The refusal is delayed so that the disabled state can be seen before the answer enables
        // the button again.
        Server.Reply("game:setUsingZembo", new CannedReply(200, Envelope.Refused("refused", "SD004"), Delay: TimeSpan.FromMilliseconds(300)));
        Button use;
        if (fromDetails)
        {
            Items(list)[1].OnDetailsBtn();
            use = HubUi.Panel<NFT_ZembosDetails>()!.UseBtn!;
        }
        else use = Items(list)[1].UseBtn!;
        Assert.True(use.Interactable);

        Click(use);
        Assert.False(use.Interactable);
        RunUntil(() => use.Interactable, "the refusal");

        Assert.Equal(1, Server.Count("game:setUsingZembo"));
        Assert.True(HubUi.Shown(use));
    }

    [Fact]
    public void Use_from_the_details_redraws_them_and_rebuilds_the_open_list()
    {
        Zembos("1", Zembo(1, 0), Zembo(2, 1));
        Server.ReplyOk("game:setUsingZembo", "\"ok\"");
        var list = OpenList(2);
        // Items returns a new array, so this keeps the old item objects for comparison after the
        // rebuild.
        var before = Items(list);
        Items(list)[1].OnDetailsBtn();
        var details = HubUi.Panel<NFT_ZembosDetails>()!;
        Click(details.UseBtn);
        // The button disappears once the shown Zembo is the one in use, so its hiding marks the
        // handled answer. The list is checked one frame later.
        RunUntil(() => !HubUi.Shown(details.UseBtn), "the use answer");
        Host.Step();
        Assert.DoesNotContain(Items(list), before.Contains);
        Assert.Equal([true, false], Items(list).Select(i => HubUi.Shown(i.UseBtn)));
    }

    /// <summary>
    /// The shown Zembo's type decides first: type 1 leads to the community. For type 0 the rest of
    /// the list counts: owning another of type 1 opens nothing, and having only type 0 opens the
    /// shop.
    /// </summary>
    [Theory]
    [InlineData(1, "", "discord")]
    [InlineData(0, "1", "nothing")]
    [InlineData(0, "0", "shop")]
    public void Gain_more_leads_to_the_community_the_shop_or_nowhere(int shownType, string otherType, string opens)
    {
        var others = otherType.Length == 0 ? [] : new[] { Zembo(2, long.Parse(otherType)) };
        Zembos("1", [Zembo(1, shownType), .. others]);
        var list = OpenList(1 + others.Length);
        Items(list)[0].OnDetailsBtn();
        var details = HubUi.Panel<NFT_ZembosDetails>()!;

        Click(details.GainMoreBtn);

        // Each check compares two booleans, so it also fails when a target opens in a case that
        // should not open it. For "nothing" both sides must be false.
        Assert.Equal(opens == "discord", Opener.Opened.Count == 1);
        Assert.Equal(opens == "shop", HubUi.Panel<NFT_Buy>() != null);
    }

    [Fact]
    public void Level_health_and_stamina_buttons_open_the_tips_renewal_and_potion_panels()
    {
        Zembos("1", Zembo(1, 0));
        Server.ReplyOk("product:list", "[]");
        var list = OpenList(1);
        Items(list)[0].OnDetailsBtn();
        var details = HubUi.Panel<NFT_ZembosDetails>()!;

        Click(details.UpBtns[0]);
        var tips = HubUi.Panel<NFT_QuestionMarkTips>()!;
        Assert.Equal(("TIPS", "coming soon..."), (tips.TitelText!.Value, tips.ContextText!.Value));
        Assert.False(HubUi.Shown(tips.FuncBtn));
        // The tips are closed and a frame is run before the other buttons are tried, so the panels
        // that follow are not opened on top of them.
        tips.Close();
        Host.Step();

        details.OnHealthBtn();
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_Renew>()));
        details.OnStaminaBtn();
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_BuyStamina>()));
    }

    [Fact]
    public void Esc_closes_the_details_first_and_then_the_list()
    {
        Zembos("1", Zembo(1, 0));
        var list = OpenList(1);
        Items(list)[0].OnDetailsBtn();
        var details = HubUi.Panel<NFT_ZembosDetails>()!;

        Host.PressKey(Key.Escape);
        Assert.True(details.IsDestroyed);
        // The list is checked between the two presses; one press that closed both panels would
        // otherwise go unnoticed.
        Assert.False(list.IsDestroyed);
        Host.PressKey(Key.Escape);
        Host.Step();
        Assert.True(list.IsDestroyed);
    }

    /// <summary>
    /// A call can fail in two ways: an HTTP error gives the general text, while a refusal inside a
    /// normal reply gives a text made from the server's code and message.
    /// </summary>
    public static TheoryData<CannedReply, string> FailedStaminaReads => new()
    {
        { new CannedReply(500, ""), PlayerTexts.NotRead },
        { CannedReply.Ok(Envelope.Refused("busy", "SD009")), PlayerTexts.Refusal("SD009", "busy") },
    };

    [Theory]
    [MemberData(nameof(FailedStaminaReads))]
    public void A_stamina_now_that_cannot_be_read_shows_as_unknown_with_RETRY_rather_than_the_maximum_over_an_empty_bar(CannedReply failure, string said)
    {
        Zembos("1", Zembo(1, 0));
        var list = OpenList(1);
        // Set after the list is open, so the list loads normally and the failure meets the read
        // that the details make.
        Server.Reply("game:stamina", failure);
        Click(Items(list)[0].DetailsBtn);
        var details = HubUi.Panel<NFT_ZembosDetails>()!;
        // Found in the panel rather than through its field, so a panel without a status line fails here.
        var status = details.SceneObject.GetComponentInChildren<NftStatus>();
        Assert.NotNull(status);
        RunUntil(() => status.CanRetry, "the failure");
        Assert.Equal(said, status.Shown);
        // An unknown amount shows as a dash. The maximum alone would look like the display of a
        // Zembo not in use.
        Assert.Equal("-", details.StaminaTexts[0]!.Value);
        Assert.Equal(0f, details.StaminaBars[0]!.FillAmount);

        Server.ReplyOk("game:stamina", "9");
        Click(status.RetryBtn);
        // 9 of the maximum 10 must appear in both the number and the bar, and the status line must
        // clear itself and withdraw RETRY.
        RunUntil(() => details.StaminaTexts[0]!.Value == "9/10", "the stamina after RETRY");
        Assert.Equal(0.9f, details.StaminaBars[0]!.FillAmount, 3);
        Assert.Equal("", status.Shown);
        Assert.False(status.CanRetry);
    }

    /// <summary>
    /// The last value is how many list requests the server should have seen by the time of the
    /// failure. The id is read first, so its failure stops the sequence at 0.
    /// </summary>
    public static TheoryData<string, CannedReply, string, int> FailedReads => new()
    {
        // The in-use id failing asks for no list.
        { "game:getUsingZembo", new CannedReply(500, ""), PlayerTexts.NotRead, 0 },
        { "nfts:myZembos", new CannedReply(500, ""), PlayerTexts.NotRead, 1 },
        { "nfts:myZembos", CannedReply.Ok(Envelope.Refused("busy", "SD009")), PlayerTexts.Refusal("SD009", "busy"), 1 },
    };

    [Theory]
    [MemberData(nameof(FailedReads))]
    public void A_list_that_cannot_be_read_says_so_instead_of_an_empty_list_and_RETRY_reads_it_again(string call, CannedReply failure, string said, int listsAsked)
    {
        Server.ReplyOk("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Server.ReplyOk("game:stamina", "5");
        Zembos("1", Zembo(1, 0));
        // Must follow Zembos, whose good reply for this call it replaces.
        Server.Reply(call, failure);
        var list = NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path)!;
        // Found in the panel rather than through its field, so a panel without a status line fails here.
        var status = list.SceneObject.GetComponentInChildren<NftStatus>();
        Assert.NotNull(status);
        // Checked before any frame is run: the panel must say that it is reading from the moment
        // it opens, not look like an empty list.
        Assert.Equal(NFT_ZembosList.ReadingZembos, status.Shown);
        RunUntil(() => status.CanRetry, "the failure");
        Assert.Equal(said, status.Shown);
        Assert.Empty(Items(list));
        Assert.Equal(listsAsked, Server.Count("nfts:myZembos"));

        // Puts the good replies back before the press, because RETRY sends the reads again.
        Zembos("1", Zembo(1, 0));
        Click(status.RetryBtn);
        RunUntil(() => Items(list).Length == 1, "the items after RETRY");
        Assert.Equal("", status.Shown);
        Assert.False(status.CanRetry);
    }
}

/// <summary>
/// Runs the same panels against the reference server, so the data comes from its own answers and
/// not from scripted JSON. NewPlayer comes first in these tests, as the list and the calls need a
/// player.
/// </summary>
public sealed class ZemboListServerTests(ReferenceServerFixture fixture) : HubServerTest(fixture)
{
    [Fact]
    public void A_new_player_lists_the_starter_in_use_and_its_details_show_full_stamina_and_health()
    {
        NewPlayer();
        var list = NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path)!;
        RunUntil(() => list.AbilityListRoot!.Children.Any(c => c.ActiveSelf), "the starter");
        var item = list.AbilityListRoot!.Children.First(c => c.ActiveSelf).GetComponent<NFT_ZembosItem>()!;
        Assert.False(HubUi.Shown(item.UseBtn));
        // Two hex digits for each of the 13 layers.
        Assert.Equal(26, item.Data!.avatar!.Length);
        Assert.NotNull(item.Zembo!.Icon!.Images[1]!.Sprite);

        Click(item.DetailsBtn);
        var details = HubUi.Panel<NFT_ZembosDetails>()!;
        RunUntil(() => details.StaminaBars[0]!.FillAmount > 0, "the stamina");
        Assert.Equal(1f, details.StaminaBars[0]!.FillAmount, 3);
        // Health runs down with time from its start, so a new Zembo may already be slightly below
        // 1 when the panel reads it.
        Assert.InRange(details.HealthBars[0]!.FillAmount, 0.999f, 1f);
        Assert.Equal("10~30", details.EfficiencyTexts[0]!.Value);
    }

    [Fact]
    public void After_a_stamina_potion_the_details_behind_it_show_the_Zembo_full_again()
    {
        NewPlayer();
        // Spends some stamina before the details are opened. With a full bar the effect of the
        // potion could not be told from no effect.
        var earned = Call<GameEarnedCalculationResult>(done => NFT.API.Game.Instance.Game_EarnedCalculation(done, null));
        Assert.True(earned.success, earned.msg);
        var list = NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path)!;
        RunUntil(() => list.AbilityListRoot!.Children.Any(c => c.ActiveSelf), "the starter");
        Click(list.AbilityListRoot!.Children.First(c => c.ActiveSelf).GetComponent<NFT_ZembosItem>()!.DetailsBtn);
        var details = HubUi.Panel<NFT_ZembosDetails>()!;
        RunUntil(() => details.StaminaBars[0]!.FillAmount > 0, "the stamina");
        Assert.InRange(details.StaminaBars[0]!.FillAmount, 0f, 0.99f); // a level played took some
        Assert.StartsWith("Full again in about", details.StaminaTimerText!.Value);

        Click(details.StaminaBtns[0]);
        var potion = HubUi.Panel<NFT_BuyStamina>()!;
        // The panel gets its product from the server, and the purchase needs it, so BUY is pressed
        // only after it has arrived.
        RunUntil(() => potion.Product != null, "the stamina potion");
        Click(potion.BuyBtn);
        HubUi.Confirm(Host, "Buy Potion Of Stamina for");
        RunUntil(() => potion.IsDestroyed, "the purchase");

        // The details were neither closed nor paged, so the new values can only come from a read
        // they start themselves after the purchase. Text and bar are awaited together, so a
        // half-updated panel doesn't pass.
        RunUntil(() => details.StaminaTimerText!.Value == StaminaTimer.Full && details.StaminaBars[0]!.FillAmount > 0.99f, "the details to read the Zembo again");
        Assert.True(HubUi.Shown(details));
    }
}
