using System.Diagnostics;
using Npgsql;
using Zembo.Testing.Server;

namespace Zembo.Bench.Server;

/// <summary>
/// Runs one scenario of <see cref="ServerScale"/> and prints its line: throughput, p99, and per call the database's
/// transactions and processor time and the nodes' processor time.
/// </summary>
internal sealed class ScaleMeter(PostgresCluster cluster, HttpClient http)
{
    /// <summary>
    /// A backend adds its counts to pg_stat_database at most once a second while busy, and once idle only ten seconds after
    /// the first count it holds back: a reading waits that long after the nodes last used the database.
    /// </summary>
    private static readonly TimeSpan StatsSettle = TimeSpan.FromSeconds(11);

    /// <summary>Whether the database has been used since the counts were last read settled.</summary>
    private bool _unsettled = true;

    private sealed record Counters(long Transactions, TimeSpan Database, TimeSpan[] Nodes);

    public async Task<double> IdleTransactionsPerSecondAsync()
    {
        await Task.Delay(StatsSettle);
        var before = await TransactionsAsync();
        await Task.Delay(StatsSettle);
        _unsettled = false;
        return (await TransactionsAsync() - before) / StatsSettle.TotalSeconds;
    }

    /// <summary>Every process of the cluster, and those it starts later (forked from the pinned postmaster), on <paramref name="cores"/>.</summary>
    public async Task PinDatabaseAsync(string cores)
    {
        var root = cluster.ServerProcessId;
        await NodeProcess.Pin(root, cores);
        foreach (var child in BenchStop.ChildrenOf(root)) await NodeProcess.Pin(child, cores);
    }

    /// <summary>wrk on each node at once for <paramref name="seconds"/>; the figures are their sum (p99: the worst node's).</summary>
    public async Task<WrkResult> LoadAsync(string name, (NodeProcess Node, List<WrkRequest> Calls)[] nodes, int connections, double seconds, bool onPostgres, bool warm)
    {
        if (warm) await Task.WhenAll(nodes.Select(n => Wrk.RunAsync(n.Node.Authority, n.Calls, connections, 2)));
        _unsettled |= warm && onPostgres;
        var before = await CountAsync(nodes.Select(n => n.Node), onPostgres);
        var results = await Task.WhenAll(nodes.Select(n => Wrk.RunAsync(n.Node.Authority, n.Calls, connections, seconds)));
        _unsettled |= onPostgres;
        var after = await CountAsync(nodes.Select(n => n.Node), onPostgres);
        var total = new WrkResult(results.Sum(r => r.RequestsPerSecond), results.Average(r => r.P50Ms), results.Max(r => r.P99Ms),
            results.Sum(r => r.Requests), results.Sum(r => r.Failed));
        Print(name, total.RequestsPerSecond, total.P99Ms, total.Requests, before, after, onPostgres, total.Failed);
        return total;
    }

