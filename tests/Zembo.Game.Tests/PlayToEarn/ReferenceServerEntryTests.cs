using System.Numerics;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.ServerClient;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>
/// The entry screens against the real reference server: a new player creates a wallet and logs in,
/// comes back with the stored words, backs them up and exports the key; wrong words are refused.
/// </summary>
public sealed class ReferenceServerEntryTests : PlayToEarnTest, IClassFixture<ReferenceServerFixture>
{
    private readonly List<bool> _outcomes = [];

    public ReferenceServerEntryTests(ReferenceServerFixture fixture) : base(scriptedServer: false)
    {
        LaunchOptions.ServerRoot = fixture.Server.RootUrl;
        LaunchOptions.ServerRsaKeyXml = fixture.Server.RsaPublicKeyXml;
        LaunchOptions.ServerGameId = fixture.Server.GameId;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; replies come in real time, so each frame also waits a little.</summary>
    private void RunUntil(Func<bool> done, string what) =>
        RealTime.RunUntil(Host, done, what, () => "log: " + string.Join(" / ", Lines.Lines.TakeLast(5)));

    private void Check()
    {
        var before = _outcomes.Count;
        NFTServer.Check(_outcomes.Add);
        RunUntil(() => _outcomes.Count > before || Panel<NFT_WalletCreate>() != null, "the end of the entry check");
    }

    private string CreateWalletThroughOnboarding()
    {
        Check();
        Click(Panel<NFT_WalletCreate>()!.RegisterBtn);
        RunUntil(() => Panel<NFT_WalletRegister>() != null, "the new wallet");
        var register = Panel<NFT_WalletRegister>()!;
        var words = register.SecretText!.Value;
        Assert.Equal(NFTServer.Instance.WalletData!.data!.walletAddress, register.AdressText!.Value);
        Click(register.CompleteBtn);
        PassBackupCheck(words);
        RunUntil(() => _outcomes.Count == 1, "the onboarding's end");
        return words;
    }

    [Fact]
    public void A_new_player_creates_a_wallet_logs_in_and_comes_back_with_the_stored_words()
    {
        var words = CreateWalletThroughOnboarding();

        Assert.Equal([true], _outcomes);
        Assert.Equal(12, words.Split(' ').Length);
        Assert.Equal(words, NFTServer.Instance.WalletData!.data!.words);

        // The next start of the app: a fresh server client that finds the wallet on the device.
        NFTServer.Instance.SceneObject.DestroyImmediate();
        Check();

        Assert.Equal([true, true], _outcomes);
        Assert.True(Lines.Contains("钱包登录成功"));
        Assert.False(string.IsNullOrEmpty(NFTServer.Instance.LoginData!.token));
        Assert.DoesNotContain(Lines.Lines, l => l.Contains(words, StringComparison.Ordinal));

        var backup = NftPanels.Load<NFT_Backup>(NFT_Backup.Path);
        backup.Show();
        Assert.Equal(words.Split(' '), backup.Texts.Select(t => t.Value));

        var export = NftPanels.Load<NFT_ExportPrivateKey>(NFT_ExportPrivateKey.Path);
        export.Show();
        RunUntil(() => export.KeyText!.Value.Length > 0, "the private key");
        Assert.Matches("^0x[0-9a-fA-F]{64}$", export.KeyText!.Value);
    }

    [Fact]
    public void Wrong_words_are_refused_and_the_right_ones_bring_the_wallet_to_a_new_device()
    {
        var words = CreateWalletThroughOnboarding();
        var address = NFTServer.Instance.WalletData!.data!.walletAddress;

        // A second device: nothing stored, no login, and none of the first device's panels (its gift stays up until claimed).
        NFTServer.Instance.SceneObject.DestroyImmediate();
        Panel<NFT_Gift>()?.Close();
        Ports.ProtectedStorage = new InMemoryProtectedStorage();
        var ended = _outcomes.Count;
        Check();
        Click(Panel<NFT_WalletCreate>()!.LoginBtn);
        var import = Panel<NFT_WalletLogin>()!;
        var field = import.WordsInput!.Transform.WorldPosition;
        Host.Click(new Vector2(field.X, field.Y));
        Host.TypeText("zoo zoo zoo zoo zoo zoo zoo zoo zoo zoo zoo zoo");
        Click(import.ImportBtn);
        RunUntil(() => Panel<NFT_QuestionMarkTips>() != null, "the refusal");
        Assert.Equal(PlayerTexts.WrongWords, Panel<NFT_QuestionMarkTips>()!.ContextText!.Value);
        Assert.Equal(ended, _outcomes.Count);
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));

        // The right words, pasted in capitals with stray spaces, are the same wallet.
        Click(Panel<NFT_QuestionMarkTips>()!.CloseBtn);
        import.WordsInput.Text = "  " + words.ToUpperInvariant().Replace(" ", "   ") + "\n";
        Click(import.ImportBtn);
        RunUntil(() => _outcomes.Count > ended, "the import's answer");
        Assert.True(_outcomes[^1]);
        Assert.Equal(words, NFTServer.Instance.WalletData!.data!.words);
        Assert.Equal(address, NFTServer.Instance.LoginData!.walletAddress);
    }
}
