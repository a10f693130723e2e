using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.Bench.Server;

/// <summary>
/// What the Idempotency-Key costs a money call: withdrawals and exchanges sent back to back by C workers for D seconds
/// each, without the header and with a fresh key per call, in alternating rounds in one run, then once more with a
/// backlog of expired keys, so each keyed call also drops its few. Prints each round's line and the keyed-to-plain
/// throughput ratios. Run: dotnet run -c Release --project bench/Zembo.Bench -- server-money [workers 32] [seconds 5]
/// [rounds 3] [players 64] [postgres-connection-string]
/// </summary>
internal static class MoneyLoad
{
    private const long ExpiredKeys = 2_000_000;

    public static async Task<int> RunAsync(string[] args)
    {
        var workers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 32;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var playerCount = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 64;
        var postgres = args.Length > 4 ? args[4] : null;
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        var folder = BenchStop.TemporaryFolder("zembo-money-");
        var settings = ServerLoad.Unlimited();
        settings["Logging:LogLevel:Default"] = "Error";
        if (postgres is not null)
        {
            settings["Storage:PostgresConnectionString"] = postgres;
            settings["Storage:PostgresSchema"] = schema;
        }
        await using var server = await EmbeddedGameServer.StartAsync(folder, settings);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers * 2 });
        var db = server.Services.GetRequiredService<Database>();
        var players = await Players.OpenAsync(http, server.RootUrl, playerCount);
        await FundAsync(server.Services, players);

        Console.WriteLine($"workers {workers}, {seconds} s per scenario, {rounds} rounds, {playerCount} players, {(postgres is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"scenario",-28} {"requests/s",12} {"p50 ms",8} {"p99 ms",8} {"failed",7}");
        var next = 0;
        Player Pick() => players[(int)((uint)Interlocked.Increment(ref next) % playerCount)];
        Func<Task<string>> Call(string key, (string, string)[] fields, bool keyed) => () =>
            SendAsync(http, server.RootUrl + key, fields, Pick().Token, keyed ? Guid.NewGuid().ToString("N") : null);
        var calls = new (string Name, string Key, (string, string)[] Fields)[]
        {
            ("withdraw:apply", "withdraw:apply", [("asset", "USDC"), ("amount", "1")]),
            ("assets:exchange", "assets:exchange", [("from", "ZUQ"), ("amount", "10000"), ("to", "USDC")]),
        };
        var totals = calls.ToDictionary(c => c.Name, _ => (Plain: new List<double>(), Keyed: new List<double>(), Backlog: new List<double>()));
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var (name, key, fields) in calls)
            {
                // Which of the two goes first alternates, so a machine growing busier does not favour one.
                var keyedFirst = round % 2 == 0;
                foreach (var keyed in keyedFirst ? new[] { true, false } : [false, true])
                {
                    var writer = db.SqliteWriter;
                    var rate = await ServerLoad.MeasureAsync($"{name}{(keyed ? " + key" : "")} r{round}", workers, seconds, Call(key, fields, keyed));
                    WriterLine(db, writer);
                    (keyed ? totals[name].Keyed : totals[name].Plain).Add(rate);
                }
            }
        }
        await SeedExpiredKeysAsync(db);
        foreach (var (name, key, fields) in calls)
        {
            var writer = db.SqliteWriter;
            totals[name].Backlog.Add(await ServerLoad.MeasureAsync($"{name} + key, expired backlog", workers, seconds, Call(key, fields, true)));
            WriterLine(db, writer);
        }

        var kept = await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM idempotency_keys"));
        Console.WriteLine($"kept replies at the end: {kept} (of which expired left: {await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM idempotency_keys WHERE created_at = 0"))})");
        foreach (var (name, (plain, keyed, backlog)) in totals)
            Console.WriteLine($"{name}: keyed / plain throughput {keyed.Sum() / plain.Sum():F3} (rounds: {string.Join(", ", plain.Zip(keyed, (p, k) => (k / p).ToString("F3", CultureInfo.InvariantCulture)))}); " +
                              $"with an expired backlog {backlog[0] / plain.Average():F3}");
        if (postgres is not null) await db.ReadAsync(tx => tx.ExecAsync($"DROP SCHEMA {schema} CASCADE"));
        return 0;
    }

    /// <summary>How the SQLite writer's commits went during the scenario just measured (nothing on PostgreSQL).</summary>
    private static void WriterLine(Database db, WriterTotals before)
    {
        if (db.Dialect == SqlDialect.Sqlite) Console.WriteLine($"{"",-28} writer: {(db.SqliteWriter - before).Describe()}");
    }

    /// <summary>Balances no run can spend: a billion USDC and a trillion ZUQ each.</summary>
    private static Task FundAsync(IServiceProvider services, List<Player> players) =>
        services.GetRequiredService<Database>().InTransactionAsync(async tx =>
        {
            var ledger = services.GetRequiredService<Ledger>();
            foreach (var player in players)
            {
                await ledger.TransferAsync(tx, "bench", Accounts.Rewards, Accounts.Spending(player.UserId), Accounts.Usdc, 1_000_000_000m);
                await ledger.TransferAsync(tx, "bench", Accounts.Rewards, Accounts.Spending(player.UserId), Accounts.Zuq, 1_000_000_000_000m);
            }
            return 0;
        });

    /// <summary>Replies of a day long gone, of a player who is not in the run, more than the run's calls can drop.</summary>
    private static Task SeedExpiredKeysAsync(Database db) => db.InTransactionAsync(tx => tx.ExecAsync(
        "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @c) " +
        "INSERT INTO idempotency_keys (user_id, idem_key, call_key, digest, code, msg, reply, created_at) " +
        "SELECT 0, 'expired-' || i, 'withdraw:apply', '', '0', 'success', 'null', 0 FROM n", ("@c", ExpiredKeys)));

    private static async Task<string> SendAsync(HttpClient http, string url, (string, string)[] fields, string token, string? idempotencyKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))) };
        request.Headers.TryAddWithoutValidation("authorization", token);
        if (idempotencyKey is not null) request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}
