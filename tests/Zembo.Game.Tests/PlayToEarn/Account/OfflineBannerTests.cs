using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The banner while the server cannot be reached: up with the first request that finds none, gone with the first answer, and the panels read again.</summary>
public sealed class OfflineBannerTests : FakeServerScreenTest
{
    public OfflineBannerTests() => Ports.Http = Server;

    [Fact]
    public void No_server_raises_the_banner_over_every_panel_it_asks_again_and_an_answer_lowers_it_and_reloads_the_panels()
    {
        var balance = Open<NFT_Blance>(NFT_Blance.Path);
        Server.Fail("assets:balance");
        Host.Step();

        var banner = NFT_Offline.Current;
        Assert.NotNull(banner);
        Assert.Equal(NFT_Offline.Line, banner.Label!.Value);
        Assert.Equal(PlayerTexts.NotRead, balance.AssetsStatus!.Shown);
        Assert.True(balance.AssetsStatus.CanRetry);
        // A panel opened later does not cover it.
        Open<NFT_History>(NFT_History.Path);
        Host.Step();
        Assert.Same(banner.SceneObject, UIRoot.Instance.SceneObject.GetChild(UIRoot.Instance.SceneObject.ChildCount - 1));

        Host.RunSeconds(NFT_Offline.PingSeconds + 0.1f);
        Assert.True(Server.IsOpen("server:status"));
        Server.Fail("server:status");
        Host.Step();
        Assert.NotNull(NFT_Offline.Current);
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

    [Fact]
    public void A_server_that_answers_badly_is_no_offline_server()
    {
        Open<NFT_Blance>(NFT_Blance.Path);
        Server.Answer("assets:balance", "not an envelope");
        Server.Operations.First(o => o.Url.Contains("wallet:balance")).Complete(500, []);
        Host.Step();

        Assert.Null(NFT_Offline.Current);
    }
}
