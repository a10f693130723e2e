using System.Numerics;
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.Tests.ServerClient;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

/// <summary>What every hub-screen test needs: a UI root with its canvas, real-time frame running and pointer clicks on buttons.</summary>
internal static class HubUi
{
    public static UIRoot MakeRoot()
    {
        var o = new SceneObject("UIRoot");
        o.Transform.SizeDelta = new Vector2(1080, 1920);
        o.AddComponent<Canvas>();
        return o.AddComponent<UIRoot>();
    }

    public static void Prepare(PlayToEarnTest.FakeBrowser opener)
    {
        Ports.UrlOpener = opener;
        MakeRoot();
    }

    /// <summary>Runs frames in real time (replies arrive on their own threads) until <paramref name="done"/> holds.</summary>
    public static void RunUntil(HeadlessHost host, Func<bool> done, string what) => RealTime.RunUntil(host, done, what);

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>, as a player would.</summary>
    public static void Click(HeadlessHost host, Button button)
    {
        host.Step();
        Assert.True(button.SceneObject.ActiveInHierarchy, $"{button.SceneObject.Name} is not on screen");
        AwaitArmed(host, button);
        var centre = button.Transform.WorldPosition;
        host.Click(new Vector2(centre.X, centre.Y));
    }

    /// <summary>Runs frames until a button that just appeared takes presses, as a player's next tap would come.</summary>
    public static void AwaitArmed(HeadlessHost host, Button button)
    {
        if (button.SceneObject.ActiveInHierarchy) Assert.True(host.RunUntil(() => button.IsArmed, 120), $"{button.SceneObject.Name} never armed");
    }

    public static T? Panel<T>() where T : class => UIRoot.Instance.FindUI<T>();

    /// <summary>Answers yes to the open question, after checking that it names <paramref name="mentions"/>.</summary>
    public static void Confirm(HeadlessHost host, string mentions)
    {
        var question = Panel<NFT_Confirm>();
        Assert.NotNull(question);
        Assert.Contains(mentions, question.ContextText!.Value);
        Click(host, question.ConfirmBtn!);
    }

    public static bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    public static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}

/// <summary>Hub screens against the real reference server; each case registers a new player.</summary>
public abstract class HubServerTest : GameTest, IClassFixture<ReferenceServerFixture>
{
    protected HubServerTest(ReferenceServerFixture fixture)
    {
        LaunchOptions.ServerRoot = fixture.Server.RootUrl;
        LaunchOptions.ServerRsaKeyXml = fixture.Server.RsaPublicKeyXml;
        LaunchOptions.ServerGameId = fixture.Server.GameId;
        HubUi.Prepare(Opener);
    }

    protected PlayToEarnTest.FakeBrowser Opener { get; } = new();

    protected void RunUntil(Func<bool> done, string what) => HubUi.RunUntil(Host, done, what);

    /// <summary>Runs frames until every request started has been answered and its callback has run.</summary>
    protected void RunUntilAnswered(string what = "the replies") => RealTime.RunUntilAnswered(Host, RealHttp, what);

    protected void Click(Button? button) => HubUi.Click(Host, button ?? throw new ArgumentNullException(nameof(button)));

    /// <summary>A new player with a wallet, logged in: the server gives them the free starter Zembo, in use.</summary>
    protected void NewPlayer()
    {
        WalletRegisterResult? registered = null;
        var tried = false;
        Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, r => { registered = r; tried = true; }, null);
        RunUntil(() => tried, "registration");
        var words = registered?.data?.words ?? throw new InvalidOperationException("registration failed");
        WalletLoginResult? login = null;
        Wallet.Instance.Wallet_Login(words, r => login = r, null);
        RunUntil(() => login != null, "login");
        Assert.True(login!.success);
    }

    protected T Call<T>(Action<Action<T?>> call) where T : class
    {
        T? result = null;
        call(r => result = r);
        RunUntil(() => result != null, typeof(T).Name);
        return result!;
    }
}

/// <summary>Hub screens against canned replies, for refusals and records the reference server would not give.</summary>
public abstract class HubFakeTest : ServerClientTest
{
    protected HubFakeTest()
    {
        HubUi.Prepare(Opener);
        SignIn();
    }

    protected PlayToEarnTest.FakeBrowser Opener { get; } = new();

    protected void Click(Button? button) => HubUi.Click(Host, button ?? throw new ArgumentNullException(nameof(button)));

    /// <summary>A Zembo record as the server lists it.</summary>
    protected static string Zembo(long id, long type, string avatar = "", long health = 30, long stamina = 10, long healthStart = -1) =>
        $$$"""{"id":{{{id}}},"name":"Zembo #{{{id}}}","level":1,"type":{{{type}}},"image":"z{{{id}}}.png","avatar":"{{{avatar}}}","createTime":-1,"properties":"{\"efficiency\":[10,30],\"health\":{{{health}}},\"stamina\":{{{stamina}}},\"healthStart\":{{{healthStart}}}}"}""";

    protected void Zembos(string usingId, params string[] zembos)
    {
        Server.ReplyOk("game:getUsingZembo", "\"" + usingId + "\"");
        Server.ReplyOk("nfts:myZembos", "[" + string.Join(",", zembos) + "]");
    }
}
