using System.Diagnostics;
using System.Reflection;
using System.Reflection.PortableExecutable;

namespace Zembo.Bench.Startup;

/// <summary>
/// Start to first drawn frame, side by side in one run: a bare Raylib-cs program that opens a 540x960
/// window and draws one frame, against the game with <c>--screenshot FILE --frames 1</c>, once with a
/// data folder of an earlier run (warm) and once with an empty one (fresh). Both programs save their
/// first frame as a PNG; the time is from starting the process to that file appearing. The rounds
/// alternate the three so drift on the machine hits each alike. Each program runs from its own project's
/// output folder, as <c>dotnet run -c Release --project ...</c> runs it (a Release build precompiles the
/// game's own assemblies, see ReadyToRun.targets; the first lines say which side is precompiled). Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Zembo.Bench -- startup [rounds]</c>.
/// </summary>
public static class StartupRace
{
    private sealed record Contender(string Name, Func<string, string, string[]> Arguments, bool FreshData);

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run -a");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("zembo-startup-").FullName;
        try
        {
            var bare = ProgramPath("Zembo.BareWindow");
            var game = ProgramPath("Zembo.Desktop");
            Console.WriteLine($"bare window: {bare} ({Compiled(bare)})");
            Console.WriteLine($"game:        {game} ({Compiled(game)})");
            var contenders = new[]
            {
                new Contender("bare Raylib-cs window", (shot, _) => [bare, shot], FreshData: false),
                new Contender("game, warm data folder", (shot, data) => [game, "--data-dir", data, "--size", "540x960", "--screenshot", shot, "--frames", "1"], FreshData: false),
                new Contender("game, fresh data folder", (shot, data) => [game, "--data-dir", data, "--size", "540x960", "--screenshot", shot, "--frames", "1"], FreshData: true),
            };
            var warmData = Path.Combine(folder, "warm");
            // One untimed round each: fills the warm data folder and the file cache.
            foreach (var c in contenders) Time(c, folder, warmData, 0);

            var firstFrame = contenders.ToDictionary(c => c, _ => new List<double>());
            var exited = contenders.ToDictionary(c => c, _ => new List<double>());
            for (var round = 1; round <= rounds; round++)
            {
                foreach (var c in contenders)
                {
                    var data = c.FreshData ? Path.Combine(folder, $"fresh{round}") : warmData;
                    var (frame, exit) = Time(c, folder, data, round);
                    firstFrame[c].Add(frame);
                    exited[c].Add(exit);
                }
            }

            var baseline = Median(firstFrame[contenders[0]]);
            Console.WriteLine($"start to first frame, {rounds} rounds (ms)         median    min    max  ratio  | to exit, median");
            foreach (var c in contenders)
            {
                var f = firstFrame[c];
                Console.WriteLine($"{c.Name,-42} {Median(f),8:F0} {f.Min(),6:F0} {f.Max(),6:F0} {Median(f) / baseline,5:F2}x  | {Median(exited[c]),6:F0}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double FirstFrame, double Exit) Time(Contender c, string folder, string data, int round)
    {
        BenchStop.ThrowIfRequested();
        var shot = Path.Combine(folder, $"shot-{round}-{Guid.NewGuid():N}.png");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in c.Arguments(shot, data)) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        double? frame = null;
        while (!process.HasExited)
        {
            if (frame == null && File.Exists(shot)) frame = clock.Elapsed.TotalMilliseconds;
            Thread.Sleep(1);
            if (clock.Elapsed > TimeSpan.FromMinutes(1))
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }
        process.WaitForExit();
        BenchStop.ThrowIfRequested(); // a stop ended the program: its time is no measurement
        var exit = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0 || !File.Exists(shot))
            throw new InvalidOperationException($"{c.Name} failed (exit {process.ExitCode}):\n{output.Result}{errors.Result}");
        return (frame ?? exit, exit);
    }

    /// <summary>The program's assembly in its own project's output folder, as recorded by the build.</summary>
    internal static string ProgramPath(string name)
    {
        var path = typeof(StartupRace).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value;
        if (path == null || !File.Exists(path)) throw new InvalidOperationException($"{name} is not built where the bench expects it ({path ?? "no path recorded"})");
        return path;
    }

    /// <summary>Whether an assembly holds precompiled native code (ReadyToRun) or only IL.</summary>
    private static string Compiled(string assembly)
    {
        using var reader = new PEReader(File.OpenRead(assembly));
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0 ? "ReadyToRun" : "IL only";
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
