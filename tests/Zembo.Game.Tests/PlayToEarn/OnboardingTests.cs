/*
 * Drives the wallet panels by pointer and keyboard against a fake server that replies only when a
 * test tells it to. A run starts at NFT_WalletCreate and goes either through registration, the
 * word check and login, or through NFT_WalletLogin with typed words. Both routes report through
 * the Complete callback, which the tests collect in _outcomes: true after a login, false when the
 * player leaves. Since a reply is held back until Answer or Fail, tests can click or press keys
 * while a request is pending. After a reply the host must run some frames before the panels show
 * its effect.
 */
using System.Numerics;
using NFT;
using Zembo.Engine.Platform;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>Wallet onboarding on a scripted server: create, back up and log in, or import typed words.</summary>
public sealed class OnboardingTests : PlayToEarnTest
{
    /// <summary>
    /// Collects the values passed to Complete. A list rather than a flag lets a test see a missing
    /// or a doubled call.
    /// </summary>
    private readonly List<bool> _outcomes = [];

    /// <summary>
    /// Complete is attached before Show, so an outcome reported at any time after opening is
    /// recorded. The single step lets the panel take part in a frame before it is clicked.
    /// </summary>
    private NFT_WalletCreate OpenStart()
    {
        var start = NftPanels.Load<NFT_WalletCreate>(NFT_WalletCreate.Path);
        start.Complete = _outcomes.Add;
        start.Show();
        Host.Step();
        return start;
    }

    /// <summary>
    /// Carries the flow through a successful registration: the click sends the request, the answer
    /// releases it, and two frames let the game swap the start panel for the result panel.
    /// </summary>
    private NFT_WalletRegister Register()
    {
        Click(OpenStart().RegisterBtn);
        Server.Answer("wallet:register", RegisterReply());
        Host.Run(2);
        return Panel<NFT_WalletRegister>()!;
    }

    /// <summary>
    /// Needs no server reply, since the import panel opens straight from the click.
    /// </summary>
    private NFT_WalletLogin OpenImport()
    {
        Click(OpenStart().LoginBtn);
        return Panel<NFT_WalletLogin>()!;
    }

    [Fact]
    public void A_new_wallet_shows_the_servers_address_and_words_exactly_and_copies_them()
    {
        var panel = Register();

        Assert.Null(Panel<NFT_WalletCreate>());
        Assert.Equal(Address, panel.AdressText!.Value);
        Assert.Equal(Words, panel.SecretText!.Value);
        Assert.True(Lines.Contains("注册钱包成功，开始钱包登陆"));

        Click(panel.AdressCopyBtn);
        Assert.Equal(Address, Ports.Clipboard.GetText());
        var tip = Panel<NFT_CopyTips>()!;
        KeyBackupTests.AssertJustAbove(panel.AdressCopyBtn!.Transform, tip.Transform);

        // The words are a secret: their copy warns first, as the key's does.
        Click(panel.SecretCopyBtn);
        // The clipboard still holds the address here: the click on the copy button only opens the
        // warning, and the words are copied after Confirm.
        Assert.Equal(Address, Ports.Clipboard.GetText());
        Assert.Equal(NFT_Backup.CopyWarning, Panel<NFT_Confirm>()!.ContextText!.Value);
        Click(Panel<NFT_Confirm>()!.ConfirmBtn);
        Assert.Equal(Words, Ports.Clipboard.GetText());
        // The second copy reuses the tip. One stays alive, and the object found after the first
        // copy now sits above the other button.
        Assert.Equal(1, LiveCount<NFT_CopyTips>());
        KeyBackupTests.AssertJustAbove(panel.SecretCopyBtn!.Transform, tip.Transform);

        Assert.Equal([Logs.Register_CreateWallet_click, Logs.Register_CreateWallet_finish, Logs.Register_CopyWalletAdress_click, Logs.Register_CopyWalletSecret_click], DesignEvents);
        // One distinctive word of the phrase is enough to show that the phrase did not reach the
        // captured log.
        Assert.DoesNotContain(Lines.Lines, l => l.Contains("sausage", StringComparison.Ordinal));
    }

