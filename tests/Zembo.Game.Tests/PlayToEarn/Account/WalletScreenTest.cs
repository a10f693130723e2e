using System.Numerics;
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>
/// Wallet screens under a 1080 x 1920 UI root, pointed at a game server, with helpers to open a panel,
/// press its buttons through the pointer and wait in real time for answers.
/// </summary>
public abstract class WalletScreenTest : GameTest
{
    protected readonly LogCapture Log = new();

    protected WalletScreenTest()
    {
        var root = UIRoot.Instance;
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        root.AddComponent<Canvas>();
    }

    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
    }

    protected static T Open<T>(string path) where T : class, UIInterface
    {
        var panel = UIRoot.Instance.FindUI<T>() ?? UIRoot.Instance.LoadUI<T>(path);
        Assert.NotNull(panel);
        panel.Show();
        return panel;
    }

    /// <summary>Clicks the middle of a button through the pointer, as a player would: once it has armed, if it just appeared.</summary>
    protected void Press(Button? button)
    {
        Assert.NotNull(button);
        Hub.HubUi.AwaitArmed(Host, button);
        var p = button.Transform.WorldPosition;
        Host.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>Answers yes to the open question after checking that it says <paramref name="text"/>.</summary>
    protected void Agree(string text)
    {
        var question = UIRoot.Instance.FindUI<NFT_Confirm>();
        Assert.NotNull(question);
        Assert.Equal(text, question.ContextText!.Value);
        Press(question.ConfirmBtn);
    }

    /// <summary>Replaces a field's text, telling its listeners of the clearing and of the new text.</summary>
    protected void Type(InputField? field, string text)
    {
        Assert.NotNull(field);
        field.Text = "";
        field.Text = text;
    }

    /// <summary>Runs frames in real time until <paramref name="done"/> holds.</summary>
    protected void RunUntil(Func<bool> done, string what = "the reply") => RealTime.RunUntil(Host, done, what);

    /// <summary>Runs frames until every request started has been answered and its callback has run.</summary>
    protected void RunUntilAnswered(string what = "the replies") => RealTime.RunUntilAnswered(Host, RealHttp, what);

    /// <summary>Runs frames in real time for <paramref name="seconds"/>.</summary>
    protected void RunFor(double seconds) => RealTime.RunFor(Host, seconds);

    protected static List<SceneObject> Rows(RectTransform? root) =>
        root!.SceneObject.Children.Where(c => !c.IsDestroying).ToList();

    protected static NFT_QuestionMarkTips? Tips => UIRoot.Instance.FindUI<NFT_QuestionMarkTips>();

    protected static bool IsOpen<T>() where T : Component =>
        UIRoot.Instance.FindUI<T>() is { SceneObject: { IsDestroying: false, ActiveSelf: true } };
}

/// <summary>Screens against canned replies: refusals, failures and answers held back.</summary>
public abstract class FakeServerScreenTest : WalletScreenTest
{
    protected FakeServerScreenTest()
    {
        Server = new FakeGameServer();
        LaunchOptions.ServerRoot = Server.ApiRoot;
        NFTServer.Instance.LoginData = new EmailLoginData { token = "tok-1", userId = 7, userName = "Player7", walletAddress = Address };
        NFTServer.Instance.WalletData = new WalletRegisterResult { data = new WalletRegisterResultData { walletAddress = Address } };
    }

    protected const string Address = "0x52908400098527886E0F7030069857D2E4169EE7";

    protected FakeGameServer Server { get; }

    public override void Dispose()
    {
        Server.Dispose();
        base.Dispose();
    }
}

/// <summary>Screens against the real reference server, as a freshly registered and logged-in player.</summary>
public abstract class ReferenceScreenTest : WalletScreenTest
{
    protected ReferenceScreenTest(ReferenceServerFixture fixture)
    {
        Fixture = fixture;
        LaunchOptions.ServerRoot = fixture.Server.RootUrl;
        LaunchOptions.ServerRsaKeyXml = fixture.Server.RsaPublicKeyXml;
        LaunchOptions.ServerGameId = fixture.Server.GameId;
    }

    protected ReferenceServerFixture Fixture { get; }

    protected EmailLoginData Login => NFTServer.Instance.LoginData!;

    /// <summary>A new wallet on the server, logged in.</summary>
    protected void RegisterAndLogIn()
    {
        WalletRegisterResult? registered = null;
        var done = false;
        NFT.API.Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, r => { registered = r; done = true; }, null);
        RunUntil(() => done, "registration");
        Assert.True(registered is { success: true }, string.Join(" / ", Log.Lines));
        done = false;
        NFT.API.Wallet.Instance.Wallet_Login(registered!.data!.words!, _ => done = true, null);
        RunUntil(() => done, "login");
        Assert.NotNull(NFTServer.Instance.LoginData?.token);
    }
}
