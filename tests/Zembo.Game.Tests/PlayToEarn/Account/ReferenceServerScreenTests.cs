/*
 * Plays through the wallet, transfer, trade, avatar and e-mail panels with a server that really
 * answers, so balances and pictures arrive some frames after a press. xUnit hands one
 * ReferenceServerFixture to the whole class, and each test therefore begins with RegisterAndLogIn
 * to work on an account of its own. Funds are put in through Fixture.Credit before a panel opens,
 * then RunUntil steps on until the panel's own state shows that the answer is in, and only then
 * are texts compared. Reading a text straight after a press would see the state before the answer.
 */
using System.Globalization;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The wallet screens against the real reference server, as a newly registered player uses them.</summary>
public sealed class ReferenceServerScreenTests(ReferenceServerFixture fixture) : ReferenceScreenTest(fixture), IClassFixture<ReferenceServerFixture>
{
    /// <summary>
    /// The invariant culture makes "0.5" parse alike on a machine that writes decimals with a
    /// comma. A thousands separator or a unit is not accepted and throws, so callers cut " USDC"
    /// off first.
    /// </summary>
    private static decimal Number(string text) => decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Maps the asset name shown in a row to its amount and dollar texts. It is a snapshot of the
    /// rows as they are now, so it has to be called again after a reload; a missing asset or two
    /// rows of the same name throw.
    /// </summary>
    private static Dictionary<string, (string Free, string Usd)> Texts(NFT_Blance panel, bool wallet) =>
        Rows(wallet ? panel.WalletListRoot : panel.AssetsListRoot)
            .Select(r => r.GetComponent<NFT_AssetItem>()!)
            .ToDictionary(i => i.NameText!.Value, i => (i.FreeText!.Value, i.toUsdText!.Value));

    /// <summary>
    /// Waits for two rows in both lists, because the panel opens before the balances are answered
    /// and a lookup by asset name would throw on an empty list.
    /// </summary>
    private NFT_Blance OpenBalance()
    {
        var panel = Open<NFT_Blance>(NFT_Blance.Path);
        RunUntil(() => Rows(panel.AssetsListRoot).Count >= 2 && Rows(panel.WalletListRoot).Count >= 2, "both asset lists");
        return panel;
    }

