using System.Globalization;
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using Zembo.Testing.Server;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// A new player's whole way through play-to-earn, played in the real window against the bundled server: the
/// test clicks, draws and types with xdotool as a player would, looks at screenshots, and asks the server's
/// store what it holds (the new wallet's words and the mailed code are read there, as the player would read
/// them off the screen and out of the mailbox).
/// </summary>
[Collection(nameof(JourneyTests))]
public sealed class JourneyTests() : LiveGameTest("journey")
{
    private static readonly EngineColor StaminaFill = EngineColor.FromHex("#46E3FF");
    private static readonly EngineColor EmptyBar = EngineColor.FromHex("#15102F");
    private static readonly EngineColor PlayBackground = EngineColor.FromHex("#26235B");

    // Where the balance panel lists the spending balances (ZUQ and USDC rows).
    private static readonly (int X, int Y, int W, int H) BalanceRows = (36, 250, 468, 145);

    // The hub's ZUQ value pill and its spending account line, above the main menu.
    private static readonly (int X, int Y, int W, int H) HubPill = (150, 45, 140, 32);
    private static readonly (int X, int Y, int W, int H) HubLine = (75, 100, 420, 24);

    // The account page's e-mail row.
    private static readonly (int X, int Y, int W, int H) EmailRow = (150, 480, 330, 50);

    private const string Email = "journey@example.com";

    protected override string ServerFolder => Path.Combine(Data, "server");

    protected override string ShotsVariable => "ZEMBO_JOURNEY_SHOTS";

    protected override string ShotsPrefix => "journey";

    [XdotoolFact]
    public void A_new_player_earns_spends_transfers_binds_an_e_mail_logs_out_and_comes_back_to_the_same_balances()
    {
        using var game = Start();
        Assert.True(game.WaitForOutput("游戏入口", Patience), "the menu did not open:\n" + game.Output);

        var wallet = CreateWalletCheckBackupAndSignIn();
        ClaimGiftAndDay1(wallet.Address);
        ClearLevelAndSeeResult(wallet.Address);
        var hubBefore = StableShot(HubPill, HubLine);
        var before = OpenBalance();
        BuyStaminaPotion(wallet.Address);
        Exchange(wallet.Address);
        Transfer(wallet.Address);
        var spent = BalanceShownOnceChangedFrom(before);
        var balances = ServerStore.Balances(ServerFolder, wallet.Address);
        var zuqHeld = 100m + ServerStore.Earnings(ServerFolder, wallet.Address).Single();
        Assert.Equal(new Dictionary<string, decimal> { ["USDC"] = 100m - 0.5m + zuqHeld / 10000m - 20m, ["ZUQ"] = 0m }, Decimals(balances));
        Key("Escape"); // the balance panel
        // The hub read the balances again once money moved: its pill and line changed, before the menu was shown anew.
        Assert.True(Until(() => Screenshot() is var shot && !SameRegion(shot, hubBefore, HubPill) && !SameRegion(shot, hubBefore, HubLine)),
            "the hub still shows the balances from before the spending");
        var hubSpent = StableShot(HubPill, HubLine);
        BindEmail(wallet.Address);
        LogOutAndImport(wallet.Address, wallet.Words);

        // The same account: one wallet on the server, the balances as they were after all that spending, and the same figures on screen.
        Assert.Single(ServerStore.Wallets(ServerFolder));
        Assert.Equal(balances, ServerStore.Balances(ServerFolder, wallet.Address));
        Assert.Equal(Email, ServerStore.Email(ServerFolder, wallet.Address));
        Assert.True(Until(() => Screenshot() is var shot && SameRegion(shot, hubSpent, HubPill) && SameRegion(shot, hubSpent, HubLine)),
            "the hub after the import shows other balances than before the log-out");
        Click(300, 55); // the hub's balance pill
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
        Assert.True(Until(() => SameRegion(Screenshot(), spent, BalanceRows)), "the balance panel after the import shows other figures than before the log-out");

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain(wallet.Words, game.Output); // the words are shown, never logged
    }

