/*
 * Tests the panels that sell or give things: the Zembo shop, the stamina and health potion panels,
 * and the gift. With scripted replies, a test sets the Zembos and products, opens a panel, waits
 * until its reads have filled it, presses its button and answers the confirmation question. It
 * then checks the requests counted by the server, the message shown and whether the panel closed.
 * The server class runs the main purchases and the gift for a new player against the reference
 * server, and checks what the player owns afterwards.
 */
using NFT.API;
using Zembo.Engine.Resources;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.ServerClient;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

public sealed class ShopPanelsFakeTests : HubFakeTest
{
    /// <summary>
    /// Captures log output for the length of a test; the order test waits on a logged line to know
    /// that the purchase has been answered.
    /// </summary>
    private readonly LogCapture _log = new();

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Three dollar signs make three braces the mark of an inserted value, so the JSON may end in
    /// two plain closing braces right after tokenId. The defaults give a price of 10 and token 900,
    /// which tests quote back as "Zembo #900 for 10 USDC".
    /// </summary>
    private static string Product(string id, string name, long category, string price = "10", long tokenId = 900) =>
        $$$"""{"productId":"{{{id}}}","productName":"{{{name}}}","category":{{{category}}},"price":"{{{price}}}","properties":{"propsId":5,"efficiency":[30,60],"health":60,"stamina":20,"avatar":"","tokenId":{{{tokenId}}}}}""";

    /// <summary>
    /// Sets the whole list at once, in the order given; called with nothing it scripts an empty
    /// list.
    /// </summary>
    private void Products(params string[] products) => Server.ReplyOk("product:list", "[" + string.Join(",", products) + "]");

    [Fact]
    public void The_shop_offers_the_first_Zembo_product_beside_the_Zembo_in_use_and_keeps_it_when_none_comes()
    {
        Server.ReplyOk("sys:resourcesUrls", """{"images":{"zembo":"http://127.0.0.1:1/none","props":""}}""");
        Zembos("1", Zembo(1, 0, avatar: "0303"));
        // The potion comes first and two Zembos follow, so the offer has to skip product 1 and
        // then take 7, not 8.
        Products(Product("1", "Potion Of Stamina", 1, "0.5"), Product("7", "Zembo", 2, "10", 901), Product("8", "Zembo", 2, "20", 902));
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        // Before any reply the price is a dash, which the wait below relies on to tell when the
        // offer has landed.
        Assert.Equal("-", shop.PriceText!.Value);
        RunUntil(() => shop.PriceText!.Value != "-" && shop.last!.TokenText!.Value == "#1", "the offer and the Zembo in use");

        Assert.Equal("$10", shop.PriceText!.Value);
        Assert.Equal("7", shop.Product!.productId);
        Assert.Equal(["#901", "30~60", "60", "20"], new[] { shop.next!.TokenText!.Value, shop.next.EfficiencyText!.Value, shop.next.HealthText!.Value, shop.next.StaminaText!.Value });
        Assert.True(HubUi.Shown(shop.next.AdvTag));

        // The second list holds no Zembo. The count only shows that the request arrived, so the
        // test also waits for the answer to be handled before checking that the old $10 still
        // stands.
        Products(Product("1", "Potion Of Stamina", 1, "0.5"));
        shop.Show();
        RunUntil(() => Server.Count("product:list") == 2, "the second offer");
        RunUntilAnswered();
        Assert.Equal("$10", shop.PriceText.Value);
    }

