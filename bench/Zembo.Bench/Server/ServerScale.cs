using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Zembo.GameServer.Storage;
using Zembo.Testing.Server;

namespace Zembo.Bench.Server;

/// <summary>
/// What a call costs and how nodes scale out: a SQLite node against PostgreSQL nodes on a cluster of this run's own
/// (a temporary initdb, so its transaction counts and processor time are this run's alone), every node its own process.
/// For each call family: throughput under wrk, and per call the database transactions (pg_stat_database), the database's
/// processor time (every process of the cluster) and the node's, under load and one call at a time. Then two nodes
/// against one on the authenticated reads, first free on the machine, then each node pinned to its own cores and the
/// database to the rest, so a node's own limit shows apart from the machine's. Run:
/// dotnet run -c Release --project bench/Zembo.Bench -- server-scale [seconds 12] [connections 64] [cores-per-node 3] [calls-one-at-a-time 1000]
/// [pool 96] (each PostgreSQL node's Maximum Pool Size) [players 2000] (per database: each plays every few hundred
/// milliseconds under load, not a few players hundreds of times a second, whose rows no database keeps cheap)
/// [families all] (or a comma list of balance, earn, withdraw, reads; the pinned rounds run after reads)
/// </summary>
internal static class ServerScale
{
    private const int Rounds = 3;

    private sealed record Family(string Key, string Name, Func<string, Player, WrkRequest[]> Calls);

    private static readonly Family[] Families =
    [
        new("balance", "assets:balance", (api, p) => [new("GET", api + "assets:balance", p.Token)]),
        new("earn", "game:earnedCalculation", (api, p) => [new("POST", api + "game:earnedCalculation", p.Token)]),
        new("withdraw", "withdraw:apply", (api, p) => [new("POST", api + "withdraw:apply", p.Token, "asset=USDC&amount=1")]),
        new("reads", "authenticated reads", (api, p) =>
        [
            new("GET", api + "assets:balance", p.Token), new("GET", api + "nfts:myZembos", p.Token), new("GET", api + "trading/orders:my", p.Token),
            new("GET", api + "product:list", p.Token), new("GET", api + "user:profile", p.Token), new("GET", api + "game:stamina", p.Token),
        ]),
    ];

