/*
 * Checks the user panel, the avatar picker, the e-mail tips and the e-mail binding: what they
 * send, what they show and how they recover from a failure. Server.Reply stores a canned answer
 * for a call, and a later Reply for the same call takes its place, which is how a test turns
 * success into failure and back. Replies have to be set before the panel or press that needs them.
 * They arrive while the host runs, so tests wait with RunUntil or RunUntilAnswered before they
 * assert. Server counts and recorded bodies show what was sent, and NFTServer.Instance.LoginData
 * holds the bound address.
 */
using NFT;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The user panel, the e-mail tips and the e-mail binding against canned replies.</summary>
public sealed class ProfileAndEmailTests : FakeServerScreenTest
{
    /// <summary>
    /// Records addresses in place of opening a browser, and returns true so the caller takes the
    /// opening as successful.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    /// <summary>
    /// The @ matters to the request checks: it must travel escaped, as player%40example.com, in the
    /// query and in the form body alike.
    /// </summary>
    private const string Email = "player@example.com";

    /// <summary>
    /// Stores the reply to the code request before the panel opens. The default three-second
    /// cool-down is short enough to run to its end in a test; its status is the string "true", not
    /// a JSON boolean.
    /// </summary>
    private NFT_BindEmail OpenBinding(string sendReply = """{"cooldown":3,"status":"true"}""")
    {
        Server.Reply("user:sendVerifyCode", Envelope.Ok(sendReply));
        return Open<NFT_BindEmail>(NFT_BindEmail.Path);
    }