    /// <summary>
    /// The success line ends in the order id from the reply, and the failure line in the server's
    /// refusal message.
    /// </summary>
    [Theory]
    [InlineData(true, "购买完成:ORD-1")]
    [InlineData(false, "购买失败：not enough USDC")]
    public void An_order_is_asked_first_and_logged_and_a_bought_Zembo_closes_the_shop_and_is_named(bool success, string line)
    {
        Zembos("1", Zembo(1, 0));
        Products(Product("7", "Zembo", 2));
        if (success) Server.ReplyOk("product:buy", """{"orderId":"ORD-1"}""");
        else Server.ReplyRefused("product:buy", "SD060", "not enough USDC");
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        RunUntil(() => shop.Product != null, "the offer");

        Click(shop.BuyBtn);
        // The press alone must only bring up the question; the order goes out after the
        // confirmation.
        Assert.Equal(0, Server.Count("product:buy"));
        HubUi.Confirm(Host, "Zembo #900 for 10 USDC");
        RunUntil(() => _log.Contains(line), "the order's log line");
        Host.Step();

        Assert.True(_log.IndexOf("开始购买") < _log.IndexOf(line));
        Assert.Contains(Server.Seen, s => s.RawUrl.EndsWith("product:buy?productId=7"));
        // Both sides are negated, so a bought Zembo must have the shop closing and a refused order
        // must leave it open.
        Assert.Equal(!success, !shop.SceneObject.IsDestroying);
        var tips = HubUi.Panel<NFT_QuestionMarkTips>()!;
        // The refusal is shown as a sentence: the server's "not enough USDC" gains a capital and a
        // full stop.
        Assert.Equal(success ? "Zembo #900 is yours. Find it in your Zembo list." : "Not enough USDC.", tips.ContextText!.Value);
        // A refused order is no matter for the community: no JOIN DISCORD under its message.
        Assert.False(HubUi.Shown(tips.FuncBtn));
    }

    [Fact]
    public void An_offer_minted_on_purchase_shows_no_number_rather_than_the_products_id()
    {
        Zembos("1", Zembo(1, 0));
        // Token 0 marks an offer that has no number yet. The card, the question and the final
        // message must then speak of a new Zembo, and neither "#0" nor the product id 3 may
        // appear.
        Products(Product("3", "Zembo", 2, "10", tokenId: 0));
        Server.ReplyOk("product:buy", """{"orderId":"ORD-3"}""");
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        RunUntil(() => shop.Product != null && shop.next!.TokenText!.Value.Length > 0, "the offer");

        Assert.Equal(NFT_Buy.NewZembo, shop.next!.TokenText!.Value);
        Click(shop.BuyBtn);
        HubUi.Confirm(Host, "Buy a new Zembo for 10 USDC?");
        RunUntil(() => HubUi.Panel<NFT_QuestionMarkTips>() != null, "the purchase");

        Assert.Equal("A new Zembo is yours. Find it in your Zembo list.", HubUi.Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
    }

    [Fact]
    public void Cancelling_the_question_buys_nothing()
    {
        Zembos("1", Zembo(1, 0));
        Products(Product("7", "Zembo", 2));
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        RunUntil(() => shop.Product != null, "the offer");

        Click(shop.BuyBtn);
        Click(HubUi.Panel<NFT_Confirm>()!.CancelBtn);
        // A request that should not happen cannot be waited for, so the test gives it a short time
        // to show up before counting.
        RunFor(0.2);

        Assert.Equal(0, Server.Count("product:buy"));
        Assert.True(HubUi.Shown(shop));
    }

    [Fact]
    public void A_second_press_while_a_purchase_is_on_its_way_buys_nothing_more()
    {
        Zembos("1", Zembo(1, 0));
        Products(Product("1", "Potion Of Stamina", 1), Product("7", "Zembo", 2));
        // The delay holds both orders open while the second presses are made. The refusal keeps
        // the panels from closing, so they can be pressed again after the answers.
        Server.Reply("product:buy", new CannedReply(200, Envelope.Refused("not enough USDC", "SD060"), Delay: TimeSpan.FromMilliseconds(300)));
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        var stamina = NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path)!;
        RunUntil(() => shop.Product != null && stamina.Product != null, "the products");

        // Calls the handler directly instead of clicking, so the panel's own lock is tested and
        // not just the button being disabled.
        shop.OnCLAIMBtn();
        HubUi.Confirm(Host, "10 USDC");
        shop.OnCLAIMBtn();
        stamina.OnBuyBtn();
        HubUi.Confirm(Host, "Potion Of Stamina");
        stamina.OnBuyBtn();
        Assert.True(shop.IsLocked && stamina.IsLocked);
        Assert.False(shop.BuyBtn!.Interactable || stamina.BuyBtn!.Interactable);
        // A press on a locked panel must not even open a question, let alone send an order.
        Assert.Null(HubUi.Panel<NFT_Confirm>());
        RunUntil(() => !shop.IsLocked && !stamina.IsLocked, "both answers");

        // One order from each panel, as each keeps its own lock: the shop's pending order does not
        // stop the stamina potion from being bought.
        Assert.Equal(2, Server.Count("product:buy"));
        Assert.True(shop.BuyBtn.Interactable && stamina.BuyBtn!.Interactable);
        // The lock must end with the answer, even a refusal; otherwise the panel could not be used
        // again until it was reopened.
        stamina.OnBuyBtn();
        HubUi.Confirm(Host, "Potion Of Stamina");
        RunUntil(() => Server.Count("product:buy") == 3, "a press after the answer");
    }

