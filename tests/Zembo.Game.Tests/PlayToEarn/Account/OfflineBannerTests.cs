/*
 * Drives the offline banner, the panels below it and the hub's balance pill through lost, bad and
 * returning server answers. The constructor installs the fake server as the HTTP port, and a
 * request then stays open until the test ends it with Fail, Answer or Complete. Stepping the host
 * afterwards lets the app take in the outcome, so the asserts follow a Step or Run. The usual
 * round is a failed call that raises NFT_Offline.Current, a wait for the status ping, and an
 * answer to that ping which clears it and starts the reads again. The layout test raises the
 * banner directly and measures what a screen draws against it.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Startup;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The banner while the server cannot be reached: up with the first request that finds none, gone with the first answer, and the panels read again.</summary>
public sealed class OfflineBannerTests : FakeServerScreenTest
{
    /// <summary>
    /// Must happen before a test opens a screen, since opening one sends its first requests. xUnit
    /// builds a new instance for each test case, so open requests and counts do not carry over.
    /// </summary>
    public OfflineBannerTests() => Ports.Http = Server;

    [Fact]
    public void No_server_raises_the_banner_over_every_panel_it_asks_again_and_an_answer_lowers_it_and_reloads_the_panels()
    {
        var balance = Open<NFT_Blance>(NFT_Blance.Path);
        Server.Fail("assets:balance");
        Host.Step();

        // Kept in a local because NFT_Offline.Current is null after recovery, and the end of the
        // test still has to check that this very object was destroyed.
        var banner = NFT_Offline.Current;
        Assert.NotNull(banner);
        Assert.Equal(NFT_Offline.Line, banner.Label!.Value);
        Assert.Equal(PlayerTexts.NotRead, balance.AssetsStatus!.Shown);
        Assert.True(balance.AssetsStatus.CanRetry);
        // A panel opened later does not cover it.
        Open<NFT_History>(NFT_History.Path);
        Host.Step();
        // The last child of the UI root is drawn over its siblings, so the banner has to be moved
        // or kept behind no panel opened after it.
        Assert.Same(banner.SceneObject, UIRoot.Instance.SceneObject.GetChild(UIRoot.Instance.SceneObject.ChildCount - 1));

        // The extra 0.1 s carries the clock past the ping period, so the status request is already
        // open when it is checked. Failing it must leave the banner up.
        Host.RunSeconds(NFT_Offline.PingSeconds + 0.1f);
        Assert.True(Server.IsOpen("server:status"));
        Server.Fail("server:status");
        Host.Step();
        Assert.NotNull(NFT_Offline.Current);
        // Taken after the failed ping, so the later "asked + 1" counts just the read that the
        // recovery starts.
        var asked = Server.Count("assets:balance");

        Host.RunSeconds(NFT_Offline.PingSeconds + 0.1f);
        Server.Answer("server:status", Envelope.Ok("""{"status":"run","version":1}"""));
        Host.Run(2);

        Assert.Null(NFT_Offline.Current);
        Assert.True(banner.IsDestroyed);
        // The balance panel read its figures again, now that the server answers.
        Assert.Equal(asked + 1, Server.Count("assets:balance"));
        Assert.True(Server.IsOpen("assets:records"));
    }

    /// <summary>
    /// Pairs a panel's path with the call to fail in it. A new row also needs an arm in the switch
    /// of the test below, because an unknown path falls through to NFT_User.
    /// </summary>
    public static TheoryData<string, string> ReadAgainWhenBack => new()
    {
        { NFT_ZembosList.Path, "game:getUsingZembo" },
        { NFT_ExportPrivateKey.Path, "wallet:exportKey" },
        { NFT_Profile.Path, "user:avatarList" },
        { NFT_User.Path, "sys:resourcesUrls" },
    };

    [Theory]
    [MemberData(nameof(ReadAgainWhenBack))]
    public void A_panel_whose_read_found_no_server_reads_again_once_the_server_answers(string path, string call)
    {
        NftPanel panel = path switch
        {
            NFT_ZembosList.Path => Open<NFT_ZembosList>(path),
            NFT_ExportPrivateKey.Path => Open<NFT_ExportPrivateKey>(path),
            NFT_Profile.Path => Open<NFT_Profile>(path),
            _ => Open<NFT_User>(path),
        };
        Server.Fail(call);
        Host.Step();
        var status = panel.SceneObject.GetComponentInChildren<NftStatus>()!;
        Assert.Equal(PlayerTexts.NotRead, status.Shown);
        Assert.NotNull(NFT_Offline.Current);

        Host.RunSeconds(NFT_Offline.PingSeconds + 0.1f);
        Server.Answer("server:status", Envelope.Ok("""{"status":"run","version":1}"""));
        Host.Run(2);

        Assert.Null(NFT_Offline.Current);
        // Two requests: the one failed above and the one sent on recovery. The second is left
        // unanswered, which is why the status line must still be working.
        Assert.Equal(2, Server.Count(call));
        Assert.True(status.IsWorking);
    }

    [Fact]
    public void A_server_that_answers_badly_is_no_offline_server()
    {
        // Two kinds of bad answer are given here: a body that cannot be parsed as an envelope, and
        // a 500 with an empty body. Both prove that a server is there, so neither may raise the
        // banner.
        Open<NFT_Blance>(NFT_Blance.Path);
        Server.Answer("assets:balance", "not an envelope");
        Server.Operations.First(o => o.Url.Contains("wallet:balance")).Complete(500, []);
        Host.Step();

        Assert.Null(NFT_Offline.Current);
    }

    /// <summary>Every screen template: the play-to-earn panels, the menu with its hub, the game screen and the small utility panels.</summary>
    public static TheoryData<string> Screens
    {
        get
        {
            var data = new TheoryData<string>();
            // Reads the template folders from disk, so a new screen is covered without a change
            // here. The ordinal sort keeps the order of cases the same on every machine; the
            // banner itself is left out, as it cannot lie below itself.
            foreach (var folder in new[] { "UI", "UtilityUI" })
                foreach (var file in Directory.EnumerateFiles(Path.Combine(GameAssets.ResourcesFolder, folder), "*.json").Order(StringComparer.Ordinal))
                {
                    var path = folder + "/" + Path.GetFileNameWithoutExtension(file);
                    if (path is not (NFT_Offline.Path or "UI/Demo")) data.Add(path);
                }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void With_the_banner_up_every_screen_is_laid_out_below_it_and_nothing_it_draws_lies_under_the_banner(string path)
    {
        var screen = Host.World.Resources.Load<Template>(path)!.Instantiate(UIRoot.Instance.SceneObject);
        // The hub's strip shows only to a logged-in player, who is the one to meet the banner.
        screen.Find("NFT_Main")?.SetActive(true);
        NFT_Offline.Raise();
        Host.Step();

        var strip = UiBox.Of(Host.World, NFT_Offline.Current!.SceneObject);
        // Y grows upwards here: the strip's top edge is at 960 and it is 1080 wide. "Below the
        // banner" therefore means a top edge no higher than strip.Bottom.
        Assert.Equal((960f, 1080f), (strip.Top, strip.Right - strip.Left));
        var list = new UiDrawList(Host.World);
        list.Build();
        // Offenders are collected instead of asserted one at a time, so a failure lists them all
        // with their bounds.
        var under = new List<string>();
        foreach (var item in list.Items)
        {
            // Leaves out what cannot be hidden by the banner: its own graphics, fully transparent
            // items and texts without characters.
            if (Within(item.Object, NFT_Offline.Current.SceneObject) || item.Color.A <= 0 || item.Graphic is Text { Value.Length: 0 }) continue;
            var bounds = item.LocalRect.TransformBounds(item.Transform);
            // Judges the visible part alone. A list row that reaches up behind the strip is fine
            // when its clip rectangle cuts it off at or below strip.Bottom; an empty intersection
            // is dropped by the size test that follows.
            if (item.Clip is { } clip) bounds = RectF.Intersection(bounds, clip);
            if (bounds.Width > 0 && bounds.Height > 0 && bounds.YMax > strip.Bottom) under.Add($"{item.Object.Path} {bounds}");
        }
        Assert.Empty(under);
    }

    private static bool Within(SceneObject? o, SceneObject ancestor)
    {
        // The walk starts at the object itself, so the banner's root counts as within the banner.
        // It ends with false once the parents run out, and at once for null.
        for (; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    [Fact]
    public void A_full_screen_panels_close_button_shows_below_the_banner_and_takes_the_press()
    {
        var balance = Open<NFT_Blance>(NFT_Blance.Path);
        Server.Fail("assets:balance");
        Host.Step();
        Assert.NotNull(NFT_Offline.Current);

        var close = UiBox.Of(Host.World, balance.CloseBtn!.SceneObject);
        Assert.True(close.Top <= UiBox.Of(Host.World, NFT_Offline.Current.SceneObject).Bottom, $"the X at {close} lies under the banner");
        Press(balance.CloseBtn);
        Host.Step();
        Assert.True(balance.IsDestroyed);

        // Once the server answers, the banner goes and the screens have the whole height again.
        Host.RunSeconds(NFT_Offline.PingSeconds + 0.1f);
        Server.Answer("server:status", Envelope.Ok("""{"status":"run","version":1}"""));
        Host.Run(2);
        Assert.Null(NFT_Offline.Current);
        // The banner reserves height at the top of the UI root while it is up; a value left above
        // zero would keep the screens pushed down after it has gone.
        Assert.Equal(0, UIRoot.Instance.Transform.ReservedTop);
    }

    /// <summary>
    /// A balance of 25000 is shown as "$2.500", so the pill divides the server's figure by 10000
    /// and writes three decimals.
    /// </summary>
    private const string Zuq = """[{"assetsType":"ZUQ","balance":"25000"}]""";

    /// <summary>
    /// Show followed by one step makes the hub send its balance read, which is left open for the
    /// caller to fail or answer.
    /// </summary>
    private NFT_Main ShowHub()
    {
        var menu = UIRoot.Instance.LoadUI<Zembo.Game.Casual.MainUI>("UI/MainUI")!;
        menu.Show();
        Host.Step();
        return menu.NFT_Main!;
    }

    /// <summary>
    /// Three ways for the pill's read to fail. NoServer also raises the banner, and so recovers
    /// through the ping; the other two are answers and recover through the pill's own retry delay.
    /// </summary>
    public enum PillFailure { NoServer, Refusal, ServerError }

    [Theory]
    [InlineData(PillFailure.NoServer)]
    [InlineData(PillFailure.Refusal)]
    [InlineData(PillFailure.ServerError)]
    public void A_hub_pill_that_could_not_be_read_shows_a_dash_and_reads_itself_again(PillFailure failure)
    {
        var hub = ShowHub();
        switch (failure)
        {
            case PillFailure.NoServer: Server.Fail("assets:balance"); break;
            case PillFailure.Refusal: Server.Answer("assets:balance", Envelope.Refused("the server is busy", "SD009")); break;
            default: Server.Operations.First(o => o.Url.Contains("assets:balance")).Complete(502, []); break;
        }
        Host.Run(2);
        Assert.Equal(("$-", ""), (hub.BlanceText!.Value, hub.SpendingText!.Value));
        // The failed read must not be repeated at once, or a busy server would be asked again on
        // each frame.
        Assert.False(Server.IsOpen("assets:balance"));

        if (failure == PillFailure.NoServer)
        {
            // The banner's recovery: the first answer after the spell reads the pill at once.
            Host.RunSeconds(NFT_Offline.PingSeconds + 0.1f);
            Server.Answer("server:status", Envelope.Ok("""{"status":"run","version":1}"""));
            Host.Run(2);
            Assert.Null(NFT_Offline.Current);
        }
        else
        {
            Assert.Null(NFT_Offline.Current);
            Host.RunSeconds(NFT_Main.PillRetrySeconds[0] + 0.1f);
        }
        Assert.True(Server.IsOpen("assets:balance"), "the pill did not ask again");
        Server.Answer("assets:balance", Envelope.Ok(Zuq));
        Host.Run(2);
        Assert.Equal("$2.500", hub.BlanceText.Value);
    }

    [Fact]
    public void A_pill_showing_a_dash_asks_again_when_tapped_and_waits_longer_after_each_failure()
    {
        var hub = ShowHub();
        Server.Answer("assets:balance", Envelope.Refused("the server is busy", "SD009"));
        Host.Run(2);
        var asked = Server.Count("assets:balance");

        Press(hub.CoinBtn);
        Host.Step();
        // One read for the pill, one for the balance panel it opened.
        Assert.Equal(asked + 2, Server.Count("assets:balance"));
        Assert.True(IsOpen<NFT_Blance>());
        while (Server.IsOpen("assets:balance")) Server.Answer("assets:balance", Envelope.Refused("the server is busy", "SD009"));
        // Both reads opened by the tap had to be refused first. The pill's own refusal is its
        // second failure, and a read still open would blur the count taken next.
        Host.Run(2);
        Assert.Equal("$-", hub.BlanceText!.Value);

        // Two failures in a row: the next try waits the second delay, not the first.
        asked = Server.Count("assets:balance");
        // Passes the first delay plus 0.1 s, when nothing may be sent. Adding the difference
        // between the delays then brings the total to the second delay plus 0.1 s, just past the
        // moment of the retry.
        Host.RunSeconds(NFT_Main.PillRetrySeconds[0] + 0.1f);
        Assert.Equal(asked, Server.Count("assets:balance"));
        Host.RunSeconds(NFT_Main.PillRetrySeconds[1] - NFT_Main.PillRetrySeconds[0]);
        Assert.Equal(asked + 1, Server.Count("assets:balance"));
    }
}
