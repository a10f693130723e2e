/*
 * Runs the built desktop program as a separate process and judges it by its exit code, terminal
 * output, data folder and screenshots. Game gives each run a virtual X display, starts the program
 * there, waits for it to end and returns what it printed; LiveWindow serves where one game must
 * keep running beside another. Runs within a test share state through the data folder, so passing
 * the same Data lets a later run meet what an earlier one left. Each test instance has its own
 * temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>What a player expects of a desktop game, on the real program in a virtual X server of its own.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
[Collection(nameof(DesktopHabitsTests))]
public class DesktopHabitsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Every permission bit of group and others; a file is the player's only when none of these is
    /// set.
    /// </summary>
    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-habits-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void The_terminal_shows_warnings_and_errors_unless_verbose_while_the_log_file_and_journals_keep_everything()
    {
        var quiet = Game("1280x1024", null, "--data-dir", Data, "--screenshot", Shot("quiet"), "--frames", "60");
        // The verbose run has a data folder of its own, so the log and journals checked below
        // under Data come from the quiet run alone.
        var verbose = Game("1280x1024", null, "--data-dir", Path.Combine(_folder, "verbose"), "--verbose", "--screenshot", Shot("verbose"), "--frames", "60");

        Assert.True(quiet.Exit == 0, quiet.Output);
        // Info lines, and the journals' JSON with its "sdk" field, stay off the terminal here but
        // must be present in the files read next.
        Assert.DoesNotContain("[Info]", quiet.Output);
        Assert.DoesNotContain("\"sdk\":", quiet.Output);
        var log = File.ReadAllText(Path.Combine(Data, "logs", "zembo.log"));
        Assert.Contains($"[Info] Zembo {BuildVersion.Text} starting", log);
        Assert.Contains("[analytics] {", log);
        Assert.Contains("\"kind\":\"initialize\"", File.ReadAllText(Path.Combine(Data, "analytics-events.jsonl")));
        Assert.True(verbose.Exit == 0, verbose.Output);
        Assert.Contains($"[Info] Zembo {BuildVersion.Text} starting", verbose.Output);
    }

    [WindowFact]
    public void Everything_in_the_data_folder_is_the_players_only_the_screenshots_and_journals_too()
    {
        // What an older version left: a folder and files open to every user.
        Directory.CreateDirectory(Path.Combine(Data, "screenshots"));
        File.WriteAllText(Path.Combine(Data, "analytics-events.jsonl"), "");
        File.WriteAllText(Path.Combine(Data, "screenshots", "old.png"), "");
        // The bits are 755 for the folders and 644 for the files, set explicitly so that the umask
        // of the test run has no say.
        foreach (var entry in new[] { Data, Path.Combine(Data, "screenshots") }) File.SetUnixFileMode(entry, (UnixFileMode)0b111_101_101);
        foreach (var entry in new[] { "analytics-events.jsonl", "screenshots/old.png" }) File.SetUnixFileMode(Path.Combine(Data, entry), (UnixFileMode)0b110_100_100);
        var script = Path.Combine(_folder, "f12.txt");
        // The script takes a screenshot with F12 at 30 and quits at 40, so the run also creates a
        // new file in the folder that was open before.
        File.WriteAllText(script, "at 30 key f12\nat 40 quit\n");

        var run = Game("1280x1024", null, "--data-dir", Data, "--script", script);

        Assert.True(run.Exit == 0, run.Output);
        Assert.Contains("were open to other users", run.Output);
        // The old picture and the one from F12: tightening the permissions must not lose existing
        // files.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(Data, "screenshots"), "*.png").Length);
        // The search covers what lies inside the folder, so the data folder itself is put in front
        // to be checked too.
        var open = new DirectoryInfo(Data).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(new DirectoryInfo(Data))
            .Where(e => (e.UnixFileMode & OthersBits) != 0).Select(e => $"{e.FullName} {e.UnixFileMode}").ToList();
        Assert.True(open.Count == 0, "open to others:\n" + string.Join('\n', open));
        // The journals must exist, otherwise the permission check above would have passed without
        // looking at them.
        foreach (var journal in new[] { "analytics-events.jsonl", "attribution-events.jsonl", "social-events.jsonl" })
            Assert.True(File.Exists(Path.Combine(Data, journal)), journal);
    }

    [WindowFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_a_killed_game_leaves_no_lock_behind()
    {
        using (var first = new LiveWindow(_folder, "--data-dir", Data, "--size", "270x480"))
        {
            // The second game may start only once the first is known to be up; otherwise the two
            // could race for the data folder.
            Assert.True(first.WaitForOutput("游戏入口", Patience), "the first game did not start:\n" + first.Output);

            var second = Game("1280x1024", null, "--data-dir", Data, "--screenshot", Shot("second"), "--frames", "30");

            var lines = second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(second.Exit == 1, $"exit {second.Exit}:\n{second.Output}");
            // The refusal is a single line on the error stream, so a stack trace or a second
            // message fails here.
            Assert.True(lines.Length == 1, second.Errors);
            Assert.Contains($"Zembo is already running with the data folder {Data}", lines[0]);
            // The refused game must end before it draws: no screenshot is left.
            Assert.False(File.Exists(Shot("second")));
            // KILL gives the process no chance to clean up, so the third start shows that the lock
            // does not outlive its holder.
            first.Signal("KILL");
            Assert.NotNull(first.WaitForExit(Patience));
        }

        var third = Game("1280x1024", null, "--data-dir", Data, "--screenshot", Shot("third"), "--frames", "30");

        Assert.True(third.Exit == 0, third.Output);
        Assert.True(File.Exists(Shot("third")));
    }

    [WindowFact]
    public void F11_switches_to_full_screen_and_the_next_start_opens_as_the_last_one_ended()
    {
        var f11 = Path.Combine(_folder, "f11.txt");
        File.WriteAllText(f11, $"at 5 key f11\nat 40 screenshot {Shot("full")}\nat 45 quit\n");
        var quit = Path.Combine(_folder, "quit.txt");
        File.WriteAllText(quit, "at 5 quit\n");

        // The order of the four runs matters, as each starts from the window state the previous
        // one saved: full screen by F11, reopened without options, then sized to 400x700, and
        // reopened without options again.
        var fullScreen = Game("1280x1024", null, "--data-dir", Data, "--script", f11);
        var reopened = Game("1280x1024", null, "--data-dir", Data, "--screenshot", Shot("reopened"), "--frames", "30");
        var sized = Game("1280x1024", null, "--data-dir", Data, "--size", "400x700", "--script", quit);
        var resized = Game("1280x1024", null, "--data-dir", Data, "--screenshot", Shot("resized"), "--frames", "30");

        foreach (var run in new[] { fullScreen, reopened, sized, resized }) Assert.True(run.Exit == 0, run.Output);
        Assert.Equal((1280, 1024), SizeOf(Shot("full")));
        // Nothing asked this run for full screen; the size of the whole display comes from the
        // saved state.
        Assert.Equal((1280, 1024), SizeOf(Shot("reopened")));
        Assert.Equal((400, 700), SizeOf(Shot("resized")));
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "window.json")));
        // The run with --size also ended full screen for later starts, so the flag saved last is
        // false.
        Assert.False(kept.RootElement.GetProperty("FullScreen").GetBoolean());
    }

    [WindowTheory]
    [InlineData(96, 540, 960)]
    [InlineData(192, 1080, 1920)]
    public void The_window_follows_the_monitors_scale(int dpi, int width, int height)
    {
        // The scale is the dpi over 96: 192 gives 2, hence 1080x1920 instead of 540x960. The
        // display of 2400x2100 is large enough for either. A fixed step makes 100 frames about
        // 1.66 seconds of game time however fast the machine is.
        var run = Game("2400x2100", $"Xft.dpi: {dpi}", "--data-dir", Data, "--fixed-dt", "0.0166", "--screenshot", Shot("scaled"), "--frames", "100");

        Assert.True(run.Exit == 0, run.Output);
        var image = Load(Shot("scaled"));
        Assert.Equal((width, height), (image.Width, image.Height));
        // The button's place is given in canvas units and mapped to pixels, so one position serves
        // both window sizes.
        var mapping = new CanvasMapping(new Vector2(width, height), new Vector2(1080, 1920));
        AssertColourAt(image, mapping.CanvasToScreen(new Vector2(-250, 167)), EngineColor.FromHex("#3DDC84"), "PLAY button");
    }

    [WindowFact]
    public void A_screen_where_nothing_moves_is_drawn_a_few_times_a_second_and_a_moving_one_every_frame()
    {
        // FramesOf needs --verbose, as it reads the closing line from the terminal output.
        var still = Game("1280x1024", null, "--data-dir", Data, "--verbose", "--scene", "NftPreview.Tips", "--screenshot", Shot("still"), "--frames", "300");
        var moving = Game("1280x1024", null, "--data-dir", Path.Combine(_folder, "menu"), "--verbose", "--screenshot", Shot("menu"), "--frames", "300");

        Assert.True(still.Exit == 0, still.Output);
        Assert.True(moving.Exit == 0, moving.Output);
        var (stillFrames, stillDrawn) = FramesOf(still.Output);
        var (menuFrames, menuDrawn) = FramesOf(moving.Output);
        // Frames that were skipped in drawing still count as frames, so both runs reach 300 and
        // only the drawn numbers differ.
        Assert.Equal((300, 300), (stillFrames, menuFrames));
        // Five seconds: the panel's opening, then four frames a second.
        Assert.InRange(stillDrawn, 15, 120);
        // The menu's decorations and hint move nearly all the time.
        Assert.InRange(menuDrawn, 200, 300);
        // The last frame is drawn for its screenshot, whatever the screen before it showed.
        var image = Load(Shot("still"));
        // Takes the first of each pixel's four values; a blank picture would have only one
        // distinct value.
        Assert.True(Enumerable.Range(0, image.Width * image.Height).Select(i => image.Data[i * 4]).Distinct().Count() > 20, "the still screen's screenshot is blank");
    }

    private static (int Frames, int Drawn) FramesOf(string output)
    {
        // Single throws unless exactly one line matches, so a missing or repeated closing line
        // fails the test.
        var line = output.Split('\n').Single(l => l.Contains("Window closed after", StringComparison.Ordinal));
        // The line's first two runs of digits must be the frames and the drawn frames, in that
        // order; later numbers are ignored.
        var numbers = System.Text.RegularExpressions.Regex.Matches(line, "[0-9]+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (numbers[0], numbers[1]);
    }

    private string Shot(string name) => Path.Combine(_folder, name + ".png");

    private static (int, int) SizeOf(string png)
    {
        var image = Load(png);
        return (image.Width, image.Height);
    }

    /// <summary>The program in an X server of its own with the given screen and X resources (as a desktop sets them).</summary>
    private (int Exit, string Output, string Errors) Game(string screen, string? resources, params string[] arguments)
    {
        // Disposed when the method returns, so no display outlives its run. The suffix adds a
        // colour depth of 24 bits to the screen size.
        using var display = new VirtualDisplay($"{screen}x24");
        if (resources != null)
        {
            // X clients read their resources from this property of the root window, so it has to
            // be set before the game starts.
            using var xprop = Process.Start(new ProcessStartInfo("xprop", ["-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", resources])
            {
                Environment = { ["DISPLAY"] = display.Name },
            })!;
            xprop.WaitForExit();
            Assert.True(xprop.ExitCode == 0, "xprop could not set the X resources");
        }
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _folder };
        info.Environment["DISPLAY"] = display.Name;
        // The assembly's path comes from the Program type itself, so the tests run the very build
        // they reference.
        info.ArgumentList.Add(typeof(Zembo.Desktop.Program).Assembly.Location);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are read while the program runs: a pipe that nobody empties would fill up,
        // block the program and turn into a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            // The whole tree is killed because a surviving child could hold the pipes open, and
            // the reads below finish only when they close.
            process.Kill(entireProcessTree: true);
            // -1 matches none of the exit codes the tests expect, so a timeout fails them with the
            // output gathered so far.
            return (-1, "timed out\n" + output.Result + errors.Result, errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result, errors.Result);
    }
}