    [Fact]
    public void Closing_the_shop_shows_the_buy_tips_whose_join_opens_the_community_panel()
    {
        Products();
        Zembos("1");
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        Click(shop.CloseBtn);
        Assert.True(shop.SceneObject.IsDestroying);
        var tips = HubUi.Panel<NFT_BuyTips>()!;
        Assert.True(HubUi.Shown(tips));
        Click(tips.JoinBtn);
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_Community>()));
        // Joining opens the community panel on top and leaves the tips as they were.
        Assert.True(HubUi.Shown(tips));
    }

    [Theory]
    [InlineData(NFT_BuyStamina.Path, "BuyBtn")]
    [InlineData(NFT_Renew.Path, "RenewBtn")]
    public void A_potion_panels_price_button_blurb_and_Zembo_card_each_have_their_own_place(string path, string button)
    {
        var panel = UIRoot.Instance.LoadUI<Zembo.Engine.Core.Component>(path)!.SceneObject;
        var window = panel.Find("Panel")!;
        // Find gives null for a name the panel lacks, and OfType drops it, so one list of names
        // serves both panels.
        var parts = new[] { "Blurb", "PriceText", button, "Zembo" }.Select(window.Find).OfType<Zembo.Engine.Core.SceneObject>()
            .Select(o => (o.Name, Box: Support.UiBox.Of(Host.World, o))).ToList();
        // Without this minimum, renamed or missing parts would leave no pairs to compare and the
        // test would pass without checking anything.
        Assert.True(parts.Count >= 3, string.Join(", ", parts.Select(p => p.Name)));

        // Ordering by name takes each pair once and never compares a part with itself; four parts
        // give six comparisons.
        foreach (var a in parts)
            foreach (var b in parts.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
                Assert.False(a.Box.Overlaps(b.Box), $"{a.Name} and {b.Name} overlap in {path}");
    }

    [Fact]
    public void Potions_are_found_by_their_exact_name_only()
    {
        // One name differs only in case, the other only by a trailing space. Neither may match, so
        // both panels stay without a product and their buttons order nothing.
        Products(Product("1", "potion of stamina", 1), Product("2", "Potion Of Health ", 1));
        var stamina = NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path)!;
        var renew = NftPanels.Open<NFT_Renew>(NFT_Renew.Path)!;
        RunUntil(() => Server.Count("product:list") == 2, "the product lists");
        RunUntilAnswered("the product lists");

        Click(stamina.BuyBtn);
        renew.OnRenewBtn();
        RunUntilAnswered();
        Assert.Equal(0, Server.Count("product:buy"));
    }

    [Fact]
    public void A_bought_potion_closes_its_panel_and_a_refused_one_shows_the_servers_message()
    {
        Products(Product("1", "Potion Of Stamina", 1), Product("2", "Potion Of Health", 1));
        // Kept until the refusal is set further down, so the stamina purchase succeeds and the
        // health one fails within the same test.
        Server.ReplyOk("product:buy", """{"orderId":"ORD-2"}""");
        var stamina = NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path)!;
        RunUntil(() => stamina.Product != null, "the stamina potion");
        Assert.Equal("$10", stamina.PriceText!.Value);
        Click(stamina.BuyBtn);
        HubUi.Confirm(Host, "Buy Potion Of Stamina for 10 USDC?");
        RunUntil(() => stamina.SceneObject.IsDestroyed, "the purchase");
        Assert.Equal("Potion Of Stamina bought: your Zembo's stamina is full again.", HubUi.Panel<NFT_Toast>()!.Message);

        Zembos("1", Zembo(1, 0));
        Server.ReplyRefused("product:buy", "SD060", "not enough USDC");
        var renew = NftPanels.Open<NFT_Renew>(NFT_Renew.Path)!;
        RunUntil(() => renew.Product != null && renew.Zembo!.TokenText!.Value == "#1", "the health potion and the Zembo in use");
        Click(renew.RenewBtn);
        HubUi.Confirm(Host, "Potion Of Health");
        RunUntil(() => HubUi.Panel<NFT_QuestionMarkTips>() != null, "the tips panel");

        var tips = HubUi.Panel<NFT_QuestionMarkTips>()!;
        Assert.Equal(("", "Not enough USDC."), (tips.TitelText!.Value, tips.ContextText!.Value));
        // Unlike the Zembo shop, this panel leaves the extra button visible under a refusal.
        Assert.True(HubUi.Shown(tips.FuncBtn));
        Assert.True(HubUi.Shown(renew));
        Assert.Equal("productId=2", Server.Seen.Last(s => s.RawUrl.Contains("product:buy")).RawUrl.Split('?')[1]);
    }

    /// <summary>
    /// Pairs a panel with the one read that fails. The shop appears twice because its card needs
    /// both the id of the Zembo in use and the list that holds its figures.
    /// </summary>
    public static TheoryData<string, string> UnreadCards => new()
    {
        { NFT_Buy.Path, "game:getUsingZembo" },
        { NFT_Buy.Path, "nfts:myZembos" },
        { NFT_Renew.Path, "game:getUsingZembo" },
        { NFT_Gift.Path, "nfts:myZembos" },
    };

    [Theory]
    [MemberData(nameof(UnreadCards))]
    public void A_Zembo_in_use_that_cannot_be_read_leaves_its_card_showing_no_figures_rather_than_zeros(string path, string failing)
    {
        Zembos("1", Zembo(1, 0));
        Products(Product("2", "Potion Of Health", 1, "0.5"), Product("7", "Zembo", 2, "10", 901));
        // Set after the good replies, so it replaces just the named call and the other reads still
        // succeed.
        Server.Reply(failing, new CannedReply(500, ""));
        NFT_ZembosCard? card = path switch
        {
            NFT_Buy.Path => NftPanels.Open<NFT_Buy>(path)!.last,
            NFT_Renew.Path => NftPanels.Open<NFT_Renew>(path)!.Zembo,
            _ => NftPanels.Open<NFT_Gift>(path)!.Zembos,
        };
        RunUntil(() => Server.Count(failing) == 1, "the failing read");
        RunUntilAnswered();

        Assert.NotNull(card);
        // A dash means "not known"; a zero would look like a Zembo with no health or stamina left.
        Assert.Equal(["-", "-", "-", "-"], new[] { card.TokenText!.Value, card.EfficiencyText!.Value, card.HealthText!.Value, card.StaminaText!.Value });
        Assert.False(HubUi.Shown(card.Icon));
    }

    [Fact]
    public void The_gift_shows_the_Zembo_in_use_and_a_second_claim_sends_no_second_offer()
    {
        Zembos("1", Zembo(1, 0));
        Server.ReplyOk("tasks:list", "[]");
        var gift = NftPanels.Open<NFT_Gift>(NFT_Gift.Path)!;
        RunUntil(() => gift.Zembos!.TokenText!.Value == "#1", "the Zembo in use");
        // The slow reply leaves time for both clicks before the first answer arrives; a single
        // counted read shows that the second was ignored.
        Server.Reply("tasks:list", new CannedReply(200, Envelope.Ok("[]"), Delay: TimeSpan.FromMilliseconds(200)));

        Click(gift.CLAIMBtn);
        Click(gift.CLAIMBtn);
        RunUntil(() => gift.IsDestroyed, "the gift to close");

        Assert.Equal(1, Server.Count("tasks:list"));
        // An empty task list offers no sign-in, but the gift still has to close.
        Assert.Null(HubUi.Panel<NFT_SignIn>());
    }
}

