using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.Bench.Server;

/// <summary>
/// The server against a bare minimal API in one run, with wrk as the load generator for both (same
/// connections, same length): ratios of throughput and p99, earnings with a long history against none,
/// the order list of a player with many orders on a big ledger, and a mixed load over many players on the
/// database all of that has grown against the same load on a second, fresh server, in alternating rounds. SQLite in a temporary folder. Run:
/// dotnet run -c Release --project bench/Zembo.Bench -- server-ratios [seconds 10] [mixed-connections 1000] [mixed-seconds 60]
/// [mixed-players 10000] [ledger-rows 1000000] [orders 1000] [scenarios all] [rounds 3]
/// where scenarios is "all" or a comma list of status, login, earn, metrics, history, orders, mixed; more rounds
/// (each a share of the scenario's seconds) give a steadier median on a busy machine.
/// </summary>
internal static class ServerRatios
{
    private const int Connections = 64;
    private const long HistoryRows = 100_000;

    public static async Task<int> RunAsync(string[] args)
    {
        double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        var seconds = Arg(0, 10);
        var mixedConnections = (int)Arg(1, 1000);
        var mixedSeconds = Arg(2, 60);
        var mixedPlayers = (int)Arg(3, 10_000);
        var ledgerRows = (long)Arg(4, 1_000_000);
        var orderCount = (int)Arg(5, 1000);
        var scenarios = args.Length > 6 && args[6] != "all" ? args[6].Split(',') : null;
        bool Wants(string scenario) => scenarios is null || scenarios.Contains(scenario);
        var roundCount = (int)Arg(7, 3);

        var folder = BenchStop.TemporaryFolder("zembo-ratios-");
        var settings = ServerLoad.Unlimited();
        settings["Dev:StartingUsdc"] = "100000";
        settings["Limits:KeyDerivationQueue"] = "100000";
        settings["Logging:LogLevel:Default"] = "Error";
        await using var server = await EmbeddedGameServer.StartAsync(folder, settings);
        await using var bare = await BareEndpoint.StartAsync();
        // The mixed load's yardstick: a second server whose database only ever holds its players' first days.
        var freshFolder = BenchStop.TemporaryFolder("zembo-ratios-fresh-");
        await using var fresh = await EmbeddedGameServer.StartAsync(freshFolder, settings);
        var freshRoot = new Uri(fresh.RootUrl).GetLeftPart(UriPartial.Authority) + "/";
        var db = server.Services.GetRequiredService<Database>();
        var root = new Uri(server.RootUrl).GetLeftPart(UriPartial.Authority) + "/";
        var api = new Uri(server.RootUrl).AbsolutePath;
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromMinutes(10) };

        Console.WriteLine($"{Environment.ProcessorCount} cores, wrk {Wrk.Threads} threads, {Connections} connections, {seconds} s per scenario; SQLite; {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} garbage collector");
        var clock = Stopwatch.StartNew();
        var known = await Players.OpenAsync(http, server.RootUrl, 64);
        var withHistory = await Players.OpenAsync(http, server.RootUrl, 16);
        var withoutHistory = await Players.OpenAsync(http, server.RootUrl, 16);
        var buyer = (await Players.OpenAsync(http, server.RootUrl, 1))[0];
        var crowd = Wants("mixed") ? await Players.OpenAsync(http, server.RootUrl, mixedPlayers) : [];
        var freshKnown = Wants("mixed") ? await Players.OpenAsync(http, fresh.RootUrl, 64) : [];
        var freshCrowd = Wants("mixed") ? await Players.OpenAsync(http, fresh.RootUrl, mixedPlayers) : [];
        await ServerLoad.BottomlessStaminaAsync(db);
        await ServerLoad.BottomlessStaminaAsync(fresh.Services.GetRequiredService<Database>());
        Console.WriteLine($"{known.Count + withHistory.Count + withoutHistory.Count + 1 + crowd.Count + freshKnown.Count + freshCrowd.Count} players opened in {clock.Elapsed.TotalSeconds:F0} s");

