/*
 * Measures two embedded game servers side by side, one on its ledger chain and one pointed at a
 * local anvil node, with the same calls sent to both over HTTP. RunAsync starts the node, then
 * both servers, logs players in on each, and runs the balance reads before the withdrawals. The
 * batch withdrawals come next, and single withdrawals on the EVM server go last because they need
 * the outbox the batch filled to have drained. All scenarios share one HttpClient, and each
 * server's player tokens work only with that server's calls. The node and the temporary folders
 * are cleaned up however the run ends.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Zembo.GameServer.Hosting;
using Zembo.Testing.Server;

namespace Zembo.Bench.Server;

/// <summary>
/// The EVM chain against the ledger chain on one machine: withdrawals per second through the outbox to an
/// anvil node, the time from withdraw:apply to its final transfer, and wallet:balance (balanceOf on the
/// node) against the ledger's balance read. Run: dotnet run -c Release --project bench/Zembo.Bench -- chain
/// [withdrawals] [workers] [seconds] [block seconds] [slots per epoch] [one at a time] (anvil from contracts/node_modules, after `npm ci` in
/// contracts/; block seconds 0, the default, mines each transaction at once, more gives anvil that block time; anvil's
/// finalized block is two epochs behind its newest, 32 slots each unless given).
/// </summary>
public static class ChainBench
{
    private const int Players = 16;

    /// <summary>
    /// Arguments are positional, so giving a later one means giving all before it. They are parsed
    /// before the node starts, so a malformed number throws with nothing to clean up. Returns 1
    /// when anvil is absent and 0 after a full run.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var withdrawals = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        var workers = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16;
        var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        var blockSeconds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        var slots = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 32;
        var inARow = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 20;
        if (Anvil.Path is null)
        {
            Console.Error.WriteLine("anvil not found: run `npm ci` in contracts/ first");
            return 1;
        }
        // An empty array adds no option, which leaves anvil mining each transaction at once.
        string[] mine = blockSeconds > 0 ? ["--block-time", blockSeconds.ToString(CultureInfo.InvariantCulture)] : [];
        var (node, rpc) = await Anvil.StartAsync(extra: [.. mine, "--slots-in-an-epoch", slots.ToString(CultureInfo.InvariantCulture)]);
        var folders = new List<string>();
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers * 2 });
            var mining = blockSeconds > 0 ? $"anvil block time {blockSeconds} s" : "anvil automine";
            Console.WriteLine($"workers {workers}, {withdrawals} withdrawals, {seconds} s per read scenario, SQLite, {mining}, {slots} slots per epoch, " +
                              $"{Environment.ProcessorCount} cores");
            Console.WriteLine($"{"scenario",-28} {"requests/s",12} {"p50 ms",8} {"p99 ms",8} {"failed",7}");

            var ledger = await StartAsync(folders, null);
            var evm = await StartAsync(folders, rpc);
            await using (ledger)
            await using (evm)
            {
                var ledgerPlayers = await PlayersAsync(http, ledger);
                var evmPlayers = await PlayersAsync(http, evm);
                var next = 0;
                // Workers call this concurrently, hence the interlocked counter. The cast to uint
                // keeps the index non-negative once the counter wraps: int.MinValue becomes
                // 2147483648, and modulo 16 that gives 0 instead of a negative remainder.
                string Pick(List<string> tokens) => tokens[(int)((uint)Interlocked.Increment(ref next) % tokens.Count)];

                var ledgerRate = await ServerLoad.MeasureAsync("wallet:balance ledger", workers, seconds, () => GetAsync(http, ledger.RootUrl + "wallet:balance", Pick(ledgerPlayers)));
                var evmRate = await ServerLoad.MeasureAsync("wallet:balance evm", workers, seconds, () => GetAsync(http, evm.RootUrl + "wallet:balance", Pick(evmPlayers)));
                Console.WriteLine($"wallet:balance evm / ledger throughput: {evmRate / ledgerRate:F3}");

                await WithdrawalsAsync("withdrawals ledger", http, ledger, ledgerPlayers, withdrawals, workers);
                await WithdrawalsAsync("withdrawals evm outbox", http, evm, evmPlayers, withdrawals, workers);
                await OneAtATimeAsync(http, evm, evmPlayers[0], inARow);
            }
        }
        finally
        {
            // By now the await using block has disposed both servers, so the EVM server is not
            // left polling a stopped node, and the folders' files are no longer held by running
            // servers.
            Anvil.Stop(node);
            foreach (var folder in folders)
            {
                // A folder that cannot be deleted because of an IOException is skipped, so it
                // neither hides the run's result nor keeps the others from being removed.
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
        return 0;
    }

    private static Task<EmbeddedGameServer> StartAsync(List<string> folders, string? rpc)
    {
        var folder = BenchStop.TemporaryFolder("zembo-bench-chain-");
        // Registered before the server starts, so the caller's finally block removes the folder
        // even if the start fails.
        folders.Add(folder);
        var settings = ServerLoad.Unlimited();
        // Large enough that withdrawals do not run out of balance: 400 of them over 16 players is
        // 25 each, or 37.5 USDC at 1.5 apiece.
        settings["Dev:StartingUsdc"] = "1000000";
        if (rpc is not null)
        {
            settings["Chain:RpcUrl"] = rpc;
            // A short poll keeps the outbox's own waiting a small part of the measured latency.
            settings["Chain:PollMilliseconds"] = "5";
        }
        return EmbeddedGameServer.StartAsync(folder, settings);
    }

    private static async Task<List<string>> PlayersAsync(HttpClient http, EmbeddedGameServer server)
    {
        var tokens = new List<string>();
        for (var i = 0; i < Players; i++)
        {
            // A fresh mnemonic per login gives each token its own wallet.
            var login = await ServerLoad.PostAsync(http, server.RootUrl + "wallet:login", [("mnemonic", Zembo.GameServer.Wallets.WalletKeys.NewMnemonic())]);
            tokens.Add(JsonNode.Parse(login)!["data"]!["token"]!.GetValue<string>());
        }
        return tokens;
    }

    /// <summary>
    /// Applies <paramref name="count"/> withdrawals from <paramref name="workers"/> callers, then watches every
    /// player's records until each is done; the time each was first seen done gives its latency (to the watch's 10 ms step).
    /// </summary>
    private static async Task WithdrawalsAsync(string name, HttpClient http, EmbeddedGameServer server, List<string> players, int count, int workers)
    {
        // Maps withdrawal id to the stopwatch ticks at which its apply reply had been read, so
        // latency excludes the apply request itself.
        var applied = new ConcurrentDictionary<string, long>();
        var issued = 0;
        var clock = Stopwatch.StartNew();
        var failed = 0;
        await Task.WhenAll(Enumerable.Range(0, workers).Select(async _ =>
        {
            int n;
            // Workers claim numbers 1 to count from the shared counter, so exactly count requests
            // are issued whatever the number of workers. Each worker stops at the first number
            // past the end.
            while ((n = Interlocked.Increment(ref issued)) <= count)
            {
                BenchStop.ThrowIfRequested();
                var token = players[n % players.Count];
                var reply = JsonNode.Parse(await ServerLoad.PostAsync(http, server.RootUrl + "withdraw:apply", [("asset", "USDC"), ("amount", "1.5")], token))!;
                if (reply["success"]!.GetValue<bool>()) applied[reply["data"]!["withdrawId"]!.GetValue<string>()] = clock.ElapsedTicks;
                else Interlocked.Increment(ref failed);
            }
        }));
        var appliedSeconds = clock.Elapsed.TotalSeconds;
        var done = new Dictionary<string, long>();
        // Only accepted withdrawals are waited for, so refused ones cannot stall the loop. The
        // five minutes run from the first apply; on timeout the summary covers just those seen
        // done.
        while (done.Count < applied.Count && clock.Elapsed < TimeSpan.FromMinutes(5))
        {
            foreach (var token in players)
            {
                var records = JsonNode.Parse(await GetAsync(http, server.RootUrl + "withdraw:userRecords", token))!["data"]!["list"]!.AsArray();
                foreach (var record in records)
                {
                    var id = record!["withdrawId"]!.GetValue<string>();
                    // Finished records come back in every round, and TryAdd keeps the first
                    // sighting, which is the one that counts for latency.
                    if (record["status"]!.GetValue<long>() == 1 && applied.ContainsKey(id)) done.TryAdd(id, clock.ElapsedTicks);
                }
            }
            await Task.Delay(10, BenchStop.Token);
        }
        var total = clock.Elapsed.TotalSeconds;
        // Both times are raw stopwatch ticks, so Stopwatch.Frequency converts them: at 10,000,000
        // ticks per second, a difference of 250,000 is 25 ms.
        var latencies = done.Select(d => (d.Value - applied[d.Key]) * 1000.0 / Stopwatch.Frequency).Order().ToList();
        // Takes the value at index p times count of the sorted list: with 400 latencies, p50 reads
        // index 200 and p99 index 396. Min keeps p = 1 inside the list, and an empty list gives 0.
        double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
        // The done rate divides by the whole time since the first apply, so it includes the
        // applying phase.
        Console.WriteLine($"{name,-28} applied {applied.Count / appliedSeconds,8:F0}/s, all {done.Count} done in {total:F2} s = {done.Count / total:F0}/s; " +
                          $"apply to done p50 {Percentile(0.5):F0} ms, p99 {Percentile(0.99):F0} ms, failed {failed}");
    }

    /// <summary>One withdrawal at a time on an idle outbox: the plain time from the apply reply to the record done (its transfer final).</summary>
    private static async Task OneAtATimeAsync(HttpClient http, EmbeddedGameServer server, string token, int count)
    {
        var times = new List<double>();
        for (var i = 0; i < count; i++)
        {
            var clock = Stopwatch.StartNew();
            var reply = JsonNode.Parse(await ServerLoad.PostAsync(http, server.RootUrl + "withdraw:apply", [("asset", "USDC"), ("amount", "1.5")], token))!;
            var id = reply["data"]!["withdrawId"]!.GetValue<string>();
            while (true)
            {
                // Asking for the one id makes the first list entry the record wanted.
                var record = JsonNode.Parse(await GetAsync(http, server.RootUrl + "withdraw:userRecords?ids=" + id, token))!["data"]!["list"]![0]!;
                if (record["status"]!.GetValue<long>() == 1) break;
                await Task.Delay(2, BenchStop.Token);
            }
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // After the sort, the middle index is the median (index 10 of 20, the upper of the two
        // middle values) and the last is the maximum.
        Console.WriteLine($"{"one withdrawal, idle outbox",-28} apply to done p50 {times[times.Count / 2]:F0} ms, max {times[^1]:F0} ms ({count} in a row)");
    }

    private static async Task<string> GetAsync(HttpClient http, string url, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // The token is sent bare, with no scheme before it, so it skips the header's format
        // validation.
        request.Headers.TryAddWithoutValidation("authorization", token);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}
