using System.Numerics;
using StbImageSharp;
using Zembo.Testing.GameServer;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// A new player's way into the wallet, played in the real window against the bundled server: the test
/// clicks and types with xdotool as a player would, looks at screenshots, and asks the server's store
/// what it holds (the new wallet's words are read there, as the player would read them off the screen).
/// </summary>
public sealed class JourneyTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly EngineColor Green = EngineColor.FromHex("#3DDC84");
    private static readonly EngineColor Slate = EngineColor.FromHex("#5A5F8A");
    private static readonly EngineColor Coral = EngineColor.FromHex("#FF6B6B");
    private static readonly EngineColor Discord = EngineColor.FromHex("#5865F2");
    private static readonly EngineColor ClaimedDay = EngineColor.FromHex("#329875"); // the day's card under its green "claimed" cover
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-journey-").FullName;

    private int _shots;

    private string Data => Path.Combine(_folder, "data");

    private string ServerFolder => Path.Combine(Data, "server");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XdotoolFact]
    public void Play_to_earn_creates_a_wallet_checks_its_backup_signs_in_and_claims_day_1()
    {
        using var game = new LiveWindow(Directory.CreateDirectory(Path.Combine(_folder, "work")).FullName, "--data-dir", Data, "--size", "540x960");
        var window = game.WaitForWindow(Patience);
        Assert.True(window != null, "no window:\n" + game.Output);
        Assert.True(game.WaitForOutput("游戏入口", Patience), "the menu did not open:\n" + game.Output);

        Click(game, window!, 270, 567); // PLAY TO EARN
        Assert.True(game.WaitForOutput("新用户开始注册钱包", Patience), "PLAY TO EARN did not start onboarding:\n" + game.Output);
        // The opening screen shows while the server is asked; then the wallet panel offers CREATE WALLET.
        WaitForScreen(game, window!, new Vector2(140, 597), Green, "CREATE WALLET button");

        // The panel slides in; press CREATE WALLET until the server's answer is logged (a second press while one is on its way is ignored).
        Assert.True(Until(() => game.Output.Contains("注册钱包成功"), () => Click(game, window!, 270, 597)), "no wallet was created:\n" + game.Output);
        var wallet = Assert.Single(ServerStore.Wallets(ServerFolder));
        var words = wallet.Words.Split(' ');
        Assert.Equal(12, words.Length);
        Assert.Matches("^0x[0-9a-fA-F]{40}$", wallet.Address);

        var backup = WaitForScreen(game, window!, new Vector2(140, 701), Green, "I SAVED THEM button");
        AssertNotColourAt(backup, new Vector2(140, 597), Green, "the create step, gone");

        Click(game, window!, 270, 701); // I SAVED THEM
        WaitForScreen(game, window!, new Vector2(140, 626), Green, "CHECK button");
        foreach (var (word, y) in new[] { (words[2], 394), (words[6], 464), (words[10], 534) })
        {
            Click(game, window!, 325, y);
            game.Xdo("type", "--delay", "60", word);
        }
        Click(game, window!, 270, 626); // CHECK
        Assert.True(game.WaitForOutput("钱包登陆成功", Patience), "the checked backup did not sign in:\n" + game.Output);
        WaitForScreen(game, window!, new Vector2(170, 721), EngineColor.FromHex("#2ECC71"), "the gift's CLAIM button");
        Click(game, window!, 270, 721); // CLAIM

        // The daily sign-in opens after the gift: day 1 is the one to claim, and the server pays its 100 ZUQ.
        WaitForScreen(game, window!, new Vector2(74, 488), EngineColor.FromHex("#FFD04A"), "day 1's CLAIM mark");
        Assert.Equal(new Dictionary<string, string> { ["USDC"] = "100.0" }, ServerStore.Balances(ServerFolder, wallet.Address));
        Click(game, window!, 108, 410); // day 1
        WaitForScreen(game, window!, new Vector2(70, 460), ClaimedDay, "day 1, claimed");
        Assert.True(Until(() => ServerStore.Balances(ServerFolder, wallet.Address).GetValueOrDefault("ZUQ") == "100.0"),
            "the server paid no sign-in reward: " + string.Join(", ", ServerStore.Balances(ServerFolder, wallet.Address)));
        AssertNotColourAt(Screenshot(game, window!), new Vector2(190, 460), ClaimedDay, "day 2, not yet claimed");

        // Log out from the account page (answering the backup question), then come back with the same words.
        game.Xdo("key", "--window", window!, "Escape"); // the daily sign-in
        WaitForScreen(game, window!, new Vector2(150, 590), Discord, "the invitation's JOIN button");
        game.Xdo("key", "--window", window!, "Escape"); // the invitation
        Assert.True(Until(() => !IsColourAt(Screenshot(game, window!), new Vector2(150, 590), Discord)), "the invitation stayed");
        Assert.True(Until(() => IsColourAt(Screenshot(game, window!), new Vector2(160, 720), Coral), () => Click(game, window!, 56, 55)),
            "the head did not open the account page"); // the head: My account; its Log out button
        Click(game, window!, 160, 720); // Log out
        WaitForScreen(game, window!, new Vector2(280, 640), Green, "the LOG OUT answer");
        Assert.Equal(0, ServerStore.EndedSignIns(ServerFolder, wallet.Address));
        Click(game, window!, 280, 640); // LOG OUT
        Assert.True(Until(() => game.Output.Split("游戏入口").Length - 1 >= 2), "log-out did not start the game over:\n" + game.Output);
        // The log-out reached the server, which ended the session there, not only in the game.
        Assert.Equal(1, ServerStore.EndedSignIns(ServerFolder, wallet.Address));
        Click(game, window!, 270, 567); // PLAY TO EARN
        WaitForScreen(game, window!, new Vector2(130, 700), Slate, "IMPORT WALLET button");
        Click(game, window!, 270, 700); // IMPORT WALLET, pressed once
        WaitForScreen(game, window!, new Vector2(130, 630), Green, "the import step's IMPORT button");
        Click(game, window!, 270, 450);
        game.Xdo("type", "--delay", "20", wallet.Words);
        Click(game, window!, 130, 630); // IMPORT
        Assert.True(Until(() => game.Output.Split("钱包登陆成功").Length - 1 >= 2), "the imported words did not sign in:\n" + game.Output);
        Assert.Equal(new Dictionary<string, string> { ["USDC"] = "100.0", ["ZUQ"] = "100.0" }, ServerStore.Balances(ServerFolder, wallet.Address));
        Assert.Single(ServerStore.Wallets(ServerFolder));

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain(wallet.Words, game.Output); // the words are shown, never logged
    }

    private static void Click(LiveWindow game, string window, int x, int y)
    {
        game.Xdo("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Xdo("click", "1");
    }

    /// <summary>F12 saves the window into the data folder's screenshots; the newest one, once it is written.</summary>
    private ImageResult Screenshot(LiveWindow game, string window)
    {
        _shots++;
        game.Xdo("key", "--window", window, "F12");
        Assert.True(Until(() => game.Output.Split("Screenshot saved").Length - 1 >= _shots), "no screenshot:\n" + game.Output);
        var newest = Directory.GetFiles(Path.Combine(Data, "screenshots"), "*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        if (Environment.GetEnvironmentVariable("ZEMBO_JOURNEY_SHOTS") is { Length: > 0 } keep) // a folder to keep them in, for a look
            File.Copy(newest, Path.Combine(Directory.CreateDirectory(keep).FullName, $"journey-{_shots}.png"), overwrite: true);
        return Load(newest);
    }

    /// <summary>Screenshots until <paramref name="what"/> shows its colour at <paramref name="pixel"/> (panels slide in); that screenshot.</summary>
    private ImageResult WaitForScreen(LiveWindow game, string window, Vector2 pixel, EngineColor colour, string what)
    {
        var image = Screenshot(game, window);
        Until(() => IsColourAt(image = Screenshot(game, window), pixel, colour));
        AssertColourAt(image, pixel, colour, what);
        return image;
    }

    private static bool Until(Func<bool> done, Action? retry = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (done()) return true;
            retry?.Invoke();
            Thread.Sleep(400);
        }
        return done();
    }
}
