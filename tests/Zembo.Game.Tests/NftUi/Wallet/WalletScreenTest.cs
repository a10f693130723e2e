using System.Numerics;
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.Tests.Support;
using Zembo.GameServer.Hosting;

// Not "...NftUi.Wallet": a namespace of that name would hide NFT.API.Wallet from the sibling screen tests.
namespace Zembo.Game.Tests.NftUi.WalletScreens;

/// <summary>The reference server for a test class, with its data folder at hand (the mail outbox lies there).</summary>
public sealed class WalletServerFixture : IAsyncLifetime
{
    public DirectoryInfo Folder { get; } = Directory.CreateTempSubdirectory("zembo-wallet-ui-");

    public EmbeddedGameServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await EmbeddedGameServer.StartAsync(Folder.FullName);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Folder.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>Grants a player funds in the spending account, as the operator's credit command does.</summary>
    public void Credit(long userId, string asset, string amount)
    {
        var output = new StringWriter();
        var code = Server.RunOperatorCommandAsync(["credit", userId.ToString(System.Globalization.CultureInfo.InvariantCulture), asset, amount], output)
            .GetAwaiter().GetResult();
        Assert.True(code == 0, output.ToString());
    }

    /// <summary>The last verification code mailed to <paramref name="email"/>.</summary>
    public string? LastCodeFor(string email)
    {
        var outbox = Path.Combine(Folder.FullName, "mail-outbox.jsonl");
        if (!File.Exists(outbox)) return null;
        return File.ReadAllLines(outbox)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .LastOrDefault(e => e.GetProperty("to").GetString() == email)
            .GetPropertyOrNull("code");
    }
}

internal static class JsonElementExtensions
{
    public static string? GetPropertyOrNull(this System.Text.Json.JsonElement e, string name) =>
        e.ValueKind == System.Text.Json.JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v.GetString() : null;
}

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

    /// <summary>Clicks the middle of a button through the pointer, as a player would.</summary>
    protected void Press(Button? button)
    {
        Assert.NotNull(button);
        var p = button.Transform.WorldPosition;
        Host.Click(new Vector2(p.X, p.Y));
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

    protected static string Ok(string data) => $$"""{"code":"0","data":{{data}},"msg":"","success":true}""";

    protected static string Refused(string msg) => $$"""{"code":"SD010","data":null,"msg":"{{msg}}","success":false}""";

    protected int Requests(string key) => Server.Seen.Count(r => r.RawUrl.Split('?')[0] == "/api/v1/" + key);

    protected SeenRequest LastRequest(string key) => Server.Seen.Last(r => r.RawUrl.Split('?')[0] == "/api/v1/" + key);
}

/// <summary>Screens against the real reference server, as a freshly registered and logged-in player.</summary>
public abstract class ReferenceScreenTest : WalletScreenTest
{
    protected ReferenceScreenTest(WalletServerFixture fixture)
    {
        Fixture = fixture;
        LaunchOptions.ServerRoot = fixture.Server.RootUrl;
        LaunchOptions.ServerRsaKeyXml = fixture.Server.RsaPublicKeyXml;
        LaunchOptions.ServerGameId = fixture.Server.GameId;
    }

    protected WalletServerFixture Fixture { get; }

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
