/*
 * Checks the hub `NFT_Main`: its balance pill, account line, avatar, buttons and stamina text. One
 * class plays a newly registered player against the reference server, the other feeds canned
 * replies for records that server would not give. Showing the hub starts its requests, so canned
 * replies must be set before it is shown. Replies arrive in real time: a test waits for a visible
 * sign or a request count, then for outstanding answers, before it asserts that something is
 * absent.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.State;
using Zembo.Game.Tests.ServerClient;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

public sealed class NftMainServerTests(ReferenceServerFixture fixture) : HubServerTest(fixture)
{
    /// <summary>
    /// Shows the whole menu and leaves it to decide whether the hub appears. The hub is returned
    /// even when hidden, so a test can assert that it is.
    /// </summary>
    private NFT_Main ShowMenu()
    {
        var menu = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!;
        menu.Show();
        return menu.NFT_Main!;
    }

    [Fact]
    public void A_player_who_is_not_logged_in_never_sees_the_hub()
    {
        var hub = ShowMenu();
        Host.Run(3);
        Assert.False(HubUi.Shown(hub));
    }

    [Fact]
    public void A_new_player_sees_balance_avatar_and_shop_but_no_energy_for_the_free_starter()
    {
        NewPlayer();
        var hub = ShowMenu();
        Assert.True(HubUi.Shown(hub));
        // Until the server has said, the pill says it does not know: never a $0 the player may not hold.
        Assert.Equal("$-", hub.BlanceText!.Value);

        // Avatar, shop button and balance are awaited together, and then the remaining answers,
        // because the missing energy button proves nothing while a reply could still show it.
        RunUntil(() => HubUi.Shown(hub.HeadIcon) && HubUi.Shown(hub.PurchaseBtn) && hub.BlanceText.Value != "$-", "the hub refresh");
        RunUntilAnswered();

        Assert.Equal("$0.000", hub.BlanceText.Value);
        // The new player's USDC shows beside the pill's ZUQ value instead of seeming lost.
        Assert.Equal("Spending account: 100 USDC · 0 ZUQ", hub.SpendingText!.Value);
        Assert.NotNull(hub.HeadIcon!.Sprite);
        Assert.False(HubUi.Shown(hub.EnergyBtn));
        Assert.Same(hub, NFT_Main.Instance);
    }

    /// <summary>
    /// The ways money moves in the test below, each made on its own panel opened over the hub.
    /// </summary>
    public enum MoneyMove { SignIn, HealthPotion, Zembo, Exchange, Transfer }

    [Theory]
    [InlineData(MoneyMove.SignIn)]
    [InlineData(MoneyMove.HealthPotion)]
    [InlineData(MoneyMove.Zembo)]
    [InlineData(MoneyMove.Exchange)]
    [InlineData(MoneyMove.Transfer)]
    public void The_bar_shows_the_new_balance_after_money_moves_on_a_screen_over_the_hub(MoneyMove move)
    {
        NewPlayer();
        var before = "Spending account: 100 USDC · 0 ZUQ";
        // The sign-in reward brings 100 ZUQ, which the exchange needs. The `SignIn` case must not
        // claim it beforehand, since claiming it is the move under test.
        if (move != MoneyMove.SignIn)
        {
            var signedIn = false;
            NFT.API.Tasks.Instance.Tasks_Do("1", r => signedIn = r?.success == true, null);
            RunUntil(() => signedIn, "the sign-in reward, for ZUQ to exchange");
            before = "Spending account: 100 USDC · 100 ZUQ";
        }
        var hub = ShowMenu();
        // Waits for the old balance to show first, so that a later change comes from the move and
        // not from the hub's first reading.
        RunUntil(() => hub.SpendingText!.Value == before, "the hub's balance");

        switch (move)
        {
            case MoneyMove.SignIn:
                var days = NftPanels.Open<NFT_SignIn>(NFT_SignIn.Path)!;
                RunUntilAnswered("the sign-in days");
                Click(days.SignInBtns[0]);
                break;
            case MoneyMove.HealthPotion:
                var renew = NftPanels.Open<NFT_Renew>(NFT_Renew.Path)!;
                RunUntil(() => renew.Product != null, "the potion");
                Click(renew.RenewBtn);
                HubUi.Confirm(Host, "Potion Of Health");
                break;
            case MoneyMove.Zembo:
                var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
                RunUntil(() => shop.Product != null, "the offer");
                Click(shop.BuyBtn);
                HubUi.Confirm(Host, "Zembo");
                break;
            case MoneyMove.Exchange:
                var trade = NftPanels.Open<NFT_Trade>(NFT_Trade.Path)!;
                RunUntil(() => trade.PendingAnswers == 0, "the trade's figures");
                trade.FormInput!.Text = "50";
                Click(trade.TradeBtn);
                break;
            case MoneyMove.Transfer:
                var transfer = NftPanels.Open<NFT_Transfer>(NFT_Transfer.Path)!;
                RunUntil(() => transfer.AvailableText!.Value == "100", "the transfer's balance");
                transfer.AmountInput!.Text = "20";
                Click(transfer.TranferBtn);
                var confirm = HubUi.Panel<NFT_TransferConfirm>()!;
                // The confirm button cannot be pressed until it becomes interactable, so the click
                // has to wait for that.
                RunUntil(() => confirm.ConfirmBtn!.Interactable, "the fee");
                Click(confirm.ConfirmBtn);
                break;
        }

        RunUntilAnswered("the move and what follows it");
        // The expected text is not fixed: the balances are read from the server after the move and
        // formatted by the hub's own `SpendingLine`. The inequality below makes sure money really
        // moved, as an unchanged balance would otherwise match the old line.
        var balances = Call<NFT.API.WithdrawAssetsBalanceResult>(done => NFT.API.Withdraw.Instance.Withdraw_AssetsBalance(done, null)).data!;
        var now = NFT_Main.SpendingLine(balances);
        Assert.NotEqual(before, now);
        RunUntil(() => hub.SpendingText!.Value == now, "the bar to show " + now + ", not " + hub.SpendingText!.Value);
        var zuq = balances.First(b => b.assetsType == "ZUQ").balance;
        // The pill is checked apart from the line, as the dollar value of the ZUQ entry alone.
        Assert.Equal("$" + Money.ZuqDollars(decimal.Parse(zuq, System.Globalization.CultureInfo.InvariantCulture)), hub.BlanceText!.Value);
    }

    [Fact]
    public void The_coin_text_follows_the_save_record_every_frame()
    {
        NewPlayer();
        var hub = ShowMenu();
        Host.Step();
        Assert.Equal("500", hub.GoldText!.Value);
        // The amount is written straight into the save record and the hub is not told; one frame
        // must be enough for the text to follow.
        User.Instance.Data.money = 1234;
        Host.Step();
        Assert.Equal("1234", hub.GoldText.Value);
    }

    [Fact]
    public void A_potion_paid_from_the_spending_account_shows_on_the_hub_at_once()
    {
        NewPlayer();
        var hub = ShowMenu();
        RunUntil(() => hub.SpendingText!.Value == "Spending account: 100 USDC · 0 ZUQ", "the hub's account line");

        var renew = NftPanels.Open<NFT_Renew>(NFT_Renew.Path)!;
        RunUntil(() => renew.Product != null && renew.Zembo!.TokenText!.Value.Length > 1, "the health potion and the Zembo in use");
        Click(renew.RenewBtn);
        HubUi.Confirm(Host, "Potion Of Health for");
        // The panel destroys itself once the purchase is through, so the balances read next
        // already include the payment.
        RunUntil(() => renew.IsDestroyed, "the purchase");
        var now = Call<NFT.API.WithdrawAssetsBalanceResult>(done => NFT.API.Withdraw.Instance.Withdraw_AssetsBalance(done, null));

        RunUntil(() => hub.SpendingText!.Value == NFT_Main.SpendingLine(now.data!), "the hub to read the balances again");
        // Rules out a pass in which nothing was paid and both readings simply agree.
        Assert.NotEqual("Spending account: 100 USDC · 0 ZUQ", hub.SpendingText!.Value);
    }

    [Fact]
    public void Hub_buttons_open_their_panels_and_the_community_link()
    {
        NewPlayer();
        var hub = ShowMenu();
        RunUntil(() => HubUi.Shown(hub.PurchaseBtn), "the shop button");

        Click(hub.SignInBtn);
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_SignIn>()));
        HubUi.Panel<NFT_SignIn>()!.Close();

        Click(hub.PurchaseBtn);
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_Buy>()));
        HubUi.Panel<NFT_Buy>()!.Close();
        // `OnEnergyBtn` is called directly, without the frame that `Click` runs first, so the
        // closed shop is given its frame here.
        Host.Step();

        // A player with only the free starter has no energy button on screen and `Click` would
        // fail on it, so the handler is called instead.
        hub.OnEnergyBtn();
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_BuyStamina>()));
        HubUi.Panel<NFT_BuyStamina>()!.Close();
        Host.Step();

        Click(hub.CommunityBtn);
        Assert.Equal([NFT.NFTConfig.Instance.discord], Opener.Opened);
    }
}

public sealed class NftMainFakeTests : HubFakeTest
{
    /// <summary>
    /// Sets the picture address and profile replies and shows the hub itself, not the menu. The
    /// balance and Zembo replies differ per test and must be set before this call.
    /// </summary>
    private NFT_Main ShowHub()
    {
        Server.ReplyOk("sys:resourcesUrls", $$$"""{"images":{"zembo":"{{{Server.ApiRoot}}}pictures","props":""}}""");
        Server.ReplyOk("user:profile", """{"avatar":"me.png"}""");
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.Show();
        return hub;
    }

    [Fact]
    public void A_hub_left_behind_in_a_replaced_world_is_not_the_one_refreshed()
    {
        var hub = ShowHub();
        Assert.Same(hub, NFT_Main.Find());
        var previous = World.Current;
        try
        {
            // Creating a host puts a new world in place of the current one, so `Find` must come
            // back empty although the old hub still exists. The `finally` block restores the old
            // world even if the assertion fails, because the rest of the test's life belongs to
            // it.
            _ = new Zembo.Engine.Hosting.HeadlessHost();
            Assert.Null(NFT_Main.Find());
        }
        finally
        {
            previous.MakeCurrent();
        }
    }

    /// <summary>
    /// 10000 ZUQ make a dollar: 123456 gives 12.3456, shown as $12.346, and 25000 gives $2.500. A
    /// second ZUQ entry is ignored in both texts. Without a ZUQ entry the pill reads a plain $0,
    /// trailing zeros are dropped from amounts in the line, and BNB alone leaves the line empty.
    /// </summary>
    [Theory]
    [InlineData("""[{"assetsType":"USDC","balance":"5"},{"assetsType":"ZUQ","balance":"123456"}]""", "$12.346", "Spending account: 5 USDC · 123456 ZUQ")]
    [InlineData("""[{"assetsType":"ZUQ","balance":"25000"},{"assetsType":"ZUQ","balance":"1"}]""", "$2.500", "Spending account: 25000 ZUQ")]
    [InlineData("""[{"assetsType":"USDC","balance":"100.000000"},{"assetsType":"ZUQ","balance":"0"}]""", "$0.000", "Spending account: 100 USDC · 0 ZUQ")]
    [InlineData("""[{"assetsType":"USDC","balance":"5"}]""", "$0", "Spending account: 5 USDC")]
    [InlineData("""[{"assetsType":"BNB","balance":"2"}]""", "$0", "")]
    public void The_pill_is_the_labelled_dollar_value_of_the_first_ZUQ_entry_and_the_line_below_says_what_the_account_holds(string balances, string shown, string line)
    {
        Server.ReplyOk("assets:balance", balances);
        Zembos("1", Zembo(1, 0));
        var hub = ShowHub();
        // Showing the hub asks for the Zembo list twice and for the balance once. The counts only
        // prove that the requests arrived, so their answers are awaited separately.
        RunUntil(() => Server.Count("assets:balance") == 1 && Server.Count("nfts:myZembos") == 2, "the refresh");
        RunUntilAnswered("the refresh's replies");
        Assert.Equal(shown, hub.BlanceText!.Value);
        Assert.Equal(NFT_Main.Caption, hub.BlanceCaption!.Value);
        Assert.Equal(line, hub.SpendingText!.Value);
    }

    /// <summary>
    /// From 5 to 20 there are 15 points missing, at 1.2 h each: 18 h. The maximum of 20 belongs to
    /// Zembo 2, the one in use; Zembo 1 keeps the default of 10.
    /// </summary>
    [Theory]
    [InlineData(5, 20, "Full again in about 18 h 0 min")]
    [InlineData(20, 20, "Stamina full")]
    public void The_hub_says_when_the_stamina_of_the_Zembo_in_use_is_full_again(long now, long max, string shown)
    {
        Server.ReplyOk("assets:balance", "[]");
        Zembos("2", Zembo(1, 0), Zembo(2, 1, stamina: max));
        Server.ReplyOk("game:stamina", now.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var hub = ShowHub();
        RunUntil(() => hub.StaminaTimerText!.Value.Length > 0, "the stamina");

        Assert.Equal(shown, hub.StaminaTimerText!.Value);
        Assert.True(HubUi.Shown(hub.EnergyBtn));
    }

    /// <summary>
    /// The player owns Zembo 1 of type 0 and Zembo 2 of type 1. Owning a type 1 Zembo hides the
    /// shop in all three rows. Energy shows only while that one is in use, and id 3, which is not
    /// in the list, counts as none.
    /// </summary>
    [Theory]
    [InlineData("1", false, false)]
    [InlineData("2", false, true)]
    [InlineData("3", false, false)]
    public void Shop_and_energy_buttons_follow_the_Zembos_and_the_one_in_use(string inUse, bool shop, bool energy)
    {
        Server.ReplyOk("assets:balance", "[]");
        Zembos(inUse, Zembo(1, 0), Zembo(2, 1));
        var hub = ShowHub();
        RunUntil(() => Server.Count("nfts:myZembos") == 2, "the two list requests");
        RunUntilAnswered("the two lists");
        Assert.Equal(shop, HubUi.Shown(hub.PurchaseBtn));
        Assert.Equal(energy, HubUi.Shown(hub.EnergyBtn));
    }

    [Fact]
    public void A_player_without_Zembos_sees_the_shop_and_no_energy_and_failures_hide_the_avatar()
    {
        Server.ReplyOk("assets:balance", "[]");
        Zembos("", []);
        // `ShowHub` is bypassed so that no picture address is set up. The avatar then stays hidden
        // and the profile is not even requested.
        var hub = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")!.NFT_Main!;
        hub.Show();
        RunUntil(() => HubUi.Shown(hub.PurchaseBtn), "the shop button");
        RunUntilAnswered();
        Assert.False(HubUi.Shown(hub.EnergyBtn));
        Assert.False(HubUi.Shown(hub.HeadIcon));
        Assert.Equal(0, Server.Count("user:profile"));
    }
}