public sealed class ShopPanelsServerTests(ReferenceServerFixture fixture) : HubServerTest(fixture)
{
    [Fact]
    public void A_new_player_sees_the_shops_Zembo_offer_and_buys_a_health_potion_with_the_starting_USDC()
    {
        NewPlayer();
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        // The placeholder is a single dash, so a text longer than one character means the real
        // token number has arrived.
        RunUntil(() => shop.PriceText!.Value != "-" && shop.last!.TokenText!.Value.Length > 1, "the offer");
        Assert.Equal("$10", shop.PriceText!.Value);
        Assert.Equal(NFT_Buy.NewZembo, shop.next!.TokenText!.Value);
        shop.Close();

        var renew = NftPanels.Open<NFT_Renew>(NFT_Renew.Path)!;
        RunUntil(() => renew.Product != null && renew.Zembo!.TokenText!.Value.Length > 1, "the health potion and the Zembo in use");
        Assert.StartsWith("$", renew.PriceText!.Value);
        Click(renew.RenewBtn);
        HubUi.Confirm(Host, "Potion Of Health for");
        RunUntil(() => renew.IsDestroyed, "the purchase");
        // A potion that was bought brings up no tips panel; one here would mean the server had
        // refused the order.
        Assert.Null(HubUi.Panel<NFT_QuestionMarkTips>());
    }