        async Task<WrkResult> Measure(string name, string url, IReadOnlyList<WrkRequest> requests, int connections = Connections, double? length = null, bool warm = true)
        {
            if (warm) await Wrk.RunAsync(url, requests, connections, Math.Min(2, length ?? seconds)); // warm-up
            // The bare API and the server share this process, so its counters say what each call costs the heap.
            // processor time per call is what a call costs, however busy the machine.
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var collections = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            var processor = Process.GetCurrentProcess().TotalProcessorTime;
            var writer = db.SqliteWriter;
            var result = await Wrk.RunAsync(url, requests, connections, length ?? seconds);
            var grouped = (db.SqliteWriter - writer).Describe() is { Length: > 0 } steps ? "  " + steps : "";
            var calls = Math.Max(1, result.Requests);
            var perCall = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / calls;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalMicroseconds / calls;
            Console.WriteLine($"{name,-40} {result}  {perCall,6} B/call  {cpu,6:F1} µs CPU/call  {GC.CollectionCount(0) - collections,5} GCs ({(GC.GetTotalPauseDuration() - paused).TotalMilliseconds,5:F0} ms paused, {GC.CollectionCount(2)} full so far){grouped}");
            return result;
        }

        WrkRequest Earn(Player p) => new("POST", api + "game:earnedCalculation", p.Token);

        // Other work on a shared machine drifts over a run, so each call is measured in rounds that alternate
        // with the bare API, and each ratio is the median of its rounds' ratios.
        async Task<(double Throughput, double P99)> AgainstBare(string name, IReadOnlyList<WrkRequest> requests, string? target = null)
        {
            var rounds = new List<(WrkResult Bare, WrkResult Ours)>();
            for (var i = 0; i < roundCount; i++)
            {
                var bareRound = await Measure($"bare minimal API \"ok\", round {i + 1}", bare.Url.Replace("/bare", "/"), [new("GET", "/bare")], length: seconds / roundCount, warm: i == 0);
                var ours = await Measure($"{name}, round {i + 1}", target ?? root, requests, length: seconds / roundCount, warm: i == 0);
                rounds.Add((bareRound, ours));
            }
            return (Median(rounds.Select(r => r.Ours.RequestsPerSecond / r.Bare.RequestsPerSecond)), Median(rounds.Select(r => r.Ours.P99Ms / r.Bare.P99Ms)));
        }

        var summary = new List<string>();
        if (Wants("status"))
        {
            var status = await AgainstBare("server:status", [new("GET", api + "server:status")]);
            summary.Add($"  server:status throughput            {status.Throughput,6:F3}x bare  (>= 0.8x)");
            summary.Add($"  server:status p99                   {status.P99,6:F3}x bare  (<= 1.5x)");
        }
        if (Wants("login"))
        {
            var login = await AgainstBare("wallet:login, known accounts",
                known.Select(p => new WrkRequest("POST", api + "wallet:login", "", "mnemonic=" + Uri.EscapeDataString(p.Words))).ToList());
            summary.Add($"  wallet:login known throughput       {login.Throughput,6:F3}x bare  (>= 0.3x)");
        }
        if (Wants("earn"))
        {
            var earn = await AgainstBare("game:earnedCalculation", known.Select(Earn).ToList());
            summary.Add($"  game:earnedCalculation throughput   {earn.Throughput,6:F3}x bare  (>= 0.2x)");
        }
        if (Wants("metrics")) summary.AddRange(await MetricsOnAndOffAsync());
        if (Wants("history")) summary.Add(await HistoryAsync());
        if (Wants("orders")) summary.Add(await BigLedgerOrdersAsync());
        if (Wants("mixed")) summary.AddRange(await MixedAsync());

