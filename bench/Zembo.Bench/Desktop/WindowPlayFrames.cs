using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zembo.Desktop.App;
using Zembo.Desktop.Cli;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Bench.Desktop;

/// <summary>
/// Play frames through the program's own window loop (input, engine frame, renderer, present, audio) with
/// the preferences in files, as the program runs: the finger circles above the biggest level, and blocks of
/// frames that pay a round of coins alternate with blocks that only draw. Reports each kind's median frame
/// time and the bytes it allocated, on the frame thread and in the process. The pointer comes from an input
/// script, whose reading is part of every frame measured; with "live" the window's own input is read
/// instead and no finger moves. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Zembo.Bench -- window-play [frames] [live]</c>.
/// </summary>
public static class WindowPlayFrames
{
    private const int Block = 50, Warmup = 300;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4000;
        // "live": no script, the window's own input source; nothing draws then, so every frame is a drawing frame.
        var live = args.Length > 1 && args[1] == "live";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window-play needs a display: run it under xvfb-run -a");
            return 2;
        }
        var size = new Vector2(540, 960);
        var host = PlaySceneDraw.PlayScene(size);
        var folder = BenchStop.RemoveAfterStop(Directory.CreateTempSubdirectory("zembo-window-play-").FullName);
        Zembo.Engine.Platform.Ports.UseFiles(folder);
        var game = UIRoot.Instance.FindUI<GameUI>()!;
        var finger = game.fingerControl;

        // The finger circles above the level, in the script's canvas units (origin at the centre, y up).
        var script = new StringBuilder();
        var centre = new Vector2(size.X / 2, size.Y / 2 - 280);
        script.AppendLine(CultureInfo.InvariantCulture, $"at 1 down {centre.X + 30} {centre.Y}");
        for (var f = 2; f <= Warmup + frames + 2; f++)
        {
            var a = f * 0.1f;
            script.AppendLine(CultureInfo.InvariantCulture, $"at {f} move {centre.X + 30 * MathF.Cos(a):F2} {centre.Y + 30 * MathF.Sin(a):F2}");
        }

        var window = GameWindow.Open(new DesktopOptions { Width = (int)size.X, Height = (int)size.Y, FixedDt = 1 / 60f }, folder)
            ?? throw new InvalidOperationException("the window did not open");
        var times = new List<double>[] { new(frames), new(frames) };
        var threadBytes = new long[2];
        var totalBytes = new long[2];
        var counted = new int[2];
        var frame = 0;
        var kind = 0;
        long thread0 = 0, total0 = 0, start = 0;
        var moneyAtStart = 0;
        bool StopOrNext()
        {
            // Called once per loop turn, before its frame: the numbers since the last call are the last frame's.
            if (frame > Warmup)
            {
                times[kind].Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                threadBytes[kind] += GC.GetAllocatedBytesForCurrentThread() - thread0;
                totalBytes[kind] += GC.GetTotalAllocatedBytes(precise: true) - total0;
                counted[kind]++;
            }
            if (frame == Warmup) moneyAtStart = User.Instance.Data.money;
            frame++;
            kind = frame / Block % 2;
            game._time = 0;
            finger.moveLenght = finger.maxLenght;
            GameControl.Instance.isCD = false;
            finger._disLenght = kind == 1 ? FingerControl.PayDistance : 0;
            thread0 = GC.GetAllocatedBytesForCurrentThread();
            total0 = GC.GetTotalAllocatedBytes(precise: true);
            start = Stopwatch.GetTimestamp();
            return frame > Warmup + frames || BenchStop.Requested;
        }
        try
        {
            window.Run(host.World, live ? null : InputScript.Parse(script.ToString()), StopOrNext);
        }
        finally
        {
            window.Dispose();
        }
        Zembo.Engine.Platform.Ports.Preferences.Flush();
        BenchStop.ThrowIfRequested();

        Console.WriteLine($"window at {size.X}x{size.Y}, files for preferences, {frames} frames after {Warmup} to warm, blocks of {Block}; coins paid while measured: {User.Instance.Data.money - moneyAtStart}");
        string[] names = ["drawing frame", "paying frame"];
        for (var k = 0; k < 2; k++)
        {
            var median = times[k].Order().ElementAt(times[k].Count / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{names[k],-14} median {median,8:F1} µs   allocated {(double)threadBytes[k] / counted[k],8:F1} B/frame on the frame thread, {(double)totalBytes[k] / counted[k],8:F1} B/frame in the process"));
        }
        Directory.Delete(folder, recursive: true);
        return 0;
    }
}
