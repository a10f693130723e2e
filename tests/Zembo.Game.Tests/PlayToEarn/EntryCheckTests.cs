/*
 * Drives `NFTServer.Check` frame by frame against a fake server whose requests stay open until the
 * test answers or fails them. A case stores a wallet if it needs one, starts the check, answers
 * `server:status`, runs at least a frame so that `wallet:login` goes out, answers that too, and
 * then runs past the four-second mark. Results are read from the outcomes passed to the callback,
 * the panels under the UI root, the log lines and the login data.
 */
using Zembo.Engine.Platform;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>The entry check: the splash's minimum time, the blocking panels, login with the stored words, onboarding.</summary>
public sealed class EntryCheckTests : PlayToEarnTest
{
    /// <summary>
    /// Collects each value the check reports, so comparing the whole list proves how often the
    /// callback ran as well as what it said.
    /// </summary>
    private readonly List<bool> _outcomes = [];

    private void StartCheck() => NFTServer.Check(_outcomes.Add);

    [Fact]
    public void A_quick_server_still_leaves_the_splash_up_four_seconds_before_the_login_outcome()
    {
        StoreWallet();
        StartCheck();
        Host.RunSeconds(0.5f);
        Server.Answer("server:status", StatusReply());
        Host.RunSeconds(0.5f);
        Assert.Equal(Words, Server.Field("wallet:login", "mnemonic"));
        Server.Answer("wallet:login", LoginReply("fresh-token"));

        // The three waits add up to 3.8 s, just short of the minimum. The next 0.3 s brings the
        // total to 4.1 s, where the splash goes and the outcome is reported.
        Host.RunSeconds(2.8f);
        Assert.NotNull(Panel<NFT_OpenScreen>());
        Assert.Empty(_outcomes);

        Host.RunSeconds(0.3f);
        Assert.Null(Panel<NFT_OpenScreen>());
        Assert.Equal([true], _outcomes);
        Assert.Equal("fresh-token", NFTServer.Instance.LoginData!.token);
        Assert.True(Lines.IndexOf("钱包已存在，开始钱包登录") < Lines.IndexOf("钱包登录成功"));
    }

    /// <summary>
    /// No wallet is stored here, so the status answer leads to the wallet creation panel instead of
    /// a login, and no outcome is reported while that panel is open. Six seconds already exceed the
    /// minimum, which is why two frames are enough.
    /// </summary>
    [Fact]
    public void A_slow_server_closes_the_splash_as_soon_as_it_answers()
    {
        StartCheck();
        Host.RunSeconds(6f);
        Assert.NotNull(Panel<NFT_OpenScreen>());

        Server.Answer("server:status", StatusReply());
        Host.Run(2);

        Assert.Null(Panel<NFT_OpenScreen>());
        Assert.NotNull(Panel<NFT_WalletCreate>());
        Assert.True(Lines.Contains("新用户开始注册钱包"));
        Assert.Empty(_outcomes);
        Assert.Equal(0, Server.Count("wallet:login"));
    }