        Console.WriteLine();
        Console.WriteLine($"ratios (goal in brackets; against the bare API, median of {roundCount} alternating rounds)");
        foreach (var line in summary) Console.WriteLine(line);

        await server.DisposeAsync();
        await fresh.DisposeAsync();
        foreach (var each in new[] { folder, freshFolder })
        {
            try { Directory.Delete(each, recursive: true); } catch (IOException) { }
        }
        return 0;

        // The same calls against this server (metrics on, as configured by default) and one with Metrics:Enabled=false.
        async Task<string[]> MetricsOnAndOffAsync()
        {
            var offSettings = new Dictionary<string, string?>(settings) { ["Metrics:Enabled"] = "false" };
            var offFolder = BenchStop.TemporaryFolder("zembo-ratios-off-");
            await using var off = await EmbeddedGameServer.StartAsync(offFolder, offSettings);
            var offRoot = new Uri(off.RootUrl).GetLeftPart(UriPartial.Authority) + "/";
            var offKnown = await Players.OpenAsync(http, off.RootUrl, 64);
            WrkRequest[] Status() => [new("GET", api + "server:status")];
            List<WrkRequest> Reads(IEnumerable<Player> players) => players.Select(p => new WrkRequest("GET", api + "assets:balance", p.Token)).ToList();
            var lines = new List<string>();
            foreach (var (name, on, offRequests) in new[] { ("server:status", Status(), Status()), ("assets:balance (token)", Reads(known).ToArray(), Reads(offKnown).ToArray()) })
            {
                // Each round measures the bare API, metrics on and metrics off back to back, so drift on a shared machine hits all three alike.
                var rounds = new List<(double On, double Off)>();
                for (var i = 0; i < roundCount; i++)
                {
                    var bareRound = await Measure($"bare minimal API \"ok\", round {i + 1}", bare.Url.Replace("/bare", "/"), [new("GET", "/bare")], length: seconds / roundCount, warm: i == 0);
                    // The two go in turns first, so neither always runs on the heels of the other's load.
                    WrkResult metricsOn, metricsOff;
                    if (i % 2 == 0)
                    {
                        metricsOn = await Measure($"{name}, metrics on, round {i + 1}", root, on, length: seconds / roundCount, warm: i == 0);
                        metricsOff = await Measure($"{name}, metrics off, round {i + 1}", offRoot, offRequests, length: seconds / roundCount, warm: i == 0);
                    }
                    else
                    {
                        metricsOff = await Measure($"{name}, metrics off, round {i + 1}", offRoot, offRequests, length: seconds / roundCount, warm: false);
                        metricsOn = await Measure($"{name}, metrics on, round {i + 1}", root, on, length: seconds / roundCount, warm: false);
                    }
                    rounds.Add((metricsOn.RequestsPerSecond / bareRound.RequestsPerSecond, metricsOff.RequestsPerSecond / bareRound.RequestsPerSecond));
                }
                var each = string.Join(", ", rounds.Select(r => (r.On / r.Off).ToString("F3", CultureInfo.InvariantCulture)));
                lines.Add($"  {name + " metrics on",-36}{Median(rounds.Select(r => r.On)),6:F3}x bare, off {Median(rounds.Select(r => r.Off)),6:F3}x bare: " +
                          $"on/off {Median(rounds.Select(r => r.On / r.Off)),6:F3}  (>= 0.95; rounds {each})");
            }
            await off.DisposeAsync();
            try { Directory.Delete(offFolder, recursive: true); } catch (IOException) { }
            return [.. lines];
        }

