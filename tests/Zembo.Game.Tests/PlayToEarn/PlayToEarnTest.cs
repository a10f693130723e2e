using System.Numerics;
using NFT.API;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>
/// The play-to-earn screens under a 1080 x 1920 UI root, with the fake server as the game's HTTP port,
/// so the test hands out each reply at the moment it chooses, and the browser and clipboard as fakes.
/// </summary>
public abstract class PlayToEarnTest : GameTest
{
    internal const string Words = "legal winner thank year wave sausage worth useful legal winner thank yellow";
    internal const string Address = "0x9858EfFD232B4033E47d90003D41EC34EcaEda94";

    /// <param name="scriptedServer">false for tests that talk to a real server over the machine's HTTP port.</param>
    protected PlayToEarnTest(bool scriptedServer = true)
    {
        Root = UIRoot.Instance;
        Root.Transform.SizeDelta = new Vector2(1080, 1920);
        Root.AddComponent<Canvas>();
        Ports.UrlOpener = Browser;
        if (!scriptedServer) return;
        Ports.Http = Server;
        LaunchOptions.ServerRoot = Server.ApiRoot;
    }

    public override void Dispose()
    {
        Lines.Dispose();
        Server.Dispose();
        base.Dispose();
    }

    protected UIRoot Root { get; }

    protected FakeGameServer Server { get; } = new();

    protected FakeBrowser Browser { get; } = new();

    protected LogCapture Lines { get; } = new();

    /// <summary>The live panel of type <typeparamref name="T"/> under the root (one on its way out does not count).</summary>
    protected T? Panel<T>() where T : Zembo.Engine.Core.Component =>
        Root.SceneObject.Children.Select(c => c.GetComponent<T>()).FirstOrDefault(p => p != null && !p.SceneObject.IsDestroying);

    protected int LiveCount<T>() where T : Zembo.Engine.Core.Component =>
        Root.SceneObject.Children.Count(c => c.GetComponent<T>() != null && !c.IsDestroying);

    /// <summary>Clicks the middle of <paramref name="button"/> with the pointer, as a player would: once it has armed, if it just appeared.</summary>
    protected void Click(Button? button)
    {
        Assert.NotNull(button);
        Host.Step();
        Hub.HubUi.AwaitArmed(Host, button);
        var p = button.Transform.WorldPosition;
        Host.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>Types words 3, 7 and 11 of <paramref name="phrase"/> into the open backup check and presses CHECK.</summary>
    protected void PassBackupCheck(string phrase)
    {
        var check = Panel<NFT_BackupCheck>();
        Assert.NotNull(check);
        var words = phrase.Split(' ');
        for (var i = 0; i < NFT_BackupCheck.Asked.Length; i++) check.Inputs[i].Text = words[NFT_BackupCheck.Asked[i] - 1];
        Click(check.CheckBtn);
    }

    protected IEnumerable<string> DesignEvents =>
        ((InMemoryGameAnalytics)Sdks.Analytics).Events.OfType<DesignAnalyticsCall>().Select(e => e.EventId);

    protected static string StatusReply(string status = "running", long minVersion = 0) =>
        Envelope.Ok($$"""{"status":"{{status}}","version":100,"forceUpdateMinVersion":{{minVersion}}}""", "ok");

    internal static string LoginReply(string token = "tok-1") =>
        Envelope.Ok($$"""{"loginTime":1,"refreshTime":2,"expiresIn":3,"walletAddress":"{{Address}}","token":"{{token}}","userId":7,"userName":"zembo","email":""}""", "ok");

    internal static string RegisterReply(string words = Words) =>
        Envelope.Ok($$"""{"loginTime":1,"refreshTime":2,"expiresIn":3,"walletAddress":"{{Address}}","token":"tok-0","userId":7,"userName":"zembo","words":"{{words}}"}""", "ok");

    protected static string Refusal(string msg = "Invalid mnemonic") => Envelope.Refused(msg);

    /// <summary>Puts a wallet record on the device, as an earlier registration would have.</summary>
    protected static void StoreWallet(string words = Words)
    {
        var record = new WalletRegisterResult { success = true, data = new WalletRegisterResultData { walletAddress = Address, words = words, token = "old" } };
        Ports.ProtectedStorage.Set(NFTServer.WalletDataKey, JsonMapper.ToJson(record));
    }

    public sealed class FakeBrowser : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