    public static async Task<int> RunAsync(string[] args)
    {
        double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        var seconds = Arg(0, 12);
        var connections = (int)Arg(1, 64);
        var coresPerNode = (int)Arg(2, 3);
        var oneAtATime = (int)Arg(3, 1000);
        var pool = (int)Arg(4, 96);
        var playerCount = (int)Arg(5, 2000);
        var wanted = args.Length > 6 && args[6] != "all" ? args[6].Split(',') : null;
        if (PostgresCluster.SkipReason is { } missing) throw new InvalidOperationException(missing);
        Console.WriteLine($"{Environment.ProcessorCount} cores, load {Load()}; wrk {Wrk.Threads} threads, {connections} connections per node, {seconds} s per scenario, pool of {pool} per PostgreSQL node");

        await using var cluster = await PostgresCluster.StartPrimaryAsync(new Dictionary<string, string>
        {
            ["max_connections"] = "400", ["shared_buffers"] = "512MB", ["shared_preload_libraries"] = "pg_stat_statements",
        });
        await using (var admin = new NpgsqlConnection(cluster.ConnectionString()))
        {
            await admin.OpenAsync();
            await new NpgsqlCommand("CREATE DATABASE zembo", admin).ExecuteNonQueryAsync();
        }
        await using (var zembo = new NpgsqlConnection(cluster.ConnectionString("zembo")))
        {
            await zembo.OpenAsync();
            await new NpgsqlCommand("CREATE EXTENSION pg_stat_statements", zembo).ExecuteNonQueryAsync();
        }
        var postgres = cluster.ConnectionString("zembo") + $";Maximum Pool Size={pool}";
        var common = ServerLoad.Unlimited().ToDictionary(p => p.Key, p => p.Value);
        common["Dev:Enabled"] = "true";
        common["Dev:StartingUsdc"] = "10000000";
        common["Limits:KeyDerivationQueue"] = "100000";
        common["Logging:LogLevel:Default"] = "Warning";
        common["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information"; // its "Now listening on" line gives the port
        common["Security:MasterKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        using (var rsa = System.Security.Cryptography.RSA.Create(2048)) common["Security:RsaPrivateKeyPem"] = rsa.ExportPkcs8PrivateKeyPem();
        var onPostgres = new Dictionary<string, string?>(common) { ["Storage:PostgresConnectionString"] = postgres };

        // The bench opens the SQLite node's file too (for the players' stamina), which a WAL index kept in the node's heap would not allow.
        await using var sqlite = await NodeProcess.StartAsync("sqlite", new Dictionary<string, string?>(common) { ["Storage:SqliteSharedMemory"] = "file" });
        await using var first = await NodeProcess.StartAsync("pg1", onPostgres);
        await using var second = await NodeProcess.StartAsync("pg2", onPostgres);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromMinutes(5) };
        var sqlitePlayers = await Players.OpenAsync(http, sqlite.RootUrl, playerCount);
        // The PostgreSQL nodes share one database and one master key: a token from one is good on the other.
        var postgresPlayers = await Players.OpenAsync(http, first.RootUrl, playerCount);
        await using (var db = Database.ForSqlite(Path.Combine(sqlite.DataFolder, "zembo.db"))) await ServerLoad.BottomlessStaminaAsync(db);
        await using (var db = Database.ForPostgres(postgres)) await ServerLoad.BottomlessStaminaAsync(db);

        var meter = new ScaleMeter(cluster, http);
        Console.WriteLine($"PostgreSQL's own background: {await meter.IdleTransactionsPerSecondAsync():F1} transactions/s with the nodes idle");
        Console.WriteLine($"{"scenario",-46} {"req/s",9} {"p99 ms",8} {"tx/call",8} {"db µs/call",11} {"node µs/call",13}");
        var summary = new List<string>();
        foreach (var family in Families.Where(f => wanted is null || wanted.Contains(f.Key)))
        {
            var sqliteCalls = Calls(family, sqlite, sqlitePlayers);
            var postgresCalls = Calls(family, first, postgresPlayers);
            await meter.OneAtATimeAsync($"{family.Name}, SQLite, one at a time", sqlite, sqliteCalls, oneAtATime, false);
            await meter.OneAtATimeAsync($"{family.Name}, PostgreSQL, one at a time", first, postgresCalls, oneAtATime, true);
            var ratios = new List<double>();
            var twoNodes = new List<double>();
            await meter.ResetStatementsAsync();
            for (var round = 1; round <= Rounds; round++)
            {
                var lite = await meter.LoadAsync($"{family.Name}, SQLite, round {round}", [(sqlite, sqliteCalls)], connections, seconds / Rounds, false, round == 1);
                var one = await meter.LoadAsync($"{family.Name}, PostgreSQL 1 node, round {round}", [(first, postgresCalls)], connections, seconds / Rounds, true, round == 1);
                ratios.Add(one.RequestsPerSecond / lite.RequestsPerSecond);

                if (family.Name != "authenticated reads") continue;
                var two = await meter.LoadAsync($"{family.Name}, PostgreSQL 2 nodes, round {round}",
                    [(first, postgresCalls), (second, Calls(family, second, postgresPlayers))], connections, seconds / Rounds, true, round == 1);
                twoNodes.Add(two.RequestsPerSecond / one.RequestsPerSecond);
            }
            await meter.PrintStatementsAsync(family.Name);
            summary.Add($"  {family.Name + ", PostgreSQL / SQLite",-52} {Median(ratios),6:F3}x  (rounds {Join(ratios)})");
            if (twoNodes.Count > 0) summary.Add($"  {family.Name + ", 2 nodes / 1, machine shared",-52} {Median(twoNodes),6:F3}x  (rounds {Join(twoNodes)})");
        }

        if (wanted is null || wanted.Contains("reads")) summary.Add(await PinnedAsync(meter, first, second, postgresPlayers, connections, seconds, coresPerNode));
        Console.WriteLine("PostgreSQL's tables after the run:");
        await meter.PrintTableSizesAsync();
        Console.WriteLine();
        Console.WriteLine($"ratios (median of {Rounds} alternating rounds; load at the end {Load()})");
        foreach (var line in summary) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Each node on cores of its own, the database on the rest: the machine's limit no longer hides a node's.</summary>
    private static async Task<string> PinnedAsync(ScaleMeter meter, NodeProcess first, NodeProcess second, IReadOnlyList<Player> players,
        int connections, double seconds, int coresPerNode)
    {
        var reads = Families[^1];
        var pinnedNodes = $"0-{coresPerNode - 1}";
        var pinnedSecond = $"{coresPerNode}-{2 * coresPerNode - 1}";
        var databaseCores = $"{2 * coresPerNode}-{Environment.ProcessorCount - 1}";
        await first.PinAsync(pinnedNodes);
        await second.PinAsync(pinnedSecond);
        await meter.PinDatabaseAsync(databaseCores);
        Wrk.Cores = databaseCores;
        Console.WriteLine($"pinned: node 1 on cores {pinnedNodes}, node 2 on {pinnedSecond}, PostgreSQL and wrk on {databaseCores}; load {Load()}");
        var pinned = new List<double>();
        for (var round = 1; round <= Rounds; round++)
        {
            var one = await meter.LoadAsync($"{reads.Name}, 1 pinned node, round {round}", [(first, Calls(reads, first, players))], connections, seconds / Rounds, true, round == 1);
            var two = await meter.LoadAsync($"{reads.Name}, 2 pinned nodes, round {round}",
                [(first, Calls(reads, first, players)), (second, Calls(reads, second, players))], connections, seconds / Rounds, true, round == 1);
            pinned.Add(two.RequestsPerSecond / one.RequestsPerSecond);
        }
        return $"  {reads.Name + $", 2 nodes / 1, {coresPerNode} cores each",-52} {Median(pinned),6:F3}x  (rounds {Join(pinned)})";
    }

    private static List<WrkRequest> Calls(Family family, NodeProcess node, IReadOnlyList<Player> players)
    {
        var api = new Uri(node.RootUrl).AbsolutePath;
        return players.SelectMany(p => family.Calls(api, p)).ToList();
    }

    internal static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Join(IEnumerable<double> values) => string.Join(", ", values.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)));
}
