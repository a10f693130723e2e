/*
 * Presses LOG OUT in the user panel and follows what comes after: the question, the forgetting of
 * login, wallet and progress, the server call and the restart of the game. AnswerLogout checks the
 * question and confirms it only when asked to, so the cancel and backup cases can go on with the
 * open dialog. Tests that need a running start-up load "Init" with no login set and put one in
 * afterwards; the others open the user panel directly. The reply for "sys:resourcesUrls" is a
 * refusal throughout, so no pictures are loaded.
 */
using NFT.API;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Startup;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;
using User = Zembo.Game.State.User;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>Log-out from the user panel: the account is forgotten and the app starts over from the first scene.</summary>
public sealed class LogoutTests : FakeServerScreenTest
{
    [Fact]
    public void Logging_out_forgets_the_wallet_and_progress_and_reruns_the_start_up_with_a_new_UI_root()
    {
        // Logged in only once the menu is up, so the hub's own requests stay out of this test.
        var login = NFTServer.Instance.LoginData;
        NFTServer.Instance.LoginData = null;
        Host.World.LoadSceneNow("Init");
        Host.RunSeconds(1);
        NFTServer.Instance.LoginData = login;
        var init = Init.Instance;
        var oldRoot = UIRoot.Instance;
        // Stored by hand so that the check for the missing key at the end has something to lose.
        Ports.ProtectedStorage.Set(NFTServer.WalletDataKey, JsonMapper.ToJson(NFTServer.Instance.WalletData!));
        // Values unlike those of a new game, which are 500 money and level 1, so a reset can be
        // told from progress that was kept.
        User.Instance.Data.money = 98765;
        User.Instance.Data.level = 7;
        User.Instance.save();
        Server.Reply("sys:resourcesUrls", Envelope.Refused("no pictures here"));
        Server.Reply("user:logout", Envelope.Ok("1"));
        var user = Open<NFT_User>(NFT_User.Path);

        Press(user.LogoutBtn);
        AnswerLogout(yes: true);
        // Login and wallet must be gone right after the answer, before another frame runs.
        Assert.Null(NFTServer.Instance.LoginData);
        Assert.Null(NFTServer.Instance.WalletData);
        // One frame is enough for the old UI root and its panels to go and for the new root to
        // show its splash.
        Host.Step();
        Assert.True(oldRoot.IsDestroyed);
        Assert.True(user.IsDestroyed);
        Assert.True(UIRoot.Instance.Splash!.SceneObject.ActiveSelf);
        Host.RunSeconds(1);

        // Init outlives the restart while the UI root is replaced, so code must not hold on to an
        // old root across a log-out.
        Assert.Same(init, Init.Instance);
        Assert.NotSame(oldRoot, UIRoot.Instance);
        Assert.False(UIRoot.Instance.Splash!.SceneObject.ActiveSelf);
        Assert.NotNull(UIRoot.Instance.FindUI<GameUI>());
        Assert.NotNull(UIRoot.Instance.FindUI<MainUI>());
        Assert.False(init.NoNetWarningTimer!.IsDestroyed);
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        // Reads the saved text too, because a reset in memory alone would bring the old progress
        // back at the next start.
        var stored = JsonMapper.FromJson<GameData>(Ports.Preferences.GetString(User.SaveKey))!;
        Assert.Equal((500, 1), (stored.money, stored.level));
        Assert.Equal(500, User.Instance.Data.money);
        Assert.True(Log.Errors.Count == 0, string.Join("\n", Log.Errors));
    }

    [Fact]
    public void After_log_out_the_wallet_start_shown_by_play_to_earn_takes_presses()
    {
        NFTServer.Instance.LoginData = null;
        Host.World.LoadSceneNow("Init");
        Host.RunSeconds(1);
        NFTServer.Instance.LoginData = new EmailLoginData { token = "tok-1", userId = 7, userName = "Player7", walletAddress = Address };
        Server.Reply("sys:resourcesUrls", Envelope.Refused("no pictures here"));
        Server.Reply("user:logout", Envelope.Ok("1"));
        var user = Open<NFT_User>(NFT_User.Path);
        Press(user.LogoutBtn);
        AnswerLogout(yes: true);
        Host.RunSeconds(1);

        Press(UIRoot.Instance.FindUI<MainUI>()!.Button_Earn);
        // Waits for both, the wallet start being open and the opening screen being gone, before
        // pressing anything.
        RunUntil(() => IsOpen<NFT_WalletCreate>() && UIRoot.Instance.FindUI<NFT_OpenScreen>() == null, "the wallet start");
        Host.Step();
        Press(UIRoot.Instance.FindUI<NFT_WalletCreate>()!.LoginBtn);
        Host.Step();

        Assert.True(IsOpen<NFT_WalletLogin>(), "IMPORT WALLET did not open the import step");
    }

