using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.Bench.Server;

/// <summary>
/// A closed-loop load generator on loopback: for each scenario, C workers send requests back to back
/// for D seconds; throughput and latency percentiles are printed side by side with a bare minimal-API
/// endpoint in the same process. Run: dotnet run -c Release --project bench/Zembo.Bench -- server-load [workers] [seconds] [postgres-connection-string]
/// (with a connection string the server stores in a fresh PostgreSQL schema, dropped at the end).
/// </summary>
public static class ServerLoad
{
    private const int Players = 64;

    public static async Task<int> RunAsync(string[] args)
    {
        var workers = args.Length > 0 ? int.Parse(args[0]) : 32;
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var postgres = args.Length > 2 ? args[2] : null;
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        var folder = BenchStop.TemporaryFolder("zembo-bench-");
        var settings = Unlimited();
        if (postgres is not null)
        {
            settings["Storage:PostgresConnectionString"] = postgres;
            settings["Storage:PostgresSchema"] = schema;
        }
        await using var server = await EmbeddedGameServer.StartAsync(folder, settings);
        await using var bare = await BareEndpoint.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers * 2 });

        var players = new List<(string Words, string Token)>();
        for (var i = 0; i < Players; i++)
        {
            BenchStop.ThrowIfRequested();
            var words = Zembo.GameServer.Wallets.WalletKeys.NewMnemonic();
            var login = await PostAsync(http, server.RootUrl + "wallet:login", [("mnemonic", words)]);
            players.Add((words, JsonNode.Parse(login)!["data"]!["token"]!.GetValue<string>()));
        }
        await BottomlessStaminaAsync(server.Services.GetRequiredService<Database>());

        Console.WriteLine($"workers {workers}, {seconds} s per scenario, {(postgres is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"scenario",-28} {"requests/s",12} {"p50 ms",8} {"p99 ms",8} {"failed",7}");
        var next = 0;
        (string Words, string Token) Pick() => players[(int)((uint)Interlocked.Increment(ref next) % Players)];
        await MeasureAsync("bare minimal API GET", workers, seconds, () => http.GetStringAsync(bare.Url));
        await MeasureAsync("server:status", workers, seconds, () => http.GetStringAsync(server.RootUrl + "server:status"));
        await MeasureAsync("wallet:login", workers, seconds, () => PostAsync(http, server.RootUrl + "wallet:login", [("mnemonic", Pick().Words)]));
        await MeasureAsync("game:earnedCalculation", workers, seconds, () => PostAsync(http, server.RootUrl + "game:earnedCalculation", [], Pick().Token));
        if (postgres is not null)
            await server.Services.GetRequiredService<Database>().ReadAsync(tx => tx.ExecAsync($"DROP SCHEMA {schema} CASCADE"));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The load comes from one address, far past what abuse limits allow one client, and plays levels back to
    /// back past the day's cap: measure the calls, not the limits.
    /// </summary>
    internal static Dictionary<string, string?> Unlimited() => new()
    {
        ["Limits:Accounts:PerClient"] = "0", ["Limits:Accounts:Global"] = "0",
        ["Limits:Login:PerClient"] = "0", ["Limits:Login:Global"] = "0",
        ["Limits:Mail:PerClient"] = "0", ["Limits:Mail:Global"] = "0",
        ["Economy:MinSecondsBetweenEarnings"] = "0", ["Economy:DailyEarningCap"] = "1000000000000",
    };

    /// <summary>Earning is limited by stamina; for throughput every Zembo gets a bottomless supply.</summary>
    internal static Task BottomlessStaminaAsync(Database db) =>
        db.InTransactionAsync(tx => tx.ExecAsync("UPDATE zembos SET stamina_max = 1000000000, stamina_value = 1000000000"));

    internal static async Task<string> PostAsync(HttpClient http, string url, (string, string)[] fields, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))) };
        if (token is not null) request.Headers.TryAddWithoutValidation("authorization", token);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Prints one scenario's line and returns its requests per second.</summary>
    internal static async Task<double> MeasureAsync(string name, int workers, double seconds, Func<Task<string>> send)
    {
        await RunLoopAsync(workers, Math.Min(1, seconds), send); // warm-up
        var (latencies, failed, elapsed) = await RunLoopAsync(workers, seconds, send);
        latencies.Sort();
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"{name,-28} {latencies.Count / elapsed,12:F0} {Percentile(0.50),8:F2} {Percentile(0.99),8:F2} {failed,7}");
        return latencies.Count / elapsed;
    }

    private static async Task<(List<long> Latencies, int Failed, double Elapsed)> RunLoopAsync(int workers, double seconds, Func<Task<string>> send)
    {
        var all = new List<long>[workers];
        var failed = 0;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async w =>
        {
            var mine = all[w] = new List<long>(1 << 14);
            while (clock.Elapsed < end)
            {
                BenchStop.ThrowIfRequested();
                var start = Stopwatch.GetTimestamp();
                var body = await send();
                mine.Add(Stopwatch.GetTimestamp() - start);
                if (!body.Contains("\"success\":true", StringComparison.Ordinal) && body != "ok" && Interlocked.Increment(ref failed) == 1)
                    Console.WriteLine("  first failure: " + body);
            }
        }));
        return (all.SelectMany(l => l).ToList(), failed, clock.Elapsed.TotalSeconds);
    }
}