    [Fact]
    public void The_shop_Zembo_bought_carries_the_layers_its_offer_card_was_drawn_from()
    {
        NewPlayer();
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        RunUntil(() => shop.Product != null, "the offer");
        // The avatar is the string the offer card is drawn from; it is kept so that it can be
        // compared with the Zembo the server actually creates.
        var offered = NFT_Buy.Preview(shop.Product!).avatar ?? "";
        var layers = NFT_ZembosImage.CovertAvatar(offered);
        Assert.Equal(26, offered.Length);
        // Layers are numbered from 1 while the array starts at 0. A layer without a loadable
        // sprite would leave a gap in the drawn Zembo, and the message names which one.
        for (var i = 0; i < layers.Length; i++)
            Assert.True(Host.World.Resources.Load<Sprite>(ZemboLayerSprites.PathOf(i + 1, layers[i])) != null, $"layer {i + 1}, sprite {layers[i]}");

        var bought = false;
        // Orders through the API, without panel or question. A refusal leaves the flag false, so
        // the wait below fails instead of passing quietly.
        Shop.Instance.Shop_ProductBuy(shop.Product!.productId!, r => bought = r?.success == true, null);
        RunUntil(() => bought, "the order");
        var mine = Call<NFTSMyZembosResult>(done => NFTS.Instance.NFTS_MyZembos(done, null));

        // Single requires exactly one Zembo of type 1, so the player's starting Zembo must be of
        // another type for the bought one to be found.
        Assert.Equal(offered, Assert.Single(mine.data!, z => z.type == 1).avatar);
    }

    [Fact]
    public void A_Zembo_bought_through_the_question_joins_the_list_and_the_one_in_use_stays_as_the_question_says()
    {
        NewPlayer();
        var before = Call<GameGetUsingZemboResult>(done => NFT.API.Game.Instance.Game_GetUsingZembo(done, null)).data;
        var shop = NftPanels.Open<NFT_Buy>(NFT_Buy.Path)!;
        RunUntil(() => shop.Product != null, "the offer");

        Click(shop.BuyBtn);
        HubUi.Confirm(Host, NFT_Buy.JoinsYourZembos);
        RunUntil(() => shop.IsDestroyed, "the purchase");

        var mine = Call<NFTSMyZembosResult>(done => NFTS.Instance.NFTS_MyZembos(done, null));
        // The starting Zembo and the bought one.
        Assert.Equal(2, mine.data!.Count);
        // Guards the comparison below: two empty ids would be equal and prove nothing.
        Assert.False(string.IsNullOrEmpty(before));
        Assert.Equal(before, Call<GameGetUsingZemboResult>(done => NFT.API.Game.Instance.Game_GetUsingZembo(done, null)).data);
    }

    [Fact]
    public void Claiming_the_gift_of_a_new_player_offers_the_first_sign_in_and_closes_the_gift()
    {
        NewPlayer();
        var gift = NftPanels.Open<NFT_Gift>(NFT_Gift.Path)!;
        RunUntil(() => gift.Zembos!.TokenText!.Value.Length > 1, "the Zembo in use");
        Click(gift.CLAIMBtn);
        RunUntil(() => gift.IsDestroyed, "the gift to close");
        // Here the real task list has day one due, so the sign-in must already be showing when the
        // gift is gone.
        Assert.True(HubUi.Shown(HubUi.Panel<NFT_SignIn>()));
    }
}
