using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.Bench.Server;

/// <summary>
/// What the SQLite writer alone can do: earnings called straight on the service by many callers at once,
/// no HTTP and no token check, so the figure is the ceiling that game:earnedCalculation can reach. Run:
/// dotnet run -c Release --project bench/Zembo.Bench -- server-writer [seconds 5] [callers 64] [rounds 3]
/// </summary>
internal static class WriterCeiling
{
    public static async Task<int> RunAsync(string[] args)
    {
        double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        var seconds = Arg(0, 5);
        var callers = (int)Arg(1, 64);
        var rounds = (int)Arg(2, 3);
        var folder = BenchStop.TemporaryFolder("zembo-writer-");
        var settings = ServerLoad.Unlimited();
        settings["Logging:LogLevel:Default"] = "Error";
        // Where SQLite keeps its WAL index: "file" (a mapped -shm file, the embedded server's) or "heap" (the standalone server's).
        var sharedMemory = args.Length > 3 ? args[3] : "file";
        settings["Storage:SqliteSharedMemory"] = sharedMemory;
        await using var server = await EmbeddedGameServer.StartAsync(folder, settings);
        using var http = new HttpClient();
        var players = await Players.OpenAsync(http, server.RootUrl, callers);
        var db = server.Services.GetRequiredService<Database>();
        await ServerLoad.BottomlessStaminaAsync(db);
        var earnings = server.Services.GetRequiredService<EarningService>();
        Console.WriteLine($"{Environment.ProcessorCount} cores, {callers} callers, {seconds} s a round; SQLite, WAL index in the {sharedMemory}");
        for (var round = 0; round <= rounds; round++)
        {
            var cpuBefore = WriterCpuMs();
            var writer = db.SqliteWriter;
            var stop = Stopwatch.StartNew();
            var counts = await Task.WhenAll(players.Select(p => Task.Run(async () =>
            {
                var n = 0L;
                while (stop.Elapsed.TotalSeconds < seconds)
                {
                    BenchStop.ThrowIfRequested();
                    await earnings.EarnAsync(p.UserId, CancellationToken.None);
                    n++;
                }
                return n;
            })));
            var rate = counts.Sum() / stop.Elapsed.TotalSeconds;
            var cpuUs = (WriterCpuMs() - cpuBefore) * 1000.0 / counts.Sum();
            var steps = (db.SqliteWriter - writer).Describe();
            Console.WriteLine($"{(round == 0 ? "warm-up" : "round " + round),-8} {rate,10:F0} earnings/s  writer thread CPU {cpuUs,6:F1} us an earning  {steps}");
        }
        await server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>CPU time the writer's thread has used, from /proc (Linux), in ms; ticks of 10 ms.</summary>
    private static double WriterCpuMs()
    {
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "sqlite-writer") continue;
            var stat = File.ReadAllText(Path.Combine(task, "stat"));
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of stat; fields[0] here is field 3.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        return double.NaN;
    }
}