    /// <summary>
    /// Each row is status, minimum version and expected result. Version 101 blocks this build and
    /// 100 does not, so a build equal to the minimum passes. "Stop" with a capital logs in, because
    /// the status is matched by exact case.
    /// </summary>
    public static TheoryData<string, long, string> StatusCases => new()
    {
        { "stop", 0, "stop" },
        // A stopped service wins over an outdated build.
        { "stop", 999, "stop" },
        { "running", 101, "update" },
        { "running", 100, "login" },
        { "Stop", 0, "login" },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void The_status_decides_between_blocking_panels_and_login(string status, long minVersion, string expected)
    {
        StoreWallet();
        StartCheck();
        Server.Answer("server:status", StatusReply(status, minVersion));
        Host.Step();
        // A login request exists only in the rows that are let through, so it is answered only if
        // open. The frame before gives the check time to send it.
        if (Server.IsOpen("wallet:login")) Server.Answer("wallet:login", LoginReply());

        // One frame plus 3.9 s ends before the four-second mark, so blocking panels are held back
        // as long as the login outcome is. The following 0.2 s crosses it.
        Host.RunSeconds(3.9f);
        Assert.Null(Panel<NFT_ForceStop>());
        Assert.Null(Panel<NFT_ForceUpdate>());
        Assert.Empty(_outcomes);
        Host.RunSeconds(0.2f);

        Assert.Equal(expected == "stop", Panel<NFT_ForceStop>() != null);
        Assert.Equal(expected == "update", Panel<NFT_ForceUpdate>() != null);
        Assert.Equal(expected == "login" ? 1 : 0, Server.Count("wallet:login"));
        Assert.Equal([expected == "login"], _outcomes);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("refused")]
    [InlineData("no data")]
    public void A_status_that_cannot_be_read_lets_the_player_in(string how)
    {
        StoreWallet();
        StartCheck();
        // Three unreadable statuses: no answer, a refusal, and a success whose data is null. Each
        // must still go on to the login.
        switch (how)
        {
            case "fail": Server.Fail("server:status"); break;
            case "refused": Server.Answer("server:status", Refusal("maintenance")); break;
            default: Server.Answer("server:status", Envelope.Ok("null", "ok")); break;
        }
        Host.Step();
        Server.Answer("wallet:login", LoginReply());
        Host.RunSeconds(4.1f);

        Assert.Equal([true], _outcomes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_login_says_false_shows_nothing_and_keeps_the_wallet(bool refused)
    {
        StoreWallet();
        StartCheck();
        Server.Answer("server:status", StatusReply());
        Host.Step();
        if (refused) Server.Answer("wallet:login", Refusal());
        else Server.Fail("wallet:login");
        Host.RunSeconds(4.1f);

        Assert.Equal([false], _outcomes);
        Assert.True(Lines.Contains("钱包登录失败"));
        Assert.Null(NFTServer.Instance.LoginData);
        // The stored wallet has to survive a failed login, or the player's words would be gone at
        // the next check.
        Assert.NotNull(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        // Nothing but, when no server answered, the offline banner.
        Assert.Equal(0, Root.SceneObject.Children.Count(c => !c.IsDestroying && c.GetComponent<NFT_Offline>() == null));
        Assert.Equal(!refused, Panel<NFT_Offline>() != null);
    }

    [Fact]
    public void Each_check_loads_its_own_splash_above_the_panels_opened_meanwhile()
    {
        StartCheck();
        var first = Panel<NFT_OpenScreen>();
        StartCheck();
        NFT_QuestionMarkTips.ShowTips("TIPS", "coming soon...", false);
        Host.Step();

        Assert.Equal(2, LiveCount<NFT_OpenScreen>());
        // The last child is the topmost one: the second splash stays there although the tips panel
        // was opened after it.
        Assert.NotNull(Root.SceneObject.Children[^1].GetComponent<NFT_OpenScreen>());
        Assert.NotSame(first, Root.SceneObject.Children[^1].GetComponent<NFT_OpenScreen>());
    }

    [Fact]
    public void The_blocking_panel_stays_on_top_until_its_button_removes_it()
    {
        StartCheck();
        Server.Answer("server:status", StatusReply("stop"));
        Host.RunSeconds(4.1f);
        var stop = Panel<NFT_ForceStop>()!;
        NFT_QuestionMarkTips.ShowTips("later", "panel", false);
        Host.Step();
        Assert.Same(stop.SceneObject, Root.SceneObject.Children[^1]);

        Click(stop.DetailsBtn);
        Host.Step();

        Assert.Null(Panel<NFT_ForceStop>());
        Assert.NotNull(Panel<NFT_QuestionMarkTips>());
        // Still a single false: pressing the button removes the panel but does not report again.
        Assert.Equal([false], _outcomes);
    }

    /// <summary>
    /// The first round's panel is never dismissed, so the second stop finds it open. Both checks
    /// still report their own false.
    /// </summary>
    [Fact]
    public void A_second_check_after_a_stop_reuses_the_open_forced_stop_panel()
    {
        for (var i = 0; i < 2; i++)
        {
            StartCheck();
            Server.Answer("server:status", StatusReply("stop"));
            Host.RunSeconds(4.1f);
        }

        Assert.Equal(1, LiveCount<NFT_ForceStop>());
        Assert.Equal([false, false], _outcomes);
    }
}
