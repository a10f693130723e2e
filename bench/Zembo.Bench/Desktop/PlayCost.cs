using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zembo.Bench.Startup;

namespace Zembo.Bench.Desktop;

/// <summary>
/// What play costs a player's machine at the game's 60 fps cap: the real program (its Release build, as
/// <c>dotnet run -c Release</c> starts it) plays from an input script (PLAY, then strokes of the finger over
/// the level, one after another) for the given seconds, its processor time and resident memory read from
/// /proc every few seconds; against a raw Raylib-cs loop in this process, capped at 60 fps as well, drawing
/// the same items as a frame of play (each sprite, shape and text with raylib's own call, see
/// <see cref="PlaySceneDraw"/>), before and after the game so drift on the machine meets both. With "menu"
/// the game sits on its menu untouched (its decorations and the hint animate all the time) and the raw loop
/// draws the menu's items; with "still" the game shows a panel where nothing moves (the tips panel) and the
/// raw loop draws the menu's items as the cost of drawing such a screen every frame. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Zembo.Bench -- play-cost [seconds] [menu|still]</c>.
/// </summary>
public static class PlayCost
{
    private const int Fps = 60;
    private static readonly TimeSpan Sample = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        var mode = args.Length > 1 ? args[1] : "play";
        if (mode is not ("play" or "menu" or "still"))
        {
            Console.Error.WriteLine($"play-cost: unknown mode '{mode}' (play, menu or still)");
            return 2;
        }
        var menu = mode != "play";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("play-cost needs a display: run it under xvfb-run -a");
            return 2;
        }
        var folder = BenchStop.RemoveAfterStop(Directory.CreateTempSubdirectory("zembo-play-cost-").FullName);
        var rawSeconds = Math.Clamp(seconds / 4, 10, 60);
        Console.WriteLine($"{mode switch { "menu" => "menu, untouched", "still" => "a still panel (tips), untouched", _ => "scripted play" }} at a {Fps} fps cap, 540x960; raw loop {rawSeconds} s before and after, the game {seconds} s after {Settle.TotalSeconds:0} s to settle");
        var screen = new Vector2(540, 960);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)screen.X, (int)screen.Y, "raw loop");
        Raylib.SetTargetFPS(Fps);
        // One scene a process (the game's singletons stay), so both raw rounds draw the items made here.
        var host = menu ? PlaySceneDraw.MenuScene(screen) : PlaySceneDraw.PlayScene(screen);
        var (textures, sprites, texts) = PlaySceneDraw.NaiveItems(host.World, screen);
        var font = PlaySceneDraw.LoadFont(texts);
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            PlaySceneDraw.DrawNaive(textures, sprites, texts, font);
            Raylib.EndDrawing();
        }
        Console.WriteLine($"raw loop items: {sprites.Count} sprites and shapes, {texts.Count} texts");
        var before = RawLoop(Frame, rawSeconds);
        var game = Game(folder, mode, seconds);
        var after = RawLoop(Frame, rawSeconds);
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        var raw = (before + after) / 2;
        Console.WriteLine($"raw Raylib-cs loop: {before:F2} cores before, {after:F2} after");
        Console.WriteLine($"game:               {game.Cores:F2} cores over {seconds} s; ratio {game.Cores / raw:F2}x the raw loop");
        Console.WriteLine($"game resident memory (MB) every {Sample.TotalSeconds:0} s from the start: {string.Join(' ', game.Resident.Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}");
        var atMinute = game.Resident[Math.Min(game.Resident.Count - 1, (int)(60 / Sample.TotalSeconds))];
        Console.WriteLine($"resident: {atMinute:F0} MB at one minute, {game.Resident[^1]:F0} MB at the end ({game.Resident[^1] - atMinute:+0;-0} MB), highest {game.Resident.Max():F0} MB");
        return 0;
    }

    /// <summary>Cores the raw loop kept busy: this process's processor time over the wall time of its frames.</summary>
    private static double RawLoop(Action frame, int seconds)
    {
        for (var i = 0; i < Fps; i++) frame();
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            BenchStop.ThrowIfRequested();
            frame();
        }
        self.Refresh();
        return (self.TotalProcessorTime - cpu0).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    private static (double Cores, List<double> Resident) Game(string folder, string mode, int seconds)
    {
        var total = Settle.TotalSeconds + seconds;
        var script = Path.Combine(folder, "play.txt");
        File.WriteAllText(script, mode == "play" ? PlayScript((int)(total + 30) * Fps) : "");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { StartupRace.ProgramPath("Zembo.Desktop"), "--data-dir", Path.Combine(folder, "data"), "--size", "540x960", "--script", script })
            info.ArgumentList.Add(a);
        if (mode == "still") foreach (var a in new[] { "--scene", "NftPreview.Tips" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var resident = new List<double>();
        var clock = Stopwatch.StartNew();
        double cpuAtSettle = 0;
        try
        {
            for (var next = Sample; next.TotalSeconds <= total; next += Sample)
            {
                while (clock.Elapsed < next)
                {
                    BenchStop.ThrowIfRequested();
                    if (process.HasExited) throw new InvalidOperationException($"the game ended early (exit {process.ExitCode})");
                    Thread.Sleep(50);
                }
                var (cpu, rss) = Read(process.Id);
                resident.Add(rss);
                if (Math.Abs(next.TotalSeconds - Settle.TotalSeconds) < 0.01) cpuAtSettle = cpu;
            }
            var (cpuAtEnd, _) = Read(process.Id);
            return ((cpuAtEnd - cpuAtSettle) / seconds, resident);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>
    /// PLAY on the menu, then strokes over the field: two seconds of zigzag from top to bottom (through the
    /// bubbles wherever a level puts them), half a second off, and a tap each where TRY AGAIN and NEXT
    /// sit when a level ends; again and again.
    /// </summary>
    private static string PlayScript(int frames)
    {
        var s = new StringBuilder("at 90 down 0 170\nat 92 up\n");
        for (var f = 150; f < frames; f += 150)
        {
            s.AppendLine(CultureInfo.InvariantCulture, $"at {f} down -450 300");
            for (var i = 1; i < 120; i++)
            {
                var across = i % 60 / 60f;
                var x = i / 60 % 2 == 0 ? -450 + 900 * across : 450 - 900 * across;
                s.AppendLine(CultureInfo.InvariantCulture, $"at {f + i} move {x:F1} {300 - 600 * i / 120f:F1}");
            }
            s.AppendLine(CultureInfo.InvariantCulture, $"at {f + 120} up");
            s.AppendLine(CultureInfo.InvariantCulture, $"at {f + 130} down 0 48");
            s.AppendLine(CultureInfo.InvariantCulture, $"at {f + 132} up");
            s.AppendLine(CultureInfo.InvariantCulture, $"at {f + 140} down 0 -284");
            s.AppendLine(CultureInfo.InvariantCulture, $"at {f + 142} up");
        }
        return s.ToString();
    }

    /// <summary>A process's processor seconds (all its threads) and resident megabytes, from /proc.</summary>
    private static (double CpuSeconds, double ResidentMb) Read(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the whole line, in clock ticks (100 a second on Linux).
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        var rssKb = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return (ticks / 100.0, long.Parse(rssKb, CultureInfo.InvariantCulture) / 1024.0);
    }
}
