/*
 * Exercises the balance panel with its spending view, wallet view and Zembo previews, and the
 * panels its buttons open. Most tests register the three list replies with ReplyAll, open the
 * panel through OpenBalance, which waits until the rows are built, then press buttons and check
 * texts, the clipboard or how many requests the server saw. Replies must be registered before the
 * panel opens, because showing it sends the requests. Tests of refused or late answers open the
 * panel directly, since the rows OpenBalance waits for would not appear.
 */
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Startup;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The balance panel against canned replies: what each row and the total show, and what a refusal leaves.</summary>
public sealed class BalancePanelTests : FakeServerScreenTest
{
    /// <summary>
    /// The dollar values are set to disagree with the balances, so a test can tell which one was
    /// used: USDC carries "0" beside a balance of 7.5, and ZUQ carries "99" where its balance gives
    /// 12.3456.
    /// </summary>
    private const string Spending = """[{"assetsType":"USDC","balance":"7.5","free":"7","toUsd":"0"},{"assetsType":"ZUQ","balance":"123456","free":"100000","toUsd":"99"},{"assetsType":"BNB","balance":"2","free":"2","toUsd":"3.25"}]""";
    private const string OnChain = """[{"asset":"USDC","balance":"10","toUsd":"0"},{"asset":"ZUQ","balance":"25000","toUsd":"2.5"}]""";
    private const string OneZembo = """[{"id":5,"name":"Zippy","level":1,"quality":2}]""";

    /// <summary>
    /// Registers the answers to the three requests the panel makes when shown. The defaults give
    /// three spending rows, two wallet rows and no Zembo, which are the counts OpenBalance expects.
    /// </summary>
    private void ReplyAll(string spending = Spending, string onChain = OnChain, string zembos = "[]")
    {
        Server.Reply("assets:balance", Envelope.Ok(spending));
        Server.Reply("wallet:balance", Envelope.Ok(onChain));
        Server.Reply("nfts:myZembos", Envelope.Ok(zembos));
    }

    /// <summary>
    /// Waits in three stages: the requests have reached the server, the rows stand in the panel,
    /// and the remaining callbacks have run. The counts 3 and 2 match the default lists, so a test
    /// with other spending or wallet lists would time out here; the number of Zembos is passed in.
    /// </summary>
    private NFT_Blance OpenBalance(int zembos = 0)
    {
        var panel = Open<NFT_Blance>(NFT_Blance.Path);
        RunUntil(() => Server.Count("assets:balance") > 0 && Server.Count("wallet:balance") > 0 && Server.Count("nfts:myZembos") > 0, "the three requests");
        RunUntil(() => Rows(panel.AssetsListRoot).Count == 3 && Rows(panel.WalletListRoot).Count == 2 && Rows(panel.ZembosRoot).Count == zembos, "the rows");
        RunUntilAnswered("the balance panel's replies");
        return panel;
    }


    private static (string Name, string Free, string Usd) RowTexts(Zembo.Engine.Core.SceneObject row)
    {
        var item = row.GetComponent<NFT_AssetItem>()!;
        return (item.NameText!.Value, item.FreeText!.Value, item.toUsdText!.Value);
    }