    [Fact]
    public void The_balance_panel_shows_the_starting_funds_credited_ZUQ_and_the_players_Zembos()
    {
        RegisterAndLogIn();
        // Credited before the panel opens, so the balances it loads already include the amount.
        Fixture.Credit(Login.userId, "ZUQ", "123456");

        var panel = OpenBalance();

        var spending = Texts(panel, wallet: false);
        Assert.Equal("≈$100", spending["USDC"].Usd);
        // At 10000 ZUQ for 1 USDC, 123456 ZUQ are worth 12.3456; the text keeps the trailing
        // zeros, unlike the "≈$100" of USDC.
        Assert.Equal(("123456", "≈$12.34560000"), spending["ZUQ"]);
        Assert.Equal(0m, Number(Texts(panel, wallet: true)["USDC"].Free));
        Assert.Equal("0", panel.BlanceText!.Value);
        var address = NFTServer.Instance.WalletData!.data!.walletAddress!;
        // The first seven and last seven characters stay, the "0x" counting among them, as in
        // 0xd8dA6...aA96045.
        Assert.Equal(address[..7] + "..." + address[^7..], panel.AdressText!.Value);
        // A new account starts with a Zembo of its own, so the section comes up with one item per Zembo.
        RunUntil(() => panel.ZembosSection!.ActiveSelf, "the Zembo section");
        // Assert.All also passes on an empty list, so the NotEmpty check that follows is what
        // proves there was a row to look at.
        Assert.All(Rows(panel.ZembosRoot), z => Assert.NotEqual("", z.GetComponent<NFT_ZembosPreviewItem>()!.NameText!.Value));
        Assert.NotEmpty(Rows(panel.ZembosRoot));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_confirmed_transfer_moves_USDC_from_the_spending_account_to_the_wallet()
    {
        RegisterAndLogIn();
        var panel = OpenBalance();

        Press(panel.SpendingTransferBtn);
        var transfer = UIRoot.Instance.FindUI<NFT_Transfer>()!;
        // Available stays null until the balance has been read, and an amount cannot go on to the
        // confirmation before that.
        RunUntil(() => transfer.Available != null, "the available amount");
        Assert.Equal(100m, Number(transfer.AvailableText!.Value));
        Type(transfer.AmountInput, "20");
        Press(transfer.TranferBtn);
        var confirm = UIRoot.Instance.FindUI<NFT_TransferConfirm>()!;
        RunUntil(() => !confirm.IsLocked, "the fee");
        Assert.EndsWith(" USDC", confirm.FeeText!.Value);
        // The fee is taken from the screen, as in "0.5 USDC" giving 0.5, so the test holds for
        // whatever fee the server asks and only checks that 20 minus the fee is received.
        var fee = Number(confirm.FeeText.Value.Split(' ')[0]);
        Assert.Equal($"{20 - fee} USDC", confirm.ReceiveText!.Value);
        Press(confirm.ConfirmBtn);
        RunUntil(() => confirm.IsDestroyed, "the withdrawal");
        Assert.StartsWith("Sent: 20 USDC\n", Tips!.ContextText!.Value);
        Press(Tips.CloseBtn);
        // One more frame lets the closed message go away, so the last check on Tips can only find
        // a newer one.
        Host.Step();

        Press(transfer.CloseBtn);
        panel.Show();
        // The row count comes first because the lookup of "USDC" would throw on a list without
        // that row. A wallet amount other than "0" is the sign that the transfer has arrived.
        RunUntil(() => Rows(panel.WalletListRoot).Count >= 2 && Texts(panel, wallet: true)["USDC"].Free != "0", "the new balances");
        Assert.True(Number(Texts(panel, wallet: true)["USDC"].Free) > 0);
        Assert.True(Number(panel.BlanceText!.Value) > 0);
        Assert.Null(Tips);
    }

    [Fact]
    public void A_trade_exchanges_ZUQ_for_USDC_at_the_servers_rate()
    {
        RegisterAndLogIn();
        Fixture.Credit(Login.userId, "ZUQ", "50000.5");
        var trade = Open<NFT_Trade>(NFT_Trade.Path);
        RunUntil(() => trade.PendingAnswers == 0, "the balance and the rate");
        // Half a ZUQ was credited on top, and the balance line drops the fraction: 50000.5 reads
        // 50000.
        Assert.Equal("Balance:50000", trade.FormBlanceText!.Value);
        Assert.Equal("1USDC = 10000ZUQ", trade.RateText!.Value);

        Type(trade.FormInput, "40000");
        // The worth follows the typed amount on the next frame: 40000 / 10000 = 4.
        Host.Step();
        Assert.Equal("4", trade.BNBText!.Value);
        Press(trade.TradeBtn);
        RunUntil(() => Tips != null, "the outcome");

        Assert.Equal(NFT_Trade.ExchangeSuccess, Tips!.ContextText!.Value);
        var panel = OpenBalance();
        // The 100 USDC of a new account plus the 4 just bought.
        Assert.Equal("≈$104", Texts(panel, wallet: false)["USDC"].Usd);
    }

    [Fact]
    public void The_user_panel_loads_the_avatar_and_a_chosen_avatar_refreshes_it()
    {
        RegisterAndLogIn();
        var user = Open<NFT_User>(NFT_User.Path);
        RunUntil(() => user.HeadIcon!.SceneObject.ActiveSelf, "the avatar picture");
        // Kept to tell the reloaded picture from the one already on show.
        var before = user.HeadIcon!.Sprite;
        Assert.Equal(Login.userName, user.UserNameText!.Value);

        Press(user.HeadIconBtn);
        var profile = UIRoot.Instance.FindUI<NFT_Profile>()!;
        // The buttons first carry the default picture, so the wait lasts until none does. A button
        // without a sprite passes this test too, which is why the chosen one is checked for null
        // at the end.
        RunUntil(() => Rows(profile.ButtonsRoot).Count > 1
            && Rows(profile.ButtonsRoot).All(b => b.Find(NFT_Profile.IconPath)!.GetComponent<Zembo.Engine.UI.Image>()!.Sprite?.Name != NFT.Utility.DefaultProfileSprite), "the avatar buttons");
        var second = Rows(profile.ButtonsRoot)[1];
        var chosen = second.Find(NFT_Profile.IconPath)!.GetComponent<Zembo.Engine.UI.Image>()!.Sprite;
        Press(second.GetComponent<Zembo.Engine.UI.Button>());
        // The log line marks the accepted change; the user panel's new picture comes separately
        // and needs its own wait.
        RunUntil(() => Log.Lines.Contains("设置头像成功"), "the change");
        RunUntil(() => user.HeadIcon.SceneObject.ActiveSelf && user.HeadIcon.Sprite != before, "the reloaded avatar");

        Assert.True(IsOpen<NFT_Profile>());
        Assert.NotNull(chosen);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_e_mail_is_bound_with_the_mailed_code()
    {
        RegisterAndLogIn();
        // The user id in the address keeps it apart from other accounts, so LastCodeFor finds the
        // code mailed for this one.
        var email = $"p{Login.userId}@example.com";
        var user = Open<NFT_User>(NFT_User.Path);
        Press(user.EmailBtn);
        var bind = UIRoot.Instance.FindUI<NFT_BindEmail>()!;
        Type(bind.EmailInput, email);

        Press(bind.SendCodeBtn);
        // The running cooldown is the sign that the code was sent; asking the fixture earlier
        // could find none.
        RunUntil(() => bind.CooldownLeft > 0, "the code");
        var code = Fixture.LastCodeFor(email);
        Assert.False(string.IsNullOrEmpty(code));
        Type(bind.CodeInput, code);
        Press(bind.BindBtn);
        RunUntil(() => bind.IsDestroyed, "the binding");
        Host.Step();

        Assert.Equal(email, Login.email);
        Assert.Equal(email, user.EmailText!.Value);
        // The mailed code is a secret and must not turn up in the log.
        Assert.DoesNotContain(Log.Lines, l => l.Contains(code!, StringComparison.Ordinal));
    }
}