    [Fact]
    public void A_sent_code_starts_a_cool_down_that_counts_whole_seconds_and_then_gives_the_button_back()
    {
        var bind = OpenBinding();
        Type(bind.EmailInput, Email);

        Press(bind.SendCodeBtn);
        RunUntil(() => bind.CooldownLeft > 0, "the code answer");
        Assert.Equal("/api/v1/user:sendVerifyCode?email=player%40example.com&type=BindEmail", Server.Last("user:sendVerifyCode").RawUrl);
        Host.Step();
        // The cool-down starts at 3, and after a frame a little under 3 is left. The text drops
        // the fraction, so it reads "2" and a "3" is not expected.
        Assert.Equal("2", bind.TimingText!.Value);
        Assert.False(bind.SendCodeBtn!.SceneObject.ActiveSelf);
        Assert.True(bind.TimingText.SceneObject.ActiveSelf);

        var shown = new List<string>();
        // Takes the text on each frame. Distinct then reduces the many repeats to the order of
        // first appearance, so this checks the countdown's direction as well; "0" covers the last
        // part-second.
        while (bind.CooldownLeft > 0)
        {
            Host.Step();
            shown.Add(bind.TimingText.Value);
        }
        Assert.Equal(["2", "1", "0"], shown.Distinct());
        // At the moment the time runs out the button is still hidden. The panel swaps the text for
        // the button on the following frame, hence the extra step.
        Assert.False(bind.SendCodeBtn.SceneObject.ActiveSelf);
        Host.Step();
        Assert.True(bind.SendCodeBtn.SceneObject.ActiveSelf);
        Assert.False(bind.TimingText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The status is compared exactly, so "True" with a capital fails just as "false" does. The
    /// 60-second cool-down is there to show up in CooldownLeft if such an answer were accepted.
    /// </summary>
    [Theory]
    [InlineData("""{"cooldown":60,"status":"false"}""")]
    [InlineData("""{"cooldown":60,"status":"True"}""")]
    public void A_code_answer_without_status_true_changes_nothing(string reply)
    {
        var bind = OpenBinding(reply);
        Type(bind.EmailInput, Email);

        Press(bind.SendCodeBtn);
        RunUntil(() => Server.Count("user:sendVerifyCode") == 1, "the request");
        RunUntilAnswered("the code answer");

        Assert.Equal(0, bind.CooldownLeft);
        Assert.True(bind.SendCodeBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The address rows carry a valid code and the last row a valid address, so each has a single
    /// thing missing and the expected message is unambiguous.
    /// </summary>
    [Theory]
    [InlineData("", "123456", "Please enter your e-mail address.")]
    [InlineData("player.example.com", "123456", "An e-mail address needs an @ between the name and the domain, as in name@example.com.")]
    [InlineData("@example.com", "123456", "An e-mail address needs a name before the @, as in name@example.com.")]
    [InlineData("player@example", "123456", "The part after the @ must be a domain such as example.com, as in name@example.com.")]
    [InlineData(Email, "", "Please enter the code from the e-mail.")]
    public void Without_an_address_or_a_code_the_buttons_send_nothing_and_say_what_is_missing(string email, string code, string message)
    {
        var bind = OpenBinding();
        Type(bind.EmailInput, email);
        Type(bind.CodeInput, code);

        Press(bind.BindBtn);
        Assert.Equal(message, Tips!.ContextText!.Value);
        // Closes the first message, so that the text checked next can only come from the second
        // press.
        Press(Tips.CloseBtn);
        Host.Step();
        // The row with an empty code is left out, because its address is valid and pressing the
        // send button would rightly send a request.
        if (code.Length > 0)
        {
            Press(bind.SendCodeBtn);
            Assert.Equal(message, Tips!.ContextText!.Value);
        }
        // Gives a request sent by mistake time to reach the server; without this the zero counts
        // could pass too early.
        RunUntilAnswered();

        Assert.Equal(0, Server.Count("user:bindEmail"));
        Assert.Equal(0, Server.Count("user:sendVerifyCode"));
    }

    [Fact]
    public void A_code_request_in_flight_ignores_further_presses()
    {
        var bind = OpenBinding();
        // The 300 ms delay holds the request open while the second press arrives. It replaces the
        // immediate reply stored by OpenBinding.
        Server.Reply("user:sendVerifyCode", new CannedReply(200, Envelope.Ok("""{"cooldown":60,"status":"true"}"""), Delay: TimeSpan.FromMilliseconds(300)));
        Type(bind.EmailInput, Email);

        Press(bind.SendCodeBtn);
        Press(bind.SendCodeBtn);
        Assert.True(bind.IsSending);
        RunUntil(() => bind.CooldownLeft > 0, "the code answer");
        // Waits out anything a second press might have sent, so that the count of one is final.
        RunUntilAnswered();

        Assert.Equal(1, Server.Count("user:sendVerifyCode"));
        Assert.False(bind.IsSending);
    }

    [Fact]
    public void A_bind_in_flight_ignores_further_presses_and_a_refusal_shows_the_fixed_message()
    {
        var bind = OpenBinding();
        Server.Reply("user:bindEmail", new CannedReply(200, Envelope.Refused("code expired"), Delay: TimeSpan.FromMilliseconds(300)));
        Type(bind.EmailInput, Email);
        Type(bind.CodeInput, "123456");

        Press(bind.BindBtn);
        Press(bind.BindBtn);
        Assert.True(bind.IsBinding);
        RunUntil(() => Tips != null, "the refusal");

        Assert.Equal(1, Server.Count("user:bindEmail"));
        Assert.Equal("email=player%40example.com&code=123456", Server.Last("user:bindEmail").Body);
        // The player sees the panel's own fixed text, not the server's "code expired". The panel
        // stays open and the stored address stays empty, so the player can try again.
        Assert.Equal(NFT_BindEmail.BindRefused, Tips!.ContextText!.Value);
        Assert.True(Tips.FuncBtn!.SceneObject.ActiveSelf);
        Assert.False(bind.IsBinding);
        Assert.False(bind.SceneObject.IsDestroying);
        Assert.Equal("", NFTServer.Instance.LoginData!.email);
    }

    [Fact]
    public void A_successful_bind_keeps_the_address_refreshes_the_open_balance_and_closes()
    {
        // Empty lists are enough for the balance panel to finish its first read. That read sets
        // the wallet count to 1, so a count of 2 later shows that the bind caused a refresh.
        Server.Reply("assets:balance", Envelope.Ok("[]"));
        Server.Reply("wallet:balance", Envelope.Ok("[]"));
        Server.Reply("nfts:myZembos", Envelope.Ok("[]"));
        Server.Reply("user:bindEmail", Envelope.Ok("1"));
        Open<NFT_Blance>(NFT_Blance.Path);
        RunUntil(() => Server.Count("wallet:balance") == 1, "the balance");
        var user = Open<NFT_User>(NFT_User.Path);
        Host.Step();
        // Without an address the field shows a hint in blue; once bound, it shows the address in
        // black. The user panel stays open throughout and must change by itself.
        Assert.Equal(NFTTips.Instance.Find(NFT_User.NoEmailTip)!.context, user.EmailText!.Value);
        Assert.Equal(new Color(0, 0, 1, 1), user.EmailText.Color);

        Press(user.EmailBtn);
        var bind = UIRoot.Instance.FindUI<NFT_BindEmail>()!;
        Type(bind.EmailInput, Email);
        Type(bind.CodeInput, "123456");
        Press(bind.BindBtn);
        RunUntil(() => bind.IsDestroyed, "the closing");
        RunUntil(() => Server.Count("wallet:balance") == 2, "the refresh of the balance");

        Assert.Equal(Email, NFTServer.Instance.LoginData!.email);
        Host.Step();
        Assert.Equal(Email, user.EmailText.Value);
        Assert.Equal(new Color(0, 0, 0, 1), user.EmailText.Color);
        Assert.Contains(((InMemoryGameAnalytics)Sdks.Analytics).Events.OfType<DesignAnalyticsCall>(), e => e.EventId == NFTLog.EnterBindEmail);
    }

    [Fact]
    public void The_name_change_leads_a_player_without_e_mail_to_the_tips_and_from_there_to_the_binding()
    {
        var opener = new RecordingOpener();
        Ports.UrlOpener = opener;
        var user = Open<NFT_User>(NFT_User.Path);

        Press(user.ChangeNameBtn);
        var tips = UIRoot.Instance.FindUI<NFT_EmailTips>()!;
        Assert.Equal(NFTTips.Instance.Find(NFT_EmailTips.EmailTip)!.context, tips.TitelText!.Value);
        Press(tips.LoginBtn);
        Host.Step();

        Assert.True(tips.IsDestroyed);
        Assert.True(IsOpen<NFT_BindEmail>());
        // The opener is in place just to prove this: without an address, the name change must not
        // lead to the outside page.
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void With_an_e_mail_bound_the_name_change_opens_the_outside_page_and_the_e_mail_button_does_nothing()
    {
        var opener = new RecordingOpener();
        Ports.UrlOpener = opener;
        // Set before the panel opens, so it starts out with a bound address. The e-mail button
        // then has nothing to do, and neither the binding nor the tips may appear.
        NFTServer.Instance.LoginData!.email = Email;
        var user = Open<NFT_User>(NFT_User.Path);

        Press(user.ChangeNameBtn);
        Press(user.EmailBtn);

        Assert.Equal([NFTConfig.Instance.linktree], opener.Opened);
        Assert.Null(UIRoot.Instance.FindUI<NFT_BindEmail>());
        Assert.Null(UIRoot.Instance.FindUI<NFT_EmailTips>());
    }

    /// <summary>
    /// Each row holds the call that fails, its reply and the text expected on the status line.
    /// "SD010" is the code Envelope.Refused uses when none is given.
    /// </summary>
    public static TheoryData<string, CannedReply, string> FailedAvatarOfUser => new()
    {
        // The picture base refused: the profile is not asked for.
        { "sys:resourcesUrls", CannedReply.Ok(Envelope.Refused("no")), PlayerTexts.Refusal("SD010", "no") },
        { "sys:resourcesUrls", new CannedReply(500, ""), PlayerTexts.NotRead },
        { "user:profile", new CannedReply(500, ""), PlayerTexts.NotRead },
    };

    [Theory]
    [MemberData(nameof(FailedAvatarOfUser))]
    public void The_user_panel_shows_the_name_keeps_the_avatar_hidden_and_says_why_when_the_avatar_cannot_be_read(string call, CannedReply failure, string said)
    {
        Server.Reply("sys:resourcesUrls", PictureBase);
        Server.Reply("user:profile", Envelope.Ok("{}"));
        // Overrides one of the two good replies above, so the order of these calls matters: put
        // first, the failure would be replaced by success.
        Server.Reply(call, failure);
        var user = Open<NFT_User>(NFT_User.Path);
        var status = StatusOf(user);
        Assert.Equal(NFT_User.ReadingAvatar, status.Shown);
        RunUntil(() => status.CanRetry, "the failure");

        Assert.Equal(said, status.Shown);
        Assert.Equal("Player7", user.UserNameText!.Value);
        Assert.False(user.HeadIcon!.SceneObject.ActiveSelf);
        // The picture base is read before the profile. If the base fails, the profile has been
        // asked for 0 times; if the profile fails, once. RETRY starts from the base again, which
        // gives 1 and 2 further down.
        Assert.Equal(call == "user:profile" ? 1 : 0, Server.Count("user:profile"));

        Server.Reply("sys:resourcesUrls", PictureBase);
        Server.Reply("user:profile", Envelope.Ok("{}"));
        Press(status.RetryBtn);
        RunUntil(() => !status.IsWorking && !status.CanRetry, "the avatar after RETRY");
        Assert.Equal("", status.Shown);
        Assert.Equal(call == "user:profile" ? 2 : 1, Server.Count("user:profile"));
    }

    private const string TwoAvatars = """[{"id":"1","avatar":"a1.png"},{"id":"2","avatar":"a2.png"}]""";

    /// <summary>
    /// Three dollar signs make {{{ }}} the interpolation marks, so the JSON's own single and double
    /// braces stay as text. It is a property because it needs the address of this test's server.
    /// </summary>
    private string PictureBase => Envelope.Ok($$$"""{"images":{"zembo":"{{{Server.ApiRoot}}}img","props":""}}""");

    // Found in the panel rather than through its field, so a panel without a status line fails here.
    private static NftStatus StatusOf(Component panel) =>
        panel.SceneObject.GetComponentInChildren<NftStatus>() ?? throw new Xunit.Sdk.XunitException("the panel has no status line");

    [Fact]
    public void A_refused_avatar_change_leaves_the_panels_as_they_are_and_says_so_with_RETRY()
    {
        Server.Reply("user:avatarList", Envelope.Ok(TwoAvatars));
        Server.Reply("sys:resourcesUrls", PictureBase);
        Server.Reply("user:setAvatar", Envelope.Refused("no such avatar"));
        var profile = Open<NFT_Profile>(NFT_Profile.Path);
        RunUntil(() => Rows(profile.ButtonsRoot).Count == 2, "the avatar buttons");

        Press(Rows(profile.ButtonsRoot)[1].GetComponent<Zembo.Engine.UI.Button>());
        RunUntil(() => Server.Count("user:setAvatar") == 1, "the request");
        RunUntilAnswered("the refusal");

        // The body carries the picture's file name under avatarId, not the "2" that the list gives
        // as its id.
        Assert.Equal("avatarId=a2.png", Server.Last("user:setAvatar").Body);
        // The success line in the log, "avatar set", must be missing after a refusal and appears
        // below once the retry is accepted.
        Assert.DoesNotContain("设置头像成功", Log.Lines);
        Assert.True(IsOpen<NFT_Profile>());
        var status = StatusOf(profile);
        Assert.Equal(PlayerTexts.Refusal("SD010", "no such avatar"), status.Shown);

        Server.Reply("user:setAvatar", Envelope.Ok("\"ok\""));
        Press(status.RetryBtn);
        RunUntil(() => Server.Count("user:setAvatar") == 2, "the same avatar again");
        RunUntilAnswered("the change");
        // RETRY has to remember which avatar was picked: the player did not press the grid again,
        // yet the same file name is sent.
        Assert.Equal("avatarId=a2.png", Server.Last("user:setAvatar").Body);
        Assert.Contains("设置头像成功", Log.Lines);
        Assert.Equal("", status.Shown);
    }

    /// <summary>
    /// The grid needs both the avatar list and the picture base, so a failure of either must leave
    /// it empty and give the reason.
    /// </summary>
    public static TheoryData<string, CannedReply, string> FailedAvatarReads => new()
    {
        { "user:avatarList", new CannedReply(500, ""), PlayerTexts.NotRead },
        { "user:avatarList", CannedReply.Ok(Envelope.Refused("busy", "SD009")), PlayerTexts.Refusal("SD009", "busy") },
        { "sys:resourcesUrls", new CannedReply(500, ""), PlayerTexts.NotRead },
    };

    [Theory]
    [MemberData(nameof(FailedAvatarReads))]
    public void Avatars_that_cannot_be_read_say_so_instead_of_an_empty_grid_and_RETRY_reads_them_again(string call, CannedReply failure, string said)
    {
        Server.Reply("user:avatarList", Envelope.Ok(TwoAvatars));
        Server.Reply("sys:resourcesUrls", PictureBase);
        Server.Reply(call, failure);
        var profile = Open<NFT_Profile>(NFT_Profile.Path);
        var status = StatusOf(profile);
        Assert.Equal(NFT_Profile.ReadingAvatars, status.Shown);
        RunUntil(() => status.CanRetry, "the failure");
        Assert.Equal(said, status.Shown);
        Assert.Empty(Rows(profile.ButtonsRoot));

        Server.Reply("user:avatarList", Envelope.Ok(TwoAvatars));
        Server.Reply("sys:resourcesUrls", PictureBase);
        Press(status.RetryBtn);
        RunUntil(() => Rows(profile.ButtonsRoot).Count == 2, "the avatar buttons after RETRY");
        Assert.Equal("", status.Shown);
        Assert.False(status.CanRetry);
    }

    /// <summary>
    /// A refused code request shows the server's reason tidied up: "cool-down: 58 s" becomes
    /// "Cool-down: 58 s.". A refused bind has no row, as it shows a fixed message instead.
    /// </summary>
    public static TheoryData<string, CannedReply, string> FailedEmailCalls => new()
    {
        { "user:sendVerifyCode", new CannedReply(500, ""), PlayerTexts.Unreachable },
        { "user:sendVerifyCode", CannedReply.Ok(Envelope.Refused("cool-down: 58 s")), "Cool-down: 58 s." },
        { "user:bindEmail", new CannedReply(500, ""), PlayerTexts.Unreachable },
    };

    [Theory]
    [MemberData(nameof(FailedEmailCalls))]
    public void A_code_or_bind_that_does_not_go_through_says_so_and_the_button_takes_the_next_press(string call, CannedReply failure, string said)
    {
        var bind = OpenBinding();
        Server.Reply(call, failure);
        Type(bind.EmailInput, Email);
        Type(bind.CodeInput, "123456");
        var button = call == "user:bindEmail" ? bind.BindBtn : bind.SendCodeBtn;

        Press(button);
        RunUntil(() => Tips != null, "the message");
        Assert.Equal(said, Tips!.ContextText!.Value);
        Assert.False(bind.SceneObject.IsDestroying);
        Assert.Equal("", NFTServer.Instance.LoginData!.email);
        Assert.Equal(0, bind.CooldownLeft);

        // The message is closed before the second press. A count of 2 then proves that the failure
        // ended the in-flight state, which would otherwise swallow the press.
        Press(Tips.CloseBtn);
        Host.Step();
        Press(button);
        RunUntil(() => Server.Count(call) == 2, "the next press");
    }
}
