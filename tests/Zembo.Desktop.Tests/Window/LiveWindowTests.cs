using System.Text.RegularExpressions;

namespace Zembo.Desktop.Tests.Window;

/// <summary>The real program, driven from outside as a player or the system would: synthetic input and signals.</summary>
public partial class LiveWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-live-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string Work => Directory.CreateDirectory(Path.Combine(_folder, "work")).FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XdotoolFact]
    public void Quick_clicks_and_key_taps_count_once_each_and_screenshots_land_only_in_the_data_folder()
    {
        var work = Work;
        using var game = new LiveWindow(work, "--data-dir", Data, "--size", "540x960");
        var window = game.WaitForWindow(Patience);
        Assert.True(window != null, "no window:\n" + game.Output);
        Assert.True(game.WaitForOutput("游戏入口", Patience), "the menu did not open:\n" + game.Output); // the menu takes presses from here on

        // xdotool (through XTEST, as a real device) sends each press and its release together, so
        // both arrive between two frames. The pointer rests on the PLAY button's face.
        game.Xdo("mousemove", "--window", window!, "145", "396");
        game.Xdo("key", "F12", "F12", "F12");
        game.Xdo("click", "1");
        Assert.True(game.WaitForOutput("\"status\":\"Start\"", Patience), "PLAY did not start a level:\n" + game.Output);
        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Single(LevelStart().Matches(game.Output));
        Assert.Equal(3, Directory.GetFiles(Path.Combine(Data, "screenshots"), "*.png").Length);
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }

    [WindowFact]
    public void Sigterm_and_sigint_close_the_game_with_its_bundled_server_and_exit_0_after_a_quiet_audio_probe()
    {
        foreach (var signal in new[] { "TERM", "INT" })
        {
            var data = Path.Combine(Data, signal);
            using var game = new LiveWindow(Work, "--data-dir", data, "--size", "270x480");
            Assert.True(game.WaitForOutput("Bundled game server listening", Patience), "the server did not start:\n" + game.Output);
            Assert.True(game.WaitForOutput("游戏入口", Patience), "the game did not start:\n" + game.Output);

            // Twice, as when a signal to the process group also arrives forwarded by `dotnet run`.
            game.Signal(signal);
            game.Signal(signal);

            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains($"SIG{signal} received; closing", game.Output);
            Assert.DoesNotContain("stopped:", game.Output);
            // The audio probe is quiet on a machine without sound: at most the game's own line about it.
            Assert.DoesNotContain("ALSA lib", game.Output);
            Assert.True(game.Output.Split('\n').Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, game.Output);
            // SQLite folds its write-ahead log back into the database when the server closes it.
            Assert.True(File.Exists(Path.Combine(data, "server", "zembo.db")));
            Assert.False(File.Exists(Path.Combine(data, "server", "zembo.db-wal")), "the bundled server did not close its database");
        }
    }

    [GeneratedRegex("\"kind\":\"progression\",\"fields\":\\{\"status\":\"Start\"")]
    private static partial Regex LevelStart();
}