    [Fact]
    public void Show_fills_both_views_with_the_dollar_values_of_each_rule()
    {
        ReplyAll();
        var panel = OpenBalance();

        // The middle text is the free amount, but the dollar value comes from the whole balance:
        // 123456 ZUQ / 10000 = 12.3456, where the free 100000 would give 10.
        Assert.Equal(
            [("USDC", "7", "≈$7.5"), ("ZUQ", "100000", "≈$12.34560000"), ("BNB", "2", "≈$3.25")],
            Rows(panel.AssetsListRoot).Select(RowTexts));
        // These two rows make up the total checked below: 10 for USDC plus 2.5 for ZUQ is 12.5.
        // The spending rows do not enter it.
        Assert.Equal([("USDC", "10", "≈$10"), ("ZUQ", "25000", "≈$2.5")], Rows(panel.WalletListRoot).Select(RowTexts));
        // USDC counts at its balance, everything else at the server's dollar value; ZUQ is not divided here.
        Assert.Equal("12.5", panel.BlanceText!.Value);
        // Seven characters, three dots and seven characters make the 17 checked next.
        Assert.Equal("0x52908...4169EE7", panel.AdressText!.Value);
        Assert.Equal(17, panel.AdressText.Value.Length);
        Assert.NotNull(Rows(panel.AssetsListRoot)[1].GetComponent<NFT_AssetItem>()!.Icon!.Sprite);
        Assert.False(panel.ZembosSection!.ActiveSelf);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// SetData also writes the value it worked out back into the item's toUsd, without the "≈$", so
    /// the data object no longer holds what the server sent. For ZUQ the server's figure is
    /// ignored, even when empty: a balance of 1 gives 0.00010000.
    /// </summary>
    [Theory]
    [InlineData("USDC", "7.5", "0", "≈$7.5", "7.5")]
    [InlineData("ZUQ", "123456", "99", "≈$12.34560000", "12.34560000")]
    [InlineData("ZUQ", "1", "", "≈$0.00010000", "0.00010000")]
    [InlineData("BNB", "2", "3.25", "≈$3.25", "3.25")]
    public void A_spending_row_values_USDC_at_its_balance_and_ZUQ_in_ten_thousandths(string asset, string balance, string toUsd, string shown, string keptToUsd)
    {
        var panel = Open<NFT_Blance>(NFT_Blance.Path);
        // The row is cloned from the panel's own template and filled by hand, so its rules are
        // tested without waiting for a list reply.
        var row = panel.AssetsListTemplate!.Clone(panel.AssetsListRoot!.SceneObject);
        row.SetActive(true);
        var item = new WithdrawAssetsBalanceData { assetsType = asset, balance = balance, free = "1", toUsd = toUsd };

        row.GetComponent<NFT_AssetItem>()!.SetData(item);

        Assert.Equal(shown, row.GetComponent<NFT_AssetItem>()!.toUsdText!.Value);
        Assert.Equal(keptToUsd, item.toUsd);
    }

    /// <summary>
    /// Open has already called Show once, so the second call puts two rounds of requests under way.
    /// Both answers are handled, and the lists must end with 3 and 2 rows, not 6 and 4.
    /// </summary>
    [Fact]
    public void A_second_Show_before_the_answers_rebuilds_the_lists_once()
    {
        ReplyAll();
        var panel = Open<NFT_Blance>(NFT_Blance.Path);
        panel.Show();
        RunUntil(() => Server.Count("assets:balance") == 2 && Server.Count("wallet:balance") == 2, "both rounds");
        RunUntilAnswered("both rounds' replies");

        Assert.Equal(3, Rows(panel.AssetsListRoot).Count);
        Assert.Equal(2, Rows(panel.WalletListRoot).Count);
    }

    /// <summary>
    /// Covers two kinds of failure: an envelope that says no, and a bare HTTP 500 whose body is not
    /// an envelope. Neither may raise a tip.
    /// </summary>
    [Fact]
    public void Refused_or_failed_answers_leave_their_parts_empty_and_the_total_unchanged()
    {
        Server.Reply("assets:balance", Envelope.Refused("token expired"));
        Server.Reply("wallet:balance", new Support.CannedReply(500, "oops"));
        Server.Reply("nfts:myZembos", Envelope.Refused("token expired"));
        var panel = Open<NFT_Blance>(NFT_Blance.Path);
        // A marker text set before any answer is handled: if a failed reply wrote to the total,
        // even a zero, it would be lost.
        panel.BlanceText!.Value = "earlier";
        RunUntil(() => Server.Count("assets:balance") > 0 && Server.Count("wallet:balance") > 0 && Server.Count("nfts:myZembos") > 0, "the three requests");
        RunUntilAnswered("the three refusals");

        Assert.Empty(Rows(panel.AssetsListRoot));
        Assert.Empty(Rows(panel.WalletListRoot));
        Assert.Equal("earlier", panel.BlanceText.Value);
        Assert.False(panel.ZembosSection!.ActiveSelf);
        Assert.Null(Tips);
    }

    [Theory]
    [InlineData("[]", false)]
    [InlineData(OneZembo, true)]
    public void The_Zembo_section_shows_only_with_a_Zembo(string zembos, bool shown)
    {
        ReplyAll(zembos: zembos);
        var panel = OpenBalance(zembos: shown ? 1 : 0);

        Assert.Equal(shown, panel.ZembosSection!.ActiveSelf);
        if (shown) Assert.Equal("Zippy", Rows(panel.ZembosRoot).Single().GetComponent<NFT_ZembosPreviewItem>()!.NameText!.Value);
    }

    /// <summary>
    /// The avatar code is read as two hexadecimal digits per layer: 26 characters give 13 layers,
    /// the first "03" being picture 3 of layer 1 and the last "0B" picture 11 of layer 13. The
    /// second Zembo has no such code and falls back to its image file.
    /// </summary>
    [Fact]
    public void A_preview_draws_a_layered_Zembo_from_its_layers_and_one_without_a_layer_code_from_its_picture_and_a_press_opens_the_list()
    {
        var png = File.ReadAllBytes(Path.Combine(GameAssets.ResourcesFolder, "Sprites", "NftHub", "zuq.png"));
        Server.Reply("pictures/z6.png", Support.CannedReply.Bytes(png, "image/png"));
        // The picture address is this folder plus the Zembo's image name, so the folder must point
        // back at the canned server for "pictures/z6.png" to be found.
        Server.Reply("sys:resourcesUrls", Envelope.Ok($$$"""{"images":{"zembo":"{{{Server.ApiRoot}}}pictures","props":""}}"""));
        ReplyAll(zembos: """[{"id":5,"name":"Layered","avatar":"03070102030405060708090A0B"},{"id":6,"name":"Pictured","image":"z6.png"}]""");
        var panel = OpenBalance(zembos: 2);
        var previews = Rows(panel.ZembosRoot).Select(r => r.GetComponent<NFT_ZembosPreviewItem>()!).ToArray();

        var layers = previews[0].Icon!.Images;
        Assert.Equal(13, layers.Length);
        Assert.Equal(ZemboLayerSprites.PathOf(1, 3), layers[0]!.Sprite!.Name);
        Assert.Equal(ZemboLayerSprites.PathOf(2, 7), layers[1]!.Sprite!.Name);
        Assert.Equal(ZemboLayerSprites.PathOf(13, 11), layers[12]!.Sprite!.Name);
        // The download ends after the row is built, so the sprite needs its own wait. A whole
        // picture goes into the first image, and the other twelve are switched off so that they do
        // not draw over it.
        RunUntil(() => previews[1].Icon!.Images[0]!.Sprite != null, "the downloaded picture");
        Assert.Equal(128, previews[1].Icon!.Images[0]!.Sprite!.Width);
        Assert.All(previews[1].Icon!.Images.Skip(1), l => Assert.False(l!.SceneObject.ActiveSelf));

        // The preview is clicked at its middle directly, because Press takes a Button.
        var p = previews[0].Transform.WorldPosition;
        Host.Click(new System.Numerics.Vector2(p.X, p.Y));
        Assert.NotNull(UIRoot.Instance.FindUI<NFT_ZembosList>());
    }

    /// <summary>
    /// The folder address is kept between openings while the picture is fetched anew, which gives
    /// two picture requests but one request for the folder.
    /// </summary>
    [Fact]
    public void Reopened_once_the_picture_folder_is_known_the_panel_downloads_the_picture_again_without_asking_for_the_folder()
    {
        var png = File.ReadAllBytes(Path.Combine(GameAssets.ResourcesFolder, "Sprites", "NftHub", "zuq.png"));
        Server.Reply("pictures/z6.png", Support.CannedReply.Bytes(png, "image/png"));
        Server.Reply("sys:resourcesUrls", Envelope.Ok($$$"""{"images":{"zembo":"{{{Server.ApiRoot}}}pictures","props":""}}"""));
        ReplyAll(zembos: """[{"id":6,"name":"Pictured","image":"z6.png"}]""");
        // The step after Close lets the panel go away. Open reuses a panel it can still find, so
        // without the step the second opening might not build a new one.
        OpenBalance(zembos: 1).Close();
        Host.Step();
        Assert.Equal(1, Server.Count("pictures/z6.png"));

        var panel = OpenBalance(zembos: 1);

        var icon = Rows(panel.ZembosRoot).Single().GetComponent<NFT_ZembosPreviewItem>()!.Icon!;
        RunUntil(() => icon.Images[0]!.Sprite != null, "the picture of the reopened panel");
        Assert.Equal(2, Server.Count("pictures/z6.png"));
        Assert.Equal(1, Server.Count("sys:resourcesUrls"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("routine not started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Showing the panel again while the wallet view is up must not throw the player back to the
    /// spending view.
    /// </summary>
    [Fact]
    public void The_tab_buttons_switch_views_and_Show_keeps_the_current_one()
    {
        ReplyAll();
        var panel = OpenBalance();
        Assert.True(panel.Centralization!.ActiveSelf);
        Assert.False(panel.Distributed!.ActiveSelf);

        Press(panel.WalletBtn);
        Assert.False(panel.Centralization.ActiveSelf);
        Assert.True(panel.Distributed.ActiveSelf);
        panel.Show();
        Assert.True(panel.Distributed.ActiveSelf);

        Press(panel.SpendingBtn);
        Assert.True(panel.Centralization.ActiveSelf);
        Assert.False(panel.Distributed.ActiveSelf);
    }

    [Fact]
    public void Closing_a_trade_opened_by_the_exchange_button_refreshes_the_panel_and_one_opened_by_trade_does_not()
    {
        ReplyAll();
        Server.Reply("assets:exchangeRate", Envelope.Ok("\"0.0001\""));
        var panel = OpenBalance();
        // Opening has already asked for the balance, so refreshes are counted from here rather
        // than from zero.
        var rounds = Server.Count("wallet:balance");

        Press(panel.ExchangeBNBBtn);
        var trade = UIRoot.Instance.FindUI<NFT_Trade>()!;
        Press(trade.CloseBtn);
        RunUntil(() => Server.Count("wallet:balance") == rounds + 1, "the refresh");
        // Destruction takes effect with a frame, so IsDestroyed is read after a step.
        Host.Step();
        Assert.True(trade.IsDestroyed);

        Press(panel.WalletBtn);
        Press(panel.TradeBtn);
        var second = UIRoot.Instance.FindUI<NFT_Trade>()!;
        // A different object proves that the button opened a new trade and did not bring back the
        // closed one.
        Assert.NotSame(trade, second);
        Press(second.CloseBtn);
        // An absent refresh cannot be waited for, so the open requests are run to their end before
        // the count is compared.
        RunUntilAnswered();
        Assert.Equal(rounds + 1, Server.Count("wallet:balance"));
    }

    /// <summary>
    /// The trade is opened by the button whose closing brings no refresh, and it stays open, so the
    /// one extra wallet request has to come from the exchange itself.
    /// </summary>
    [Fact]
    public void A_done_exchange_refreshes_the_balance_panel_behind_the_trade_while_the_trade_stays_open()
    {
        ReplyAll();
        Server.Reply("assets:exchangeRate", Envelope.Ok("\"0.0001\""));
        Server.Reply("assets:exchange", Envelope.Ok("\"ok\""));
        var panel = OpenBalance();
        var rounds = Server.Count("wallet:balance");
        Press(panel.WalletBtn);
        Press(panel.TradeBtn);
        var trade = UIRoot.Instance.FindUI<NFT_Trade>()!;
        // The trade's balance and rate must be in before an amount is typed, as the field is
        // checked against them.
        RunUntil(() => trade.PendingAnswers == 0, "the trade's figures");
        Type(trade.FormInput, "100");

        Press(trade.TradeBtn);
        RunUntil(() => Server.Count("wallet:balance") == rounds + 1, "the balance panel's refresh");
        RunUntilAnswered();

        Assert.False(trade.SceneObject.IsDestroying);
        Assert.Equal(1, Server.Count("assets:exchange"));
    }

    /// <summary>
    /// One press of Esc closes one panel: the first takes the trade and leaves the balance panel,
    /// the second takes that. Closing by key must run the same refresh as the close button.
    /// </summary>
    [Fact]
    public void Esc_closes_the_top_most_panel_first_and_a_trade_closed_so_still_refreshes_the_balance()
    {
        ReplyAll();
        Server.Reply("assets:exchangeRate", Envelope.Ok("\"0.0001\""));
        var panel = OpenBalance();
        var rounds = Server.Count("wallet:balance");
        Press(panel.ExchangeBNBBtn);
        var trade = UIRoot.Instance.FindUI<NFT_Trade>()!;

        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Host.Step();
        Assert.True(trade.IsDestroyed);
        Assert.False(panel.SceneObject.IsDestroying);
        RunUntil(() => Server.Count("wallet:balance") == rounds + 1, "the refresh");

        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Host.Step();
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void The_copy_buttons_put_the_address_and_the_exported_key_on_the_clipboard()
    {
        ReplyAll();
        // The key is a JSON string inside the envelope, hence the quotes within the quotes.
        Server.Reply("wallet:exportKey", Envelope.Ok("\"0xfeedbeef\""));
        var panel = OpenBalance();
        Press(panel.WalletBtn);

        Press(panel.CopyAdressBtn);
        Assert.Equal(Address, Ports.Clipboard.GetText());

        Press(panel.CopySecretBtn);
        // Gives a request time to show itself: the key must not be fetched until the warning has
        // been agreed to.
        RunFor(0.2);
        Assert.Equal(0, Server.Count("wallet:exportKey"));
        Agree(NFT_ExportPrivateKey.CopyWarning);
        RunUntil(() => Ports.Clipboard.GetText() == "0xfeedbeef", "the key");
        // The exported key must stay out of the log. The search leaves off "0x", so the key is
        // also found if it was logged without its prefix.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("feedbeef", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_key_export_leaves_the_clipboard_alone()
    {
        ReplyAll();
        Server.Reply("wallet:exportKey", Envelope.Refused("no"));
        var panel = OpenBalance();
        Press(panel.WalletBtn);
        // A known text in the clipboard shows whether the refusal overwrote or emptied it.
        Ports.Clipboard.SetText("before");

        Press(panel.CopySecretBtn);
        Agree(NFT_ExportPrivateKey.CopyWarning);
        // The clipboard would look untouched before the reply too, so the test waits for the
        // request and then for the refusal to be handled before it looks.
        RunUntil(() => Server.Count("wallet:exportKey") == 1, "the export request");
        RunUntilAnswered("the refusal");

        Assert.Equal("before", Ports.Clipboard.GetText());
    }

    /// <summary>
    /// The expected text is looked up in the tip table by number, so a rewording there does not
    /// break the test, while a button wired to the wrong tip does.
    /// </summary>
    [Theory]
    [InlineData(true, 1001)]
    [InlineData(false, 1003)]
    public void The_help_buttons_show_their_tip_with_the_community_button(bool spending, int tip)
    {
        ReplyAll();
        var panel = OpenBalance();
        if (!spending) Press(panel.WalletBtn);

        Press(spending ? panel.SpendingHelpBtn : panel.WalletHelpBtn);

        Assert.Equal(NFT.NFTTips.Instance.Find(tip)!.context, Tips!.ContextText!.Value);
        Assert.True(Tips.FuncBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The address has 42 characters, so an even split gives two lines of 21. The line break is for
    /// display alone: the joined lines, the decoded QR picture and the copied text must each equal
    /// the plain address.
    /// </summary>
    [Fact]
    public void The_receive_panel_shows_the_full_address_in_two_even_lines_and_as_a_QR_code_and_copies_it()
    {
        ReplyAll();
        var panel = OpenBalance();
        Press(panel.WalletBtn);

        Press(panel.ReceiveBtn);
        var receive = UIRoot.Instance.FindUI<NFT_Receive>()!;
        var lines = receive.AddressText!.Value.Split('\n');
        Assert.Equal(Address, string.Concat(lines));
        Assert.Equal([21, 21], lines.Select(l => l.Length));
        Assert.Equal(Address, QrDecode.Read(receive.ReceivePic!.Sprite!));
        Press(receive.CopyAddressBtn);
        Assert.Equal(Address, Ports.Clipboard.GetText());
        Press(receive.CloseBtn);
        Host.Step();
        Assert.True(receive.IsDestroyed);
    }

    [Fact]
    public void Copying_the_address_shows_the_copy_tip_just_above_the_copy_button_clear_of_its_caption()
    {
        ReplyAll();
        var panel = OpenBalance();
        Press(panel.WalletBtn);

        Press(panel.CopyAdressBtn);

        var tip = UIRoot.Instance.FindUI<NFT_CopyTips>();
        Assert.NotNull(tip);
        // The position check is shared with the key backup tests, so both places hold the copy tip
        // to the same rule.
        KeyBackupTests.AssertJustAbove(panel.CopyAdressBtn!.Transform, tip.Transform);
    }

    [Fact]
    public void The_settings_open_the_backup_and_the_export_over_themselves_each_after_a_warning_and_help_opens_the_community()
    {
        ReplyAll();
        Server.Reply("wallet:exportKey", Envelope.Ok("\"0xfeedbeef\""));
        var panel = OpenBalance();

        Press(panel.HelpBtn);
        Assert.True(IsOpen<NFT_Community>());
        // Press clicks a point on the screen, so the community panel is closed first; left open,
        // it could take the click meant for the settings button.
        UIRoot.Instance.FindUI<NFT_Community>()!.Close();
        Host.Step();
        Press(panel.SettingBtn);
        var setting = UIRoot.Instance.FindUI<NFT_Setting>()!;
        // The words show only after the same warning the way out through log-out gives.
        Press(setting.BackupBtn);
        // Pressing backup brings up the warning, not the words. Once the warning's view button is
        // pressed, the warning goes and the words open, with the settings still there to return
        // to.
        Assert.False(IsOpen<NFT_Backup>());
        Press(UIRoot.Instance.FindUI<NFT_BackupConfirm>()!.ViewBtn);
        Host.Step();
        Assert.True(IsOpen<NFT_Backup>());
        Assert.False(IsOpen<NFT_BackupConfirm>());
        Assert.True(IsOpen<NFT_Setting>());
        UIRoot.Instance.FindUI<NFT_Backup>()!.Close();
        Host.Step();
        Press(setting.ExportBtn);
        // The export follows the same order: nothing is revealed until its warning is agreed to,
        // and the settings stay open beneath.
        Assert.False(IsOpen<NFT_ExportPrivateKey>());
        Agree(NFT_ExportPrivateKey.RevealWarning);

        Assert.True(IsOpen<NFT_ExportPrivateKey>());
        Assert.True(IsOpen<NFT_Setting>());
        UIRoot.Instance.FindUI<NFT_ExportPrivateKey>()!.Close();
        Host.Step();
        Press(setting.CloseBtn);
        Host.Step();
        Assert.True(setting.IsDestroyed);
    }

    [Fact]
    public void A_spending_answer_that_arrives_after_the_panel_closed_is_dropped()
    {
        // The delay keeps the spending answer back long enough for the panel to be closed first.
        Server.Reply("assets:balance", new Support.CannedReply(200, Envelope.Ok(Spending), Delay: TimeSpan.FromMilliseconds(200)));
        Server.Reply("wallet:balance", Envelope.Ok(OnChain));
        Server.Reply("nfts:myZembos", Envelope.Ok("[]"));
        var panel = Open<NFT_Blance>(NFT_Blance.Path);
        // Taken before closing, so the list can still be inspected once the panel is gone.
        var root = panel.AssetsListRoot!.SceneObject;
        panel.Close();
        Host.Step();

        // The answer is still stored in NFTServer after the panel has closed, which makes it a
        // sign that the reply was handled. What is dropped is the row building, which would
        // otherwise add children to a destroyed list or log an error.
        RunUntil(() => NFTServer.Instance.BlanceData != null, "the spending answer");
        Host.Step();

        Assert.True(root.IsDestroyed);
        Assert.Empty(root.Children);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The second address has exactly 14 characters, so both halves show in full and the dots still
    /// go between them. "0x12" is too short to cut and stays whole, and null gives empty text.
    /// </summary>
    [Theory]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7", "0x52908...4169EE7")]
    [InlineData("0x1234567890ab", "0x12345...67890ab")]
    [InlineData("0x12", "0x12")]
    [InlineData(null, "")]
    public void Addresses_are_shortened_to_seven_characters_each_side(string? address, string shown) =>
        Assert.Equal(shown, NFT_Blance.ShortAddress(address));
}