    /// <summary><paramref name="count"/> calls one after another, each answered before the next is sent.</summary>
    public async Task OneAtATimeAsync(string name, NodeProcess node, List<WrkRequest> calls, int count, bool onPostgres)
    {
        var authority = node.Authority.TrimEnd('/');
        for (var i = 0; i < Math.Min(50, count); i++) await SendAsync(authority, calls[i % calls.Count]); // warm-up
        _unsettled |= onPostgres;
        var before = await CountAsync([node], onPostgres);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) await SendAsync(authority, calls[i % calls.Count]);
        var elapsed = clock.Elapsed.TotalSeconds;
        _unsettled |= onPostgres;
        var after = await CountAsync([node], onPostgres);
        Print(name, count / elapsed, double.NaN, count, before, after, onPostgres, 0);
    }

    private async Task SendAsync(string authority, WrkRequest call)
    {
        BenchStop.ThrowIfRequested();
        using var request = new HttpRequestMessage(new HttpMethod(call.Method), authority + call.Path);
        if (call.Token.Length > 0) request.Headers.TryAddWithoutValidation("authorization", call.Token);
        if (call.Method == "POST")
            request.Content = new StringContent(call.Body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var reply = await http.SendAsync(request);
        var body = await reply.Content.ReadAsStringAsync();
        if (!body.Contains("\"success\":true", StringComparison.Ordinal)) throw new InvalidOperationException($"{call.Path}: {body}");
    }

    private static void Print(string name, double perSecond, double p99, long calls, Counters before, Counters after, bool onPostgres, long failed)
    {
        calls = Math.Max(1, calls);
        var nodeCpu = after.Nodes.Zip(before.Nodes, (a, b) => (a - b).TotalMicroseconds).Sum() / calls;
        var transactions = onPostgres ? $"{(after.Transactions - before.Transactions) / (double)calls,8:F2}" : $"{"-",8}";
        var database = onPostgres ? $"{(after.Database - before.Database).TotalMicroseconds / calls,11:F1}" : $"{"-",11}";
        var p99Text = double.IsNaN(p99) ? $"{"-",8}" : $"{p99,8:F2}";
        Console.WriteLine($"{name,-46} {perSecond,9:F0} {p99Text} {transactions} {database} {nodeCpu,13:F1}{(failed > 0 ? $"  {failed} FAILED" : "")}");
    }

    private async Task<Counters> CountAsync(IEnumerable<NodeProcess> nodes, bool onPostgres)
    {
        if (onPostgres && _unsettled) await Task.Delay(StatsSettle);
        if (onPostgres) _unsettled = false;
        return new Counters(onPostgres ? await TransactionsAsync() : 0, ProcessCpu.OfTree(cluster.ServerProcessId), nodes.Select(n => n.ProcessorTime).ToArray());
    }

    public async Task ResetStatementsAsync()
    {
        await using var connection = new NpgsqlConnection(cluster.ConnectionString("zembo"));
        await connection.OpenAsync();
        await new NpgsqlCommand("SELECT pg_stat_statements_reset()", connection).ExecuteNonQueryAsync();
    }

    /// <summary>Where PostgreSQL's time went in a family's rounds (pg_stat_statements): the statements that took most of it.</summary>
    public async Task PrintStatementsAsync(string family)
    {
        await using var connection = new NpgsqlConnection(cluster.ConnectionString("zembo"));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(
            "SELECT calls, mean_exec_time * 1000, 100 * total_exec_time / NULLIF(SUM(total_exec_time) OVER (), 0), regexp_replace(query, '[[:space:]]+', ' ', 'g') " +
            "FROM pg_stat_statements WHERE dbid = (SELECT oid FROM pg_database WHERE datname = 'zembo') ORDER BY total_exec_time DESC LIMIT 6", connection);
        await using var reader = await command.ExecuteReaderAsync();
        Console.WriteLine($"  {family}, PostgreSQL's statements by execution time (calls, mean µs, share):");
        while (await reader.ReadAsync())
        {
            var text = reader.GetString(3);
            Console.WriteLine($"    {reader.GetInt64(0),9} {reader.GetDouble(1),8:F1} {(reader.IsDBNull(2) ? 0 : reader.GetDouble(2)),5:F1} %  {(text.Length > 100 ? text[..100] + "…" : text)}");
        }
    }

    /// <summary>What the tables that grow with play hold after the run: rows, bytes with their indexes, bytes a row.</summary>
    public async Task PrintTableSizesAsync()
    {
        await using var connection = new NpgsqlConnection(cluster.ConnectionString("zembo"));
        await connection.OpenAsync();
        foreach (var table in new[] { "ledger", "earnings", "withdrawals", "accounts", "revoked_tokens" })
        {
            await using var command = new NpgsqlCommand($"SELECT COUNT(*), pg_total_relation_size('{table}'), pg_indexes_size('{table}') FROM {table}", connection);
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            var rows = reader.GetInt64(0);
            Console.WriteLine($"  {table,-16} {rows,10} rows {reader.GetInt64(1) / 1048576.0,9:F1} MB with indexes ({reader.GetInt64(2) / 1048576.0:F1} MB of them), {(rows == 0 ? 0 : reader.GetInt64(1) / (double)rows),6:F0} B a row");
        }
    }

    /// <summary>Committed and rolled-back transactions of the nodes' database, read from another database so the reading adds none of its own.</summary>
    private async Task<long> TransactionsAsync()
    {
        await using var connection = new NpgsqlConnection(cluster.ConnectionString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT xact_commit + xact_rollback FROM pg_stat_database WHERE datname = 'zembo'", connection);
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