    /// <summary>
    /// PLAY, then one line drawn through the bubbles of the first level (a new player's guided level, laid out as its
    /// template draws it and without bombs); a signed-in player then sees what the Zembo earned, before LEVEL CLEAR.
    /// </summary>
    private void ClearLevelAndSeeResult(string address)
    {
        WaitForScreen(new Vector2(150, 396), Green, "the menu's PLAY button");
        Click(270, 396); // PLAY
        WaitForScreen(new Vector2(40, 40), Coral, "the game screen's exit button");
        var (quota, bubbles) = FirstLevel();
        var line = bubbles.OrderBy(b => b.X).Take(quota).ToList();
        Assert.True(Until(() =>
        {
            var shot = Screenshot();
            return line.All(b => !IsColourAt(shot, b + new Vector2(0, 18), PlayBackground));
        }), "the level's bubbles did not show where its layout puts them");

        var draw = new List<string> { "mousemove", "--window", Window, Pixel(line[0].X - 40), Pixel(line[0].Y), "mousedown", "1" };
        for (var x = line[0].X - 30; x <= line[^1].X; x += 10)
        {
            var y = line[0].Y + (line[^1].Y - line[0].Y) * (x - line[0].X) / Math.Max(1, line[^1].X - line[0].X);
            draw.AddRange(["mousemove", "--window", Window, Pixel(x), Pixel(y), "sleep", "0.03"]);
        }
        draw.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Game.Xdo([.. draw]);

        // The result: the server is asked what the Zembo earned; CONTINUE comes with the answer.
        var result = WaitForScreen(new Vector2(160, 771), Slate, "the level result's CONTINUE button");
        Assert.True(CountNear(result, (100, 145, 340, 40), Gold) > 200, "the LEVEL RESULT title is not drawn");
        AssertColourAt(result, new Vector2(130, 611), Violet, "the result's UPGRADE button (a free Zembo earns less than a shop one)");
        var earned = Assert.Single(ServerStore.Earnings(ServerFolder, address));
        Assert.InRange(earned, 1, 1000);
        Assert.Equal((100m + earned).ToString("0.0", CultureInfo.InvariantCulture), ServerStore.Balances(ServerFolder, address)["ZUQ"]);
        Assert.True(ServerStore.StaminaInUse(ServerFolder, address) is { Value: var left, Max: var most } && left < most, "the level took no stamina");

        Click(270, 771); // CONTINUE
        WaitForScreen(new Vector2(160, 626), Green, "LEVEL CLEAR's NEXT button");
        Click(270, 626); // NEXT
        Assert.True(Until(() => IsColourAt(Screenshot(), new Vector2(150, 396), Green), () => Click(40, 40)), "the exit button did not lead back to the menu");
    }

    /// <summary>Opens the balance panel from the hub; its balance rows once shown.</summary>
    private ImageResult OpenBalance()
    {
        Click(300, 55); // the hub's balance pill
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
        return StableShot(BalanceRows);
    }

    /// <summary>From the balance panel: a Zembo preview, its DETAILS, the stamina "+" and the potion, bought after the question.</summary>
    private void BuyStaminaPotion(string address)
    {
        Click(93, 785); // the first Zembo preview
        WaitForScreen(new Vector2(378, 268), Violet, "the list's DETAILS button");
        Click(420, 282); // DETAILS
        var details = WaitForScreen(new Vector2(415, 598), PanelGreen, "the details' stamina button");
        AssertColourAt(details, new Vector2(372, 600), EmptyBar, "the stamina bar's end, spent by the level");
        Click(434, 598); // the stamina "+"
        WaitForScreen(new Vector2(160, 646), PanelGreen, "the potion's BUY button");
        Click(270, 646); // BUY
        WaitForScreen(new Vector2(290, 636), PanelGreen, "the question's BUY answer");
        Click(355, 636);
        Assert.True(Until(() => ServerStore.Orders(ServerFolder, address).Count == 1), "no order reached the server");
        Assert.Equal(("0.5", "USDC", 1L), ServerStore.Orders(ServerFolder, address)[0]);
        Assert.Equal("99.5", ServerStore.Balances(ServerFolder, address)["USDC"]);
        Assert.Equal((10L, 10L), ServerStore.StaminaInUse(ServerFolder, address));
        // The details behind the potion read the Zembo again: the bar is full.
        WaitForScreen(new Vector2(372, 600), StaminaFill, "the stamina bar, full after the potion");
        Key("Escape"); // the details
        WaitForScreen(new Vector2(378, 268), Violet, "the list's DETAILS button");
        Key("Escape"); // the list
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
    }

