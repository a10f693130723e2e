/*
 * Loads preview scenes by name and checks which panel appears under the UI root. Names that need
 * no player open straight away with no wallet request. The others first register a wallet and log
 * in with the words from that reply, each step waiting for the fake server's answer and a frame.
 * The last tests cover unknown names and how a panel name is read from a scene name.
 */
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>"--scene NftPreview.NAME": each name opens its panel, logging in first where the panel needs a player.</summary>
public sealed class PreviewTests : GameTest
{
    private readonly FakeGameServer _server = new();
    private readonly LogCapture _lines = new();

    /// <summary>
    /// The fake server is put in place before a test loads a scene, because loading can send a
    /// registration at once.
    /// </summary>
    public PreviewTests()
    {
        Ports.Http = _server;
        LaunchOptions.ServerRoot = _server.ApiRoot;
    }

    public override void Dispose()
    {
        _lines.Dispose();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A panel counts only if it is active and not being destroyed; one that exists but is hidden
    /// is not shown.
    /// </summary>
    private bool Shows(Type panel) =>
        UIRoot.Instance.SceneObject.Children.Any(c => !c.IsDestroying && c.ActiveInHierarchy && c.GetComponent(panel) != null);

    [Theory]
    [InlineData("Tips", typeof(NFT_QuestionMarkTips))]
    [InlineData("Community", typeof(NFT_Community))]
    [InlineData("Guide", typeof(NFT_GuideFlow))]
    [InlineData("ForceStop", typeof(NFT_ForceStop))]
    [InlineData("ForceUpdate", typeof(NFT_ForceUpdate))]
    [InlineData("WalletCreate", typeof(NFT_WalletCreate))]
    [InlineData("WalletLogin", typeof(NFT_WalletLogin))]
    [InlineData("BackupConfirm", typeof(NFT_BackupConfirm))]
    public void A_panel_without_a_player_opens_at_once_and_asks_the_server_nothing(string name, Type panel)
    {
        Host.World.LoadSceneNow(NftPreview.Scene + "." + name);
        Host.Step();

        Assert.True(Shows(panel), name);
        Assert.False(NftPreview.NeedsLogin(name));
        Assert.Equal(0, _server.Count("wallet:register") + _server.Count("wallet:login"));
    }

    [Theory]
    [InlineData("Setting", typeof(NFT_Setting))]
    [InlineData("Receive", typeof(NFT_Receive))]
    [InlineData("Buy", typeof(NFT_Buy))]
    public void A_panel_of_a_player_opens_once_a_fresh_wallet_is_registered_and_logged_in(string name, Type panel)
    {
        Host.World.LoadSceneNow(NftPreview.Scene + "." + name);
        Host.Step();
        // The panel must not appear before there is a player to show it for.
        Assert.False(Shows(panel));

        _server.Answer("wallet:register", PlayToEarnTest.RegisterReply());
        // This step takes in the registration and sends the login, so the login can be answered
        // only after it. The words checked next come from the registration reply.
        Host.Step();
        Assert.Equal(PlayToEarnTest.Words, _server.Field("wallet:login", "mnemonic"));
        _server.Answer("wallet:login", PlayToEarnTest.LoginReply());
        Host.Step();

        Assert.True(Shows(panel), name);
    }

    [Fact]
    public void An_unknown_name_opens_nothing_and_logs_the_names_there_are()
    {
        Host.World.LoadSceneNow(NftPreview.Scene + ".Nope");
        Host.Step();

        // Two names from the list are sampled, enough to show that the log line offers valid
        // choices along with the wrong one.
        Assert.Contains(_lines.Lines, l => l.Contains("no panel called Nope") && l.Contains("BackupConfirm") && l.Contains("EmailTips"));
        Assert.DoesNotContain(UIRoot.Instance.SceneObject.Children, c => c.GetComponent<NftPanel>() != null);
    }

    /// <summary>
    /// The dot is what marks a panel name. "NftPreview." has it with nothing behind and gives an
    /// empty name, while "NftPreview" and "NftPreviewBackup" lack it and give null, meaning no
    /// panel was asked for.
    /// </summary>
    [Theory]
    [InlineData("NftPreview.Backup", "Backup")]
    [InlineData("NftPreview.", "")]
    [InlineData("NftPreview", null)]
    [InlineData("Init", null)]
    [InlineData("NftPreviewBackup", null)]
    public void Only_scene_names_of_the_preview_form_name_a_panel(string scene, string? panel) =>
        Assert.Equal(panel, NftPreview.PanelOf(scene));
}
