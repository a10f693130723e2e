using System.Diagnostics;
using System.Globalization;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Bench.Casual;

/// <summary>
/// The play frames of <see cref="PlayFrameBenchmarks"/> without the harness: drawing and paying frames
/// alternate in short blocks (so a loaded machine meets both alike), and each kind reports its median
/// time and the bytes allocated per frame, on the frame thread and in the whole process (the
/// preferences writer included). Then the paying frame's parts on their own: the save, the counter
/// refresh, and drawing frames with the floating numbers of continuous paying still on screen. <c>dotnet run -c Release --project bench/Zembo.Bench -- play-frames [frames each way] [disk|memory] [block]</c>.
/// </summary>
public static class PlayFrameProbe
{

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var onDisk = args.Length <= 1 || args[1] != "memory";
        var block = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
        // Each measured block follows frames of its own kind, longer than a floating number's life (108 frames):
        // drawing frames are measured with no number left from paying, paying frames with the ~108 that
        // continuous paying keeps up, as the harness measures them. Same scene and finger path, only the payment differs.
        const int settle = 150;
        var bench = new PlayFrameBenchmarks { OnDisk = onDisk };
        bench.Setup();
        try
        {
            // Warm: the floating numbers' pool fills over their lifetime, the tween list and maps grow once, and
            // the runtime has seconds to recompile the hot code optimised (a few hundred frames measured it half-compiled).
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 4)
            {
                for (var i = 0; i < 150; i++) bench.PayingFrame();
                for (var i = 0; i < 150; i++) bench.DrawingFrame();
            }
            Zembo.Engine.Platform.Ports.Preferences.Flush();

            var drawing = new Tally();
            var paying = new Tally();
            for (var done = 0; done < frames; done += block)
            {
                BenchStop.ThrowIfRequested();
                for (var i = 0; i < settle; i++) bench.DrawingFrame();
                drawing.Measure(bench.DrawingFrame, block);
                for (var i = 0; i < settle; i++) bench.PayingFrame();
                paying.Measure(bench.PayingFrame, block);
            }
            Zembo.Engine.Platform.Ports.Preferences.Flush();

            Console.WriteLine($"store: {(onDisk ? "file" : "memory")}, {frames} frames each way, blocks of {block} after {settle} of their kind");
            drawing.Print("drawing frame");
            paying.Print("paying frame");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"paying / drawing (medians): {paying.Median / drawing.Median:F2}x"));

            var save = new Tally();
            var refresh = new Tally();
            var game = UIRoot.Instance.FindUI<GameUI>()!;
            for (var i = 0; i < 20; i++)
            {
                save.Measure(User.Instance.save, 50);
                refresh.Measure(game.RefreshMoney, 50);
            }
            Zembo.Engine.Platform.Ports.Preferences.Flush();
            save.Print("User.save()");
            refresh.Print("RefreshMoney()");

            // The floating numbers alone: drawing frames right after paying stops, ~100 numbers still up and no payment.
            var drawing100 = new Tally();
            for (var round = 0; round < Math.Max(1, frames / 500); round++)
            {
                for (var i = 0; i < 200; i++) bench.PayingFrame();
                drawing100.Measure(bench.DrawingFrame, 20);
            }
            Zembo.Engine.Platform.Ports.Preferences.Flush();
            drawing100.Print("drawing, ~100 numbers up");
        }
        finally
        {
            bench.Cleanup();
        }
        return 0;
    }

    private sealed class Tally
    {
        private readonly List<double> _blockMicros = [];
        private long _frames, _threadBytes, _totalBytes;

        public double Median
        {
            get
            {
                var sorted = _blockMicros.Order().ToList();
                return sorted[sorted.Count / 2];
            }
        }

        public void Measure(Action frame, int count)
        {
            var thread0 = GC.GetAllocatedBytesForCurrentThread();
            var total0 = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++) frame();
            var elapsed = Stopwatch.GetElapsedTime(start);
            _threadBytes += GC.GetAllocatedBytesForCurrentThread() - thread0;
            _totalBytes += GC.GetTotalAllocatedBytes(precise: true) - total0;
            _frames += count;
            _blockMicros.Add(elapsed.TotalMicroseconds / count);
        }

        public void Print(string name) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-26} median {Median,8:F2} µs/frame   allocated {(double)_threadBytes / _frames,8:F1} B/frame on the frame thread, {(double)_totalBytes / _frames,8:F1} B/frame in the process"));
    }
}