    /// <summary>
    /// The server stays silent here, so the local log-out cannot depend on its answer.
    /// </summary>
    [Fact]
    public void Logging_out_ends_the_session_on_the_server_and_forgets_the_login_even_while_the_server_does_not_answer()
    {
        Server.Reply("sys:resourcesUrls", Envelope.Refused("no pictures here"));
        Server.Reply("user:logout", CannedReply.NoReply);
        // Taken before the press, since the log-out clears the login data that holds it.
        var token = NFTServer.Instance.LoginData!.token;
        var user = Open<NFT_User>(NFT_User.Path);

        Press(user.LogoutBtn);
        AnswerLogout(yes: true);
        Assert.Null(NFTServer.Instance.LoginData);
        RunUntil(() => Server.Count("user:logout") == 1, "the log-out request");

        var request = Server.Seen.Single(r => r.Path == "/api/v1/user:logout");
        Assert.Equal("POST", request.Method);
        // The request still carries the old token although the login has been forgotten by now.
        Assert.Equal(token, request.Authorization);
    }

    [Fact]
    public void Logging_out_of_a_screen_opened_without_the_first_scene_starts_the_game_once()
    {
        Server.Reply("sys:resourcesUrls", Envelope.Refused("no pictures here"));
        var user = Open<NFT_User>(NFT_User.Path);

        Press(user.LogoutBtn);
        AnswerLogout(yes: true);
        Host.RunSeconds(1);

        // Counts the children of the root, as a start-up that ran twice would leave two of each
        // panel where FindUI gives back just one.
        Assert.Single(UIRoot.Instance.SceneObject.Children, c => c.GetComponent<MainUI>() != null);
        Assert.Single(UIRoot.Instance.SceneObject.Children, c => c.GetComponent<GameUI>() != null);
        // Matches the start-up log line as a whole, so a change to its text in the game must be
        // made here too.
        Assert.Equal(1, Log.Lines.Count(l => l == "游戏入口......"));
    }

    /// <summary>
    /// Returns the question whether or not it was confirmed, so that a caller can press another of
    /// its buttons.
    /// </summary>
    private NFT_Confirm AnswerLogout(bool yes)
    {
        var question = UIRoot.Instance.FindUI<NFT_Confirm>();
        Assert.NotNull(question);
        Assert.Equal(NFT_User.LogoutQuestion, question.ContextText!.Value);
        if (yes) Press(question.ConfirmBtn);
        return question;
    }

    [Fact]
    public void Log_out_asks_about_the_backup_first_and_keeps_everything_on_cancel()
    {
        Server.Reply("sys:resourcesUrls", Envelope.Refused("no pictures here"));
        var user = Open<NFT_User>(NFT_User.Path);
        var login = NFTServer.Instance.LoginData;

        Press(user.LogoutBtn);
        var question = AnswerLogout(yes: false);
        Host.Step();
        // Checked while the question is still open: asking alone must not forget anything.
        Assert.Same(login, NFTServer.Instance.LoginData);
        Press(question.CancelBtn);
        Host.Step();

        Assert.True(question.IsDestroyed);
        Assert.Same(login, NFTServer.Instance.LoginData);
        Assert.NotNull(NFTServer.Instance.WalletData);
        // Looks for a pending destruction as well, which the user panel would show before it is
        // really gone.
        Assert.False(user.SceneObject.IsDestroying);
    }

    [Fact]
    public void The_backup_offered_before_log_out_opens_the_words_and_logs_nobody_out()
    {
        Server.Reply("sys:resourcesUrls", Envelope.Refused("no pictures here"));
        NFTServer.Instance.WalletData!.data!.words = "legal winner thank year wave sausage worth useful legal winner thank yellow";
        var user = Open<NFT_User>(NFT_User.Path);

        Press(user.LogoutBtn);
        var question = AnswerLogout(yes: false);
        Assert.True(question.AltBtn!.SceneObject.ActiveSelf);
        Press(question.AltBtn);
        Host.Step();
        Press(UIRoot.Instance.FindUI<NFT_BackupConfirm>()!.ViewBtn);
        Host.Step();

        var backup = UIRoot.Instance.FindUI<NFT_Backup>()!;
        // The first and the twelfth word show that the phrase was split in order over the text
        // fields.
        Assert.Equal(("legal", "yellow"), (backup.Texts[0].Value, backup.Texts[11].Value));
        Assert.NotNull(NFTServer.Instance.LoginData);
    }
}