    /// <summary>All the ZUQ (MAX) to USDC from the balance panel's Exchange.</summary>
    private void Exchange(string address)
    {
        var zuq = decimal.Parse(ServerStore.Balances(ServerFolder, address)["ZUQ"], CultureInfo.InvariantCulture);
        Click(270, 592); // Exchange
        WaitForScreen(new Vector2(150, 727), PanelGreen, "the Trade button");
        // MAX fills in the balance once the panel has it and the rate.
        Assert.True(Until(() => CountDark(Screenshot(), (95, 365, 260, 40)) > 30, () => Click(420, 382)), "MAX did not fill in the ZUQ balance");
        Click(270, 727); // Trade
        WaitForScreen(new Vector2(140, 631), Violet, "the exchange's outcome (JOIN DISCORD under it)");
        // At the rate the panel shows, 1 USDC = 10000 ZUQ.
        Assert.Equal(new Dictionary<string, decimal> { ["USDC"] = 99.5m + zuq / 10000m, ["ZUQ"] = 0m }, Decimals(ServerStore.Balances(ServerFolder, address)));
        Click(440, 296); // the outcome's close button
        Assert.True(Until(() => !IsColourAt(Screenshot(), new Vector2(140, 631), Violet)), "the exchange's outcome stayed");
        Click(469, 216); // the trade panel's close button
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
    }

    /// <summary>20 USDC from the spending account to the wallet: confirmation with the fee, then the receipt.</summary>
    private void Transfer(string address)
    {
        var usdc = Decimals(ServerStore.Balances(ServerFolder, address))["USDC"];
        Click(105, 592); // Transfer
        WaitForScreen(new Vector2(400, 470), Violet, "the transfer's ALL button");
        TypeInto(230, 460, "20");
        Click(270, 686); // Transfer
        WaitForScreen(new Vector2(300, 612), PanelGreen, "the confirmation's Confirm button (the fee is known)");
        Click(370, 612); // Confirm
        var receipt = WaitForScreen(new Vector2(440, 296), Coral, "the receipt's close button");
        Assert.True(Until(() => CountNear(receipt = Screenshot(), (70, 310, 400, 30), Gold) > 200), "the receipt's TRANSFER SENT title is not drawn");
        var withdrawal = Assert.Single(ServerStore.Withdrawals(ServerFolder, address));
        Assert.Equal(("USDC", "20.0", "0.5"), (withdrawal.Asset, withdrawal.Amount, withdrawal.Fee));
        Assert.Equal(usdc - 20m, Decimals(ServerStore.Balances(ServerFolder, address))["USDC"]);
        Click(440, 296); // the receipt's close button
        WaitForScreen(new Vector2(400, 470), Violet, "the transfer's ALL button");
        Key("Escape"); // the transfer panel
        WaitForScreen(new Vector2(45, 592), PanelGreen, "the balance panel's Transfer button");
    }

    /// <summary>The balance rows once they show other figures than <paramref name="before"/> and stay so.</summary>
    private ImageResult BalanceShownOnceChangedFrom(ImageResult before)
    {
        Assert.True(Until(() => !SameRegion(Screenshot(), before, BalanceRows)), "the balance panel still shows the figures from before the spending");
        return StableShot(BalanceRows);
    }