    [Fact]
    public void Logging_in_with_the_new_wallet_completes_the_onboarding_with_true()
    {
        var panel = Register();
        Click(panel.CompleteBtn);
        // The first click on Complete opens the word check instead of logging in, hence no request
        // yet.
        Assert.Equal(0, Server.Count("wallet:login"));
        PassBackupCheck(Words);
        // Passing the check has already sent the login. This extra click while it is pending must
        // neither send a second one nor open the check again.
        Click(panel.CompleteBtn);
        Assert.Null(Panel<NFT_BackupCheck>());
        Assert.Equal(1, Server.Count("wallet:login"));
        Assert.Equal(Words, Server.Field("wallet:login", "mnemonic"));

        Server.Answer("wallet:login", LoginReply("new-token"));
        Host.Run(2);

        Assert.Equal([true], _outcomes);
        Assert.Null(Panel<NFT_WalletRegister>());
        Assert.Equal("new-token", NFTServer.Instance.LoginData!.token);
        Assert.True(Lines.Contains("钱包登陆成功"));
    }

    /// <summary>
    /// A refusal here must not cost the player the wallet: no outcome is reported, the same panel
    /// stays, and the record in protected storage still contains the words for a later start. The
    /// server's text appears with a capital and a full stop.
    /// </summary>
    [Fact]
    public void A_refused_login_of_the_new_wallet_says_why_keeps_the_words_on_screen_and_the_wallet_for_the_next_entry()
    {
        var panel = Register();
        Click(panel.CompleteBtn);
        PassBackupCheck(Words);
        Server.Answer("wallet:login", Refusal("the server is busy; try again in a moment"));
        Host.Run(2);

        Assert.Empty(_outcomes);
        Assert.Same(panel, Panel<NFT_WalletRegister>());
        Assert.Equal("The server is busy; try again in a moment.", Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
        Assert.True(Lines.Contains("钱包登陆失败"));
        Assert.Contains(Words, Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
    }

    /// <summary>
    /// Counting from one, the phrase has "thank" at 3, "worth" at 7 and "thank" at 11. Case and
    /// outer spaces are ignored, so " THANK " passes. "useful" is word 8 and fails as 7; an empty
    /// field counts as wrong, so the third word is named.
    /// </summary>
    [Theory]
    [InlineData("thank", "worth", "thank", null)]
    [InlineData(" THANK ", "Worth", "thank", null)]
    [InlineData("thank", "useful", "thank", 7)]
    [InlineData("", "worth", "thank", 3)]
    [InlineData("thank", "worth", "yellow", 11)]
    public void The_backup_check_asks_words_3_7_and_11_and_names_the_first_wrong_one(string third, string seventh, string eleventh, int? wrong)
    {
        var panel = Register();
        Click(panel.CompleteBtn);
        var check = Panel<NFT_BackupCheck>()!;
        check.Inputs[0].Text = third;
        check.Inputs[1].Text = seventh;
        check.Inputs[2].Text = eleventh;
        Click(check.CheckBtn);

        Assert.Equal(wrong, check.FirstMismatch());
        // A full match sends the login from the check itself; any mismatch sends nothing and
        // leaves the check open with its message.
        Assert.Equal(wrong == null ? 1 : 0, Server.Count("wallet:login"));
        if (wrong != null)
        {
            Assert.StartsWith($"Word {wrong} does not match.", Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
            Assert.Same(check, Panel<NFT_BackupCheck>());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_registration_says_why_keeps_the_start_panel_open_stores_nothing_and_can_be_tried_again(bool refused)
    {
        var start = OpenStart();
        Click(start.RegisterBtn);
        // While the first request is pending, neither a second Register click nor a click on Login
        // may act: one request is counted and no import panel opens.
        Click(start.RegisterBtn);
        Click(start.LoginBtn);
        Assert.Equal(1, Server.Count("wallet:register"));
        Assert.Null(Panel<NFT_WalletLogin>());

        if (refused) Server.Answer("wallet:register", Refusal("registration closed"));
        else Server.Fail("wallet:register");
        Host.Run(2);

        Assert.Empty(_outcomes);
        Assert.Same(start, Panel<NFT_WalletCreate>());
        Assert.True(Lines.Contains("注册钱包失败"));
        // Storage is written only on success, so a failed try leaves no half-made wallet to be
        // picked up later.
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        if (refused) Assert.Equal("Registration closed.", Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
        else Assert.Equal(NFT_Offline.Line, Panel<NFT_Offline>()!.Label!.Value);

        // After a refusal this closes the tip, and the next line registers again. After a lost
        // connection there is no tip, so the fallback clicks Register at once. Both paths end with
        // two requests in total.
        Click(Panel<NFT_QuestionMarkTips>()?.CloseBtn ?? start.RegisterBtn);
        if (refused) Click(start.RegisterBtn);
        Assert.Equal(2, Server.Count("wallet:register"));
    }

    [Fact]
    public void Esc_or_close_on_the_start_panel_leaves_onboarding_with_false_but_not_while_a_registration_is_on_its_way()
    {
        var start = OpenStart();
        Click(start.RegisterBtn);
        // Leaving now would abandon a wallet the server may be creating, so Escape must leave the
        // panel open and report nothing.
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Host.Step();
        Assert.NotNull(Panel<NFT_WalletCreate>());
        Assert.Empty(_outcomes);

        Server.Answer("wallet:register", Refusal("registration closed"));
        Host.Run(2);
        Assert.Empty(_outcomes);
        // The refusal tip is closed first, so that the next Escape is meant for the start panel
        // and ends the onboarding.
        Click(Panel<NFT_QuestionMarkTips>()!.CloseBtn);
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Host.Step();
        Assert.Null(Panel<NFT_WalletCreate>());
        Assert.Equal([false], _outcomes);

        // Clearing the list lets the close button be judged by its own single false.
        _outcomes.Clear();
        start = OpenStart();
        Click(start.CloseBtn);
        Host.Step();
        Assert.Null(Panel<NFT_WalletCreate>());
        Assert.Equal([false], _outcomes);
    }

    [Fact]
    public void Skip_and_import_move_between_the_two_panels_without_ending_the_onboarding()
    {
        var start = OpenStart();
        // Each switch removes the panel that was left, so both must be looked up again on every
        // pass. Three rounds would show up leftovers or a lost callback.
        for (var i = 0; i < 3; i++)
        {
            Click(start.LoginBtn);
            var import = Panel<NFT_WalletLogin>()!;
            Assert.Null(Panel<NFT_WalletCreate>());
            Click(import.SkipBtn);
            start = Panel<NFT_WalletCreate>()!;
            Assert.Null(Panel<NFT_WalletLogin>());
        }

        // Calling Complete on the last start panel proves the callback was handed along through
        // the switches, and that the list was still empty before.
        start.Complete!(true);
        Assert.Equal([true], _outcomes);
    }

    /// <summary>
    /// The rows carry double and trailing spaces, capitals and a non-breaking space. All three must
    /// be sent as the same twelve words with single plain spaces.
    /// </summary>
    [Theory]
    [InlineData("legal  winner thank year wave sausage worth useful legal winner thank yellow ")]
    [InlineData(" Legal Winner THANK year   wave sausage worth useful legal winner thank YELLOW  ")]
    [InlineData("legal\u00A0winner thank year wave sausage worth useful legal winner thank yellow")]
    public void Typed_words_go_out_lower_case_one_space_apart_hidden_on_screen_and_once(string typed)
    {
        // The field is focused by pointer and filled by key input, so this covers the real typing
        // path rather than an assignment to Text.
        var import = OpenImport();
        var field = import.WordsInput!.Transform.WorldPosition;
        Host.Click(new Vector2(field.X, field.Y));
        Host.TypeText(typed);
        // Tidying happens only on sending: Text keeps what was typed, while the visible text
        // component shows none of it.
        Assert.Equal(typed, import.WordsInput.Text);
        Assert.DoesNotContain("legal", import.WordsInput.TextComponent!.Value, StringComparison.OrdinalIgnoreCase);

        Click(import.ImportBtn);
        Click(import.ImportBtn);

        Assert.Equal(1, Server.Count("wallet:login"));
        Assert.Equal(Words, Server.Field("wallet:login", "mnemonic"));
        // The button is disabled while the login is pending, which is why the second click sent
        // nothing.
        Assert.False(import.ImportBtn!.Interactable);
        Assert.Equal([Logs.Register_ImportWallet_click], DesignEvents);
        Server.Answer("wallet:login", LoginReply());
        Host.Run(2);
        Assert.Equal([true], _outcomes);
        Assert.Equal(Words, NFTServer.Instance.WalletData!.data!.words);
    }

    [Fact]
    public void Show_reveals_the_typed_words_and_hide_masks_them_again()
    {
        var import = OpenImport();
        import.WordsInput!.Text = "legal winner";
        Click(import.ShowBtn);
        Assert.Equal("legal winner", import.WordsInput.TextComponent!.Value);
        Assert.Equal("HIDE", import.ShowText!.Value);
        Click(import.ShowBtn);
        // The mask has one star per character, the space included: 5 + 1 + 6 = 12.
        Assert.Equal("************", import.WordsInput.TextComponent.Value);
    }

    /// <summary>
    /// Wrong counts are caught before any request goes out. The typed text stays in the field, so
    /// the player can add or remove a word.
    /// </summary>
    [Theory]
    [InlineData("legal winner thank year wave sausage worth useful legal winner thank", 11)]
    [InlineData("legal", 1)]
    [InlineData("legal winner thank year wave sausage worth useful legal winner thank yellow legal", 13)]
    public void A_phrase_of_the_wrong_length_is_not_sent_and_the_player_is_told_how_many_words_came(string typed, int count)
    {
        var import = OpenImport();
        import.WordsInput!.Text = typed;
        Click(import.ImportBtn);

        Assert.Equal(0, Server.Count("wallet:login"));
        // It names every length a phrase can have: 15 to 24 words pass as well as 12.
        Assert.Equal($"A wallet phrase has 12, 15, 18, 21 or 24 words; you typed {count}.", Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
        Assert.Same(import, Panel<NFT_WalletLogin>());
        Assert.Equal(typed, import.WordsInput.Text);
        Assert.Empty(_outcomes);
    }

    /// <summary>
    /// An empty field sends no login and reports no outcome; the panel just stays open.
    /// </summary>
    [Fact]
    public void An_import_with_nothing_typed_sends_nothing()
    {
        var import = OpenImport();
        Click(import.ImportBtn);

        Assert.Equal(0, Server.Count("wallet:login"));
        Assert.NotNull(Panel<NFT_WalletLogin>());
        Assert.Empty(_outcomes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Refused_words_or_no_server_say_which_keep_the_panel_and_the_words_and_store_nothing(bool refused)
    {
        var import = OpenImport();
        // "yolk" keeps the count at twelve, so the phrase passes the length check and the failure
        // has to come from the server.
        var typed = Words.Replace("yellow", "yolk");
        import.WordsInput!.Text = typed;
        Click(import.ImportBtn);
        if (refused) Server.Answer("wallet:login", Refusal("these words are not a valid mnemonic"));
        else Server.Fail("wallet:login");
        Host.Run(2);

        Assert.Empty(_outcomes);
        Assert.Same(import, Panel<NFT_WalletLogin>());
        Assert.Equal(typed, import.WordsInput.Text);
        // The button must be enabled again after either failure, or the player could not correct
        // the words and retry.
        Assert.True(import.ImportBtn!.Interactable);
        if (refused) Assert.Equal(PlayerTexts.WrongWords, Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
        else Assert.Equal(NFT_Offline.Line, Panel<NFT_Offline>()!.Label!.Value);
        Assert.True(Lines.Contains("钱包登陆失败"));
        // Neither storage nor the session may keep anything from a failed import, or a wrong
        // phrase could be taken for a wallet later.
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        Assert.Null(NFTServer.Instance.LoginData);
    }

    [Fact]
    public void A_good_import_logs_in_keeps_the_typed_words_and_completes_with_true()
    {
        var import = OpenImport();
        import.WordsInput!.Text = Words;
        Click(import.ImportBtn);
        Server.Answer("wallet:login", LoginReply());
        Host.Run(2);

        Assert.Equal([true], _outcomes);
        Assert.Equal([Logs.Register_ImportWallet_click, Logs.Register_ImportWallet_finish], DesignEvents);
        Assert.True(Lines.Contains("钱包登陆成功"));
        Assert.Equal(Words, NFTServer.Instance.WalletData!.data!.words);
    }

    [Fact]
    public void The_entry_check_completes_once_even_when_an_onboarding_answer_arrives_late()
    {
        NFTServer.Check(_outcomes.Add);
        Server.Answer("server:status", StatusReply());
        // The run goes just past four seconds, long enough for the splash to give way to the start
        // panel.
        Host.RunSeconds(4.1f);
        Click(Panel<NFT_WalletCreate>()!.LoginBtn);
        var import = Panel<NFT_WalletLogin>()!;
        // The callback is taken while the panel is alive, so it can be called after the onboarding
        // has ended.
        var complete = import.Complete!;
        import.WordsInput!.Text = Words;
        Click(import.ImportBtn);
        Server.Answer("wallet:login", LoginReply());
        Host.Run(2);

        // This late false must be swallowed: the entry check has already reported true, and a
        // second result would contradict it.
        complete(false);

        Assert.Equal([true], _outcomes);
    }
}