        async Task<string> HistoryAsync()
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            clock.Restart();
            await HistorySeed.EarningsAsync(db, withHistory.Select(p => p.UserId).ToList(), HistoryRows, now);
            await HistorySeed.SettleAsync(db);
            Console.WriteLine($"{withHistory.Count} players given {HistoryRows} earnings each in {clock.Elapsed.TotalSeconds:F0} s");
            // roundCount alternate between the two groups of players too, so drift over the run does not pass for a difference.
            var historyRatios = new List<double>();
            for (var i = 0; i < roundCount; i++)
            {
                var earnEmpty = await Measure($"game:earnedCalculation, empty history, round {i + 1}", root, withoutHistory.Select(Earn).ToList(), length: seconds / roundCount, warm: i == 0);
                var earnHistory = await Measure($"game:earnedCalculation, {HistoryRows} rows, round {i + 1}", root, withHistory.Select(Earn).ToList(), length: seconds / roundCount, warm: i == 0);
                historyRatios.Add(earnHistory.RequestsPerSecond / earnEmpty.RequestsPerSecond);
            }
            return $"  earnings, {HistoryRows} rows vs none      {Median(historyRatios),6:F3}x  (within 10 %; rounds {string.Join(", ", historyRatios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})";
        }

        async Task<string> BigLedgerOrdersAsync()
        {
            clock.Restart();
            for (var i = 0; i < orderCount; i++) await Players.OkAsync(http, HttpMethod.Get, server.RootUrl + "product:buy?productId=2", buyer.Token);
            await HistorySeed.FillLedgerAsync(db, ledgerRows);
            await HistorySeed.SettleAsync(db);
            var ledgerCount = await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM ledger"));
            Console.WriteLine($"{orderCount} orders bought, ledger at {ledgerCount} rows, in {clock.Elapsed.TotalSeconds:F0} s");
            var orders = await OrdersAsync(http, server.RootUrl, buyer.Token, orderCount);
            Console.WriteLine($"{"trading/orders:my, " + orderCount + " orders",-40} median {orders.Median,8:F2} ms  max {orders.Max,8:F2} ms  over {orders.Calls} calls");
            return $"  trading/orders:my, {orderCount} orders on {ledgerCount} ledger rows: median {orders.Median:F2} ms  (<= 20 ms)";
        }

        async Task<string[]> MixedAsync()
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            clock.Restart();
            await HistorySeed.EarningsAsync(db, null, 100, now);
            await HistorySeed.OrdersAsync(db, 20, now);
            await HistorySeed.SettleAsync(db);
            var sizes = await db.ReadAsync(async tx => (await tx.LongAsync("SELECT COUNT(*) FROM earnings"), await tx.LongAsync("SELECT COUNT(*) FROM orders"), await tx.LongAsync("SELECT COUNT(*) FROM ledger")));
            Console.WriteLine($"histories grown in {clock.Elapsed.TotalSeconds:F0} s: {sizes.Item1} earnings, {sizes.Item2} orders, {sizes.Item3} ledger rows");
            // roundCount alternate between the fresh server and this one, whose database every scenario above has grown.
            var beforeMixed = Memory();
            var mixedRatios = new List<double>();
            var mixedMemory = new List<string>();
            var mixedFailed = 0L;
            for (var i = 0; i < roundCount; i++)
            {
                var empty = await Measure($"mixed, {freshCrowd.Count} players, fresh server, round {i + 1}", freshRoot, Mixed(api, freshCrowd, freshKnown),
                    mixedConnections, mixedSeconds / roundCount, warm: i == 0);
                var grown = await Measure($"mixed, {crowd.Count} players, grown, round {i + 1}", root, Mixed(api, crowd, known),
                    mixedConnections, mixedSeconds / roundCount, warm: i == 0);
                mixedRatios.Add(grown.RequestsPerSecond / empty.RequestsPerSecond);
                mixedFailed += empty.Failed + grown.Failed;
                mixedMemory.Add(Memory());
            }
            var afterMixed = Memory();
            return
            [
                $"  mixed grown vs empty                {Median(mixedRatios),6:F3}x  (within 20 %; rounds {string.Join(", ", mixedRatios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))}), failed {mixedFailed} (0)",
                $"  memory MB, both servers (working set: managed heap committed, other private, file-backed): before the mixed rounds {beforeMixed}; after each {string.Join("; ", mixedMemory)}; at the end {afterMixed}",
            ];
        }
    }

    /// <summary>
    /// An even count averages the two middle values, so 0.9, 1.0, 1.2 and 1.3 give 1.1. At least
    /// one value is needed, as an empty sequence fails on the index.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// The working set after a full collection, split into what the managed heap has committed, the other private memory
    /// (SQLite's caches and the runtime's own among it) and file-backed pages (the program's code, mapped files).
    /// </summary>
    private static string Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        const long mb = 1024 * 1024;
        var status = File.Exists("/proc/self/status") ? File.ReadAllLines("/proc/self/status") : [];
        long Kb(string field) => status.FirstOrDefault(l => l.StartsWith(field + ":", StringComparison.Ordinal)) is { } line
            ? long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) : 0;
        var managed = GC.GetGCMemoryInfo().TotalCommittedBytes / mb;
        return $"{Process.GetCurrentProcess().WorkingSet64 / mb}: {managed}, {Kb("RssAnon") / 1024 - managed}, {(Kb("RssFile") + Kb("RssShmem")) / 1024}";
    }

    /// <summary>Every player's everyday calls in a shuffled order, with one known account's login in every ten.</summary>
    private static List<WrkRequest> Mixed(string api, IReadOnlyList<Player> crowd, IReadOnlyList<Player> known)
    {
        var list = new List<WrkRequest>();
        foreach (var p in crowd)
        {
            list.Add(new("GET", api + "server:status"));
            list.Add(new("GET", api + "assets:balance", p.Token));
            list.Add(new("GET", api + "nfts:myZembos", p.Token));
            list.Add(new("POST", api + "game:earnedCalculation", p.Token));
            list.Add(new("GET", api + "trading/orders:my", p.Token));
            list.Add(new("GET", api + "product:list", p.Token));
        }
        // The limit is worked out again as the list grows, which makes logins a tenth of the final
        // list and not of the start: 100 players give 600 calls, then 66 logins, 666 in all. Known
        // accounts are reused in turn when there are more logins than accounts.
        for (var i = 0; i < list.Count / 10; i++)
            list.Add(new("POST", api + "wallet:login", "", "mnemonic=" + Uri.EscapeDataString(known[i % known.Count].Words)));
        // The fixed seed gives lists of equal length the same shuffle, so the fresh and the grown
        // server get their kinds of calls in the same order.
        var random = new Random(7);
        return list.OrderBy(_ => random.Next()).ToList();
    }

    /// <summary>The order list, one call after another, until 20 calls or a minute has gone.</summary>
    private static async Task<(double Median, double Max, int Calls)> OrdersAsync(HttpClient http, string rootUrl, string token, int expected)
    {
        var times = new List<double>();
        var budget = Stopwatch.StartNew();
        // The first call is made whatever the time, so the list is never empty when the median and
        // maximum are read.
        while (times.Count < 20 && (times.Count == 0 || budget.Elapsed < TimeSpan.FromMinutes(1)))
        {
            BenchStop.ThrowIfRequested();
            var start = Stopwatch.GetTimestamp();
            var body = await Players.OkAsync(http, HttpMethod.Get, rootUrl + "trading/orders:my", token);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Parsing comes after the time is taken, so it is not measured. The count check stops
            // the run if the list is cut short or has extra orders, since its time would then
            // describe another amount of work.
            var count = JsonNode.Parse(body)!["data"]!.AsArray().Count;
            if (count != expected) throw new InvalidOperationException($"orders:my gave {count} orders, not {expected}");
        }
        times.Sort();
        // With 20 calls this takes index 10, the eleventh smallest time, without averaging the
        // middle two as Median does.
        return (times[times.Count / 2], times[^1], times.Count);
    }
}