    /// <summary>My account, the e-mail row, the address, "Send code", the code from the server's outbox, Bind.</summary>
    private void BindEmail(string address)
    {
        Assert.True(Until(() => IsColourAt(Screenshot(), new Vector2(160, 720), Coral), () => Click(56, 55)),
            "the head did not open the account page"); // the head: My account; its Log out button
        Assert.True(CountBluish(Screenshot(), EmailRow) > 50, "the e-mail row does not offer to bind one");
        Click(270, 505); // the e-mail row
        WaitForScreen(new Vector2(360, 457), Violet, "the Send code button");
        TypeInto(270, 380, Email);
        Assert.True(Until(() => CountDark(Screenshot(), (70, 360, 300, 40)) > 50), "the e-mail field shows no address");
        Click(410, 457); // Send code
        string? code = null;
        Until(() => (code = MailOutbox.LastCodeFor(ServerFolder, Email)) != null);
        Assert.True(code != null, "no code was mailed to " + Email + ":\n" + Game.Output);
        TypeInto(200, 460, code!);
        Click(270, 637); // Bind
        Assert.True(Until(() => ServerStore.Email(ServerFolder, address) == Email), "the server did not bind the e-mail");
        // Back on the account page, the row shows the address instead of the offer.
        Assert.True(Until(() => Screenshot() is var shot && IsColourAt(shot, new Vector2(160, 720), Coral) && CountBluish(shot, EmailRow) == 0 && CountDark(shot, EmailRow) > 50),
            "the account page does not show the bound e-mail");
    }

    /// <summary>Log out from the account page (answering the backup question), then come back with the same words.</summary>
    private void LogOutAndImport(string address, string words)
    {
        Click(160, 720); // Log out
        WaitForScreen(new Vector2(280, 640), PanelGreen, "the LOG OUT answer");
        var ended = ServerStore.EndedSignIns(ServerFolder, address);
        Click(280, 640); // LOG OUT
        Assert.True(Until(() => Game.Output.Split("游戏入口").Length - 1 >= 2), "log-out did not start the game over:\n" + Game.Output);
        // The log-out reached the server, which ended the session there, not only in the game.
        Assert.True(Until(() => ServerStore.EndedSignIns(ServerFolder, address) == ended + 1), "the server did not end the session");
        Click(270, 469); // PLAY TO EARN
        WaitForScreen(new Vector2(130, 700), Slate, "IMPORT WALLET button");
        Click(270, 700); // IMPORT WALLET, pressed once
        WaitForScreen(new Vector2(130, 630), PanelGreen, "the import step's IMPORT button");
        TypeInto(270, 450, words);
        Click(130, 630); // IMPORT
        Assert.True(Until(() => Game.Output.Split("钱包登陆成功").Length - 1 >= 2), "the imported words did not sign in:\n" + Game.Output);
    }

    /// <summary>The first level's quota and its bubbles' centres in window pixels, read from the level's template.</summary>
    private static (int Quota, List<Vector2> Bubbles) FirstLevel()
    {
        var template = Path.Combine(Path.GetDirectoryName(typeof(Zembo.Desktop.Program).Assembly.Location)!, "Assets", "Resources", "Prefabs", "Level_1.json");
        using var level = JsonDocument.Parse(File.ReadAllText(template), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var quota = level.RootElement.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == "LevelInfo").GetProperty("fields").GetProperty("Num").GetInt32();
        // The canvas is 1080 x 1920 units, centre origin, y up; the window 540 x 960 pixels.
        var bubbles = level.RootElement.GetProperty("children").EnumerateArray()
            .Where(c => c.GetProperty("tag").GetString() == "Bubble")
            .Select(c => c.GetProperty("rect").GetProperty("pos"))
            .Select(p => new Vector2(270 + p[0].GetSingle() / 2, 480 - p[1].GetSingle() / 2))
            .ToList();
        Assert.True(bubbles.Count >= quota, $"the first level has {bubbles.Count} bubbles for a quota of {quota}");
        return (quota, bubbles);
    }
}
