using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Zembo.Testing.Server;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// The real program in a window of its own, played as a player would: clicks, typing and keys through xdotool, and
/// screenshots (F12) read back to see what the window shows. A new player's way in (a wallet made, its backup
/// checked, the gift and the first sign-in day claimed) is here for every test that needs one.
/// </summary>
public abstract class LiveGameTest : IDisposable
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    protected static readonly EngineColor Green = EngineColor.FromHex("#3DDC84");
    protected static readonly EngineColor PanelGreen = EngineColor.FromHex("#2ECC71");
    protected static readonly EngineColor Slate = EngineColor.FromHex("#5A5F8A");
    protected static readonly EngineColor Coral = EngineColor.FromHex("#FF6B6B");
    protected static readonly EngineColor Violet = EngineColor.FromHex("#8B5CF6");
    protected static readonly EngineColor Gold = EngineColor.FromHex("#FFD04A");
    protected static readonly EngineColor Discord = EngineColor.FromHex("#5865F2");
    protected static readonly EngineColor ClaimedDay = EngineColor.FromHex("#329875"); // the day's card under its green "claimed" cover

    private int _shots;

    protected LiveGameTest(string name) => Folder = Directory.CreateTempSubdirectory("zembo-" + name + "-").FullName;

    protected string Folder { get; }

    private protected LiveWindow Game { get; private set; } = null!;

    protected string Window { get; private set; } = "";

    protected string Data => Path.Combine(Folder, "data");

    /// <summary>The data folder of the server the game plays against, whose store the test reads.</summary>
    protected abstract string ServerFolder { get; }

    /// <summary>The environment variable that names a folder to keep every screenshot in, for a look.</summary>
    protected abstract string ShotsVariable { get; }

    protected abstract string ShotsPrefix { get; }

    public virtual void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>The program in a virtual display of its own, once its window is mapped.</summary>
    private protected LiveWindow Start(params string[] options)
    {
        var game = new LiveWindow(Directory.CreateDirectory(Path.Combine(Folder, "work")).FullName, ["--data-dir", Data, "--size", "540x960", .. options]);
        if (game.WaitForWindow(Patience) is not { } window)
        {
            var output = game.Output;
            game.Dispose();
            throw new Xunit.Sdk.XunitException("no window:\n" + output);
        }
        (Game, Window) = (game, window);
        return game;
    }

    protected (string Address, string Words) CreateWalletCheckBackupAndSignIn()
    {
        Click(270, 469); // PLAY TO EARN
        Assert.True(Game.WaitForOutput("新用户开始注册钱包", Patience), "PLAY TO EARN did not start onboarding:\n" + Game.Output);
        // The opening screen shows while the server is asked; then the wallet panel offers CREATE WALLET.
        WaitForScreen(new Vector2(140, 597), PanelGreen, "CREATE WALLET button");

        // The panel slides in; press CREATE WALLET until the server's answer is logged (a second press while one is on its way is ignored).
        Assert.True(Until(() => Game.Output.Contains("注册钱包成功"), () => Click(270, 597)), "no wallet was created:\n" + Game.Output);
        var wallet = Assert.Single(ServerStore.Wallets(ServerFolder));
        var words = wallet.Words.Split(' ');
        Assert.Equal(12, words.Length);
        Assert.Matches("^0x[0-9a-fA-F]{40}$", wallet.Address);

        var backup = WaitForScreen(new Vector2(140, 701), PanelGreen, "I SAVED THEM button");
        AssertNotColourAt(backup, new Vector2(140, 597), PanelGreen, "the create step, gone");

        Click(270, 701); // I SAVED THEM
        WaitForScreen(new Vector2(140, 626), PanelGreen, "CHECK button");
        foreach (var (word, y) in new[] { (words[2], 394), (words[6], 464), (words[10], 534) })
        {
            TypeInto(325, y, word);
        }
        Click(270, 626); // CHECK
        Assert.True(Game.WaitForOutput("钱包登陆成功", Patience), "the checked backup did not sign in:\n" + Game.Output);
        return wallet;
    }

    protected void ClaimGiftAndDay1(string address)
    {
        WaitForScreen(new Vector2(170, 721), EngineColor.FromHex("#2ECC71"), "the gift's CLAIM button");
        Click(270, 721); // CLAIM

        // The daily sign-in opens after the gift: day 1 is the one to claim, and the server pays its 100 ZUQ.
        WaitForScreen(new Vector2(74, 488), EngineColor.FromHex("#FFD04A"), "day 1's CLAIM mark");
        Assert.Equal(new Dictionary<string, string> { ["USDC"] = "100.0" }, ServerStore.Balances(ServerFolder, address));
        // The days arm as they appear (their faces brighten); a press before then is not taken, so press until it claims.
        Assert.True(Until(() => IsColourAt(Screenshot(), new Vector2(70, 460), ClaimedDay), () => Click(108, 410)), "day 1 was not claimed"); // day 1
        Assert.True(Until(() => ServerStore.Balances(ServerFolder, address).GetValueOrDefault("ZUQ") == "100.0"),
            "the server paid no sign-in reward: " + string.Join(", ", ServerStore.Balances(ServerFolder, address)));
        AssertNotColourAt(Screenshot(), new Vector2(190, 460), ClaimedDay, "day 2, not yet claimed");

        Key("Escape"); // the daily sign-in
        WaitForScreen(new Vector2(150, 590), Discord, "the invitation's JOIN button");
        Key("Escape"); // the invitation
        Assert.True(Until(() => !IsColourAt(Screenshot(), new Vector2(150, 590), Discord)), "the invitation stayed");
    }


    protected void Click(float x, float y)
    {
        Game.Xdo("mousemove", "--window", Window, Pixel(x), Pixel(y));
        Game.Xdo("click", "1");
    }

    /// <summary>Clicks a text field and, once the click has had a few frames to focus it on a busy machine, types <paramref name="text"/>.</summary>
    protected void TypeInto(float x, float y, string text)
    {
        Click(x, y);
        Thread.Sleep(400);
        Game.Xdo("type", "--delay", "40", text);
    }

    protected void Key(string key) => Game.Xdo("key", "--window", Window, key);

    protected static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>F12 saves the window into the data folder's screenshots; the newest one, once it is written.</summary>
    protected ImageResult Screenshot(string? name = null)
    {
        _shots++;
        Key("F12");
        Assert.True(Until(() => Game.Output.Split("Screenshot saved").Length - 1 >= _shots, every: TimeSpan.FromMilliseconds(20)), "no screenshot:\n" + Game.Output);
        var newest = Directory.GetFiles(Path.Combine(Data, "screenshots"), "*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        if (Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } keep) // a folder to keep them in, for a look
            File.Copy(newest, Path.Combine(Directory.CreateDirectory(keep).FullName, $"{ShotsPrefix}-{name ?? _shots.ToString(CultureInfo.InvariantCulture)}.png"), overwrite: true);
        return Load(newest);
    }

    /// <summary>Screenshots until <paramref name="what"/> shows its colour at <paramref name="pixel"/> (panels slide in); that screenshot.</summary>
    protected ImageResult WaitForScreen(Vector2 pixel, EngineColor colour, string what)
    {
        var image = Screenshot();
        Until(() => IsColourAt(image = Screenshot(), pixel, colour));
        AssertColourAt(image, pixel, colour, what);
        return image;
    }

    /// <summary>Screenshots until each of <paramref name="regions"/> looks the same in two in a row (figures loaded, nothing sliding); the last one.</summary>
    protected ImageResult StableShot(params (int X, int Y, int W, int H)[] regions)
    {
        var last = Screenshot();
        Assert.True(Until(() =>
        {
            Thread.Sleep(300);
            var next = Screenshot();
            var same = regions.All(r => SameRegion(next, last, r));
            last = next;
            return same;
        }), "the screen kept changing");
        return last;
    }

    protected static Dictionary<string, decimal> Decimals(IReadOnlyDictionary<string, string> balances) =>
        balances.ToDictionary(b => b.Key, b => decimal.Parse(b.Value, CultureInfo.InvariantCulture));

    protected static bool SameRegion(ImageResult a, ImageResult b, (int X, int Y, int W, int H) region)
    {
        var differing = 0;
        for (var y = region.Y; y < region.Y + region.H; y++)
        {
            for (var x = region.X; x < region.X + region.W; x++)
            {
                var i = (y * a.Width + x) * 4;
                for (var c = 0; c < 3; c++)
                {
                    if (Math.Abs(a.Data[i + c] - b.Data[i + c]) > 24) { differing++; break; }
                }
            }
        }
        return differing <= 4;
    }

    protected static int CountNear(ImageResult image, (int X, int Y, int W, int H) region, EngineColor colour)
    {
        var (r, g, b, _) = colour.ToBytes();
        return Count(image, region, (pr, pg, pb) => Math.Abs(pr - r) <= 8 && Math.Abs(pg - g) <= 8 && Math.Abs(pb - b) <= 8);
    }

    // The link colour of an offer ("Tap here to bind one") against the row's pale fill.
    protected static int CountBluish(ImageResult image, (int X, int Y, int W, int H) region) => Count(image, region, (r, _, b) => b - r > 120);

    // Typed or shown text (dark grey or navy) on a field's pale fill; a placeholder's light grey does not count.
    protected static int CountDark(ImageResult image, (int X, int Y, int W, int H) region) => Count(image, region, (r, g, _) => r < 120 && g < 120);

    protected static int Count(ImageResult image, (int X, int Y, int W, int H) region, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = region.Y; y < region.Y + region.H; y++)
        {
            for (var x = region.X; x < region.X + region.W; x++)
            {
                var i = (y * image.Width + x) * 4;
                if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
            }
        }
        return n;
    }

    protected static bool Until(Func<bool> done, Action? retry = null, TimeSpan? every = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (done()) return true;
            retry?.Invoke();
            Thread.Sleep(every ?? TimeSpan.FromMilliseconds(400));
        }
        return done();
    }
}
