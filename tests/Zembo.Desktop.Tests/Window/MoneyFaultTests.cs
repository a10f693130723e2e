using System.Numerics;
using StbImageSharp;
using Zembo.GameServer.Hosting;
using Zembo.Testing.Server;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// The real program against the bundled server through a proxy that loses answers after the server has acted, holds
/// them back, or refuses connections; the server's store is read after each step. Whatever the network does, one
/// confirmed intent moves money once; a double-click on what opens a money or secret dialog only opens it; the
/// screens say when they are checking, slow or offline. ZEMBO_FAULT_SHOTS=DIR keeps the screenshots, named by step.
/// </summary>
[Collection(nameof(MoneyFaultTests))]
public sealed class MoneyFaultTests() : LiveGameTest("money-faults")
{
    private readonly DirectoryInfo _server = Directory.CreateTempSubdirectory("zembo-money-faults-server-");

    protected override string ServerFolder => _server.FullName;

    protected override string ShotsVariable => "ZEMBO_FAULT_SHOTS";

    protected override string ShotsPrefix => "fault";

    public override void Dispose()
    {
        base.Dispose();
        try { _server.Delete(recursive: true); } catch (IOException) { }
    }

    [XdotoolFact]
    public void One_intent_moves_money_once_whatever_the_proxy_does_and_a_double_click_on_an_opener_only_opens_it()
    {
        var server = EmbeddedGameServer.StartAsync(ServerFolder).GetAwaiter().GetResult();
        try
        {
            using var proxy = new FaultProxy(server.RootUrl);
            using var game = Start("--server", proxy.RootUrl);
            Assert.True(game.WaitForOutput("游戏入口", Patience), "the menu did not open:\n" + game.Output);
            var wallet = CreateWalletCheckBackupAndSignIn();
            ClaimGiftAndDay1(wallet.Address);

            BuyAZemboWhoseAnswerIsLost(proxy, wallet.Address);
            Click(300, 55); // the hub's balance pill
            WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
            TransferWithASlowFeeAndLostAnswers(proxy, wallet.Address);
            ExchangeWhoseAnswerIsLost(proxy, wallet.Address);
            OfflineAndBack(proxy);
            DoubleClickCopyPrivateKey(proxy);

            // Every intent moved its money once, however many tries the proxy saw.
            Assert.Single(ServerStore.Orders(ServerFolder, wallet.Address));
            Assert.Single(ServerStore.Withdrawals(ServerFolder, wallet.Address));
            Assert.Single(ServerStore.Exchanges(ServerFolder, wallet.Address));
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Two clicks a tenth of a second apart where the player clicked, as a double-click comes.</summary>
    private void DoubleClick(float x, float y)
    {
        Game.Xdo("mousemove", "--window", Window, Pixel(x), Pixel(y));
        Game.Xdo("click", "--repeat", "2", "--delay", "100", "1");
    }

    // Every request for the call carried one key, the same each time.
    private static void AssertOneKey(FaultProxy proxy, string call, int tries)
    {
        var keys = proxy.Seen.Where(s => s.Call == call).Select(s => s.Key).ToList();
        Assert.Equal(tries, keys.Count);
        Assert.Matches("^[0-9a-f]{32}$", Assert.Single(keys.Distinct()));
    }

    /// <summary>The hub's SHOP, a double-click on BUY where the question's BUY comes up, then the purchase, its answer lost once.</summary>
    private void BuyAZemboWhoseAnswerIsLost(FaultProxy proxy, string address)
    {
        WaitForScreen(new Vector2(395, 815), Violet, "the hub's SHOP button");
        Click(427, 840); // SHOP
        WaitForScreen(new Vector2(200, 700), PanelGreen, "the shop's BUY");
        Assert.True(Until(() => CountNear(Screenshot(), (200, 600, 140, 40), Gold) > 50), "the shop shows no price");
        // Here BUY and the question's BUY overlap: today's second click would have bought the Zembo unseen.
        DoubleClick(320, 668);
        Screenshot("arming"); // as soon as it opens: its buttons brighten while they arm
        WaitForScreen(new Vector2(110, 625), Slate, "the question's CANCEL");
        Thread.Sleep(600);
        Assert.Empty(ServerStore.Orders(ServerFolder, address));
        Assert.Equal(0, proxy.Count("product:buy"));
        AssertColourAt(Screenshot("armed-confirmation"), new Vector2(300, 640), PanelGreen, "the question's BUY, armed");

        proxy.DropAnswers("product:buy", 1);
        Click(355, 640); // BUY
        Assert.True(Until(() => CountNear(Screenshot(), (70, 310, 400, 30), Gold) > 200), "no ZEMBO BOUGHT after the lost answer");
        Assert.Single(ServerStore.Orders(ServerFolder, address));
        AssertOneKey(proxy, "product:buy", 2);
        Key("Escape"); // the message
    }

    /// <summary>Transfer from the balance panel: amounts refused as typed, a fee that is slow to come, then two lost answers to the withdrawal.</summary>
    private void TransferWithASlowFeeAndLostAnswers(FaultProxy proxy, string address)
    {
        DoubleClick(105, 595); // Transfer
        WaitForScreen(new Vector2(400, 470), Violet, "the transfer's ALL button");
        TypeInto(230, 460, "1e2");
        // The e is refused with a reason, not dropped silently: the field keeps 12 and the line under it says why.
        Assert.True(Until(() => Count(Screenshot("amount-refusal"), (40, 492, 460, 36), IsRefusalPink) > 40), "no word about the exponent");
        Key("ctrl+a");
        Game.Xdo("type", "--delay", "40", "10");

        proxy.Delay("withdraw:queryFee", TimeSpan.FromSeconds(7));
        DoubleClick(270, 690); // Transfer
        WaitForScreen(new Vector2(105, 600), Slate, "the confirmation's Cancel");
        // Past four seconds the line counts how long the fee has been asked for.
        Thread.Sleep(5000);
        Assert.True(Count(Screenshot("slow"), (50, 520, 440, 45), IsStatusYellow) > 40, "the slow fee shows no progress");
        proxy.Delay("withdraw:queryFee", TimeSpan.Zero);
        WaitForScreen(new Vector2(300, 612), PanelGreen, "the confirmation's Confirm (the fee is known)");
        Assert.Empty(ServerStore.Withdrawals(ServerFolder, address));

        proxy.DropAnswers("withdraw:apply", 2);
        Click(370, 612); // Confirm
        Assert.True(Until(() => proxy.Seen.Any(s => s.Call == "withdraw:apply")), "no withdrawal reached the server");
        var checking = Screenshot("checking");
        Assert.True(Count(checking, (50, 520, 440, 45), IsStatusYellow) > 40, "the lost answer shows no checking line");
        AssertNotColourAt(checking, new Vector2(300, 612), PanelGreen, "Confirm, live while the outcome is unknown");
        WaitForScreen(new Vector2(440, 296), Coral, "the receipt's close button");
        var withdrawal = Assert.Single(ServerStore.Withdrawals(ServerFolder, address));
        Assert.Equal(("USDC", "10.0"), (withdrawal.Asset, withdrawal.Amount));
        AssertOneKey(proxy, "withdraw:apply", 3);
        Click(440, 296); // the receipt's close button
        Key("Escape"); // the transfer panel
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
    }

    /// <summary>50 of the sign-in's 100 ZUQ exchanged, the first answer lost.</summary>
    private void ExchangeWhoseAnswerIsLost(FaultProxy proxy, string address)
    {
        Click(270, 595); // Exchange
        WaitForScreen(new Vector2(150, 727), PanelGreen, "the Trade button");
        TypeInto(230, 385, "50");
        proxy.DropAnswers("assets:exchange", 1);
        Click(270, 727); // Trade
        WaitForScreen(new Vector2(140, 631), Violet, "the exchange's outcome (JOIN DISCORD under it)");
        Assert.Equal(("ZUQ", "-50.0"), Assert.Single(ServerStore.Exchanges(ServerFolder, address)));
        AssertOneKey(proxy, "assets:exchange", 2);
        Click(440, 296); // the outcome's close button
        Thread.Sleep(400);
        Click(469, 216); // the trade panel's close button
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
    }

    /// <summary>The server goes away: the banner comes, the balances read "-" with RETRY; it comes back: the banner goes and the rows return.</summary>
    private void OfflineAndBack(FaultProxy proxy)
    {
        proxy.Refuse();
        Key("Escape"); // the balance panel
        Thread.Sleep(400);
        Click(300, 55); // the balance pill: the panel reads its figures and finds no server
        Assert.True(Until(() => IsBanner(Screenshot())), "no offline banner");
        var offline = Screenshot("offline");
        Assert.Equal(0, CountNear(offline, (60, 260, 60, 40), Gold)); // no ZUQ row, not a row of 0
        proxy.Admit();
        Assert.True(Until(() => !IsBanner(Screenshot())), "the banner stayed after the server came back");
        Assert.True(Until(() => CountNear(Screenshot("back"), (60, 260, 60, 40), Gold) > 20), "the balance rows did not come back with the server");
    }

    private static bool IsBanner(ImageResult shot) => Count(shot, (40, 8, 460, 8), (r, g, b) => r > 110 && g < 70 && b < 90) > 1500;

    /// <summary>A double-click on the wallet view's "Copy private key" asks first and fetches nothing.</summary>
    private void DoubleClickCopyPrivateKey(FaultProxy proxy)
    {
        Click(385, 120); // the Wallet tab
        Thread.Sleep(500);
        DoubleClick(270, 360); // Copy private key
        WaitForScreen(new Vector2(110, 625), Slate, "the question's CANCEL");
        Thread.Sleep(500);
        Assert.Equal(0, proxy.Count("wallet:exportKey"));
        Click(160, 640); // CANCEL
    }

    // The refusal's pink (#FF9C9C) and the status line's yellow (#FFE08A), as small antialiased text shows them.
    private static bool IsRefusalPink(int r, int g, int b) => r > 180 && g is > 90 and < 200 && b is > 90 and < 200 && r - g > 40;

    private static bool IsStatusYellow(int r, int g, int b) => r > 180 && g > 150 && b < 160 && r - b > 70;
}
