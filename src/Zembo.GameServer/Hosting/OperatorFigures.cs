using System.Diagnostics.Metrics;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// Figures an operator watches that cost a query or a chain call: read every <see cref="Interval"/> on a timer of
/// their own and kept, so neither a scrape of /metrics nor any call waits for them. Everything this host reads of
/// the chain goes through this class and <see cref="ReadinessProbe"/>, read-only.
/// </summary>
internal sealed class OperatorFigures : BackgroundService
{
    private readonly Database _db;
    private readonly IChain _chain;
    private readonly IOptions<Configuration.MetricsOptions> _options;
    private readonly ILogger<OperatorFigures> _log;

    /// <summary>Publishes, beside the calls' figures, SQLite's writer, the writes storage refused and the chain's figures.</summary>
    public OperatorFigures(Database db, IChain chain, IOptions<Configuration.MetricsOptions> options, ILogger<OperatorFigures> log, Api.CallMetrics calls, StorageAlarm storage)
    {
        (_db, _chain, _options, _log) = (db, chain, options, log);
        var meter = calls.Meter;
        meter.CreateObservableGauge("zembo.sqlite.writer.queue", () => db.SqliteWriterQueue, description: "Units of work waiting for SQLite's writer");
        meter.CreateObservableCounter("zembo.sqlite.writer.commits", () => db.SqliteWriter.Commits, description: "Transactions SQLite's writer committed");
        meter.CreateObservableCounter("zembo.sqlite.writer.commit.time", () => (double)db.SqliteWriter.CommitTicks / System.Diagnostics.Stopwatch.Frequency, "s",
            "Time SQLite's writer spent committing");
        meter.CreateObservableCounter("zembo.storage.refused.writes", () => storage.Refused, description: "Writes refused because the storage took none (SD009)");
        meter.CreateObservableGauge("zembo.chain.outbox.depth", () => _outbox, description: "Chain outbox rows on their way, by state");
        meter.CreateObservableGauge("zembo.chain.head.age", () => _headAge, "s", "Seconds since the chain node's newest block");
        meter.CreateObservableGauge("zembo.chain.treasury.balance", () => _treasury, "ETH", "The treasury's ether, which pays the gas");
    }

    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private volatile Measurement<long>[] _outbox = [];
    private volatile Measurement<double>[] _headAge = [];
    private volatile Measurement<double>[] _treasury = [];

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (!_options.Value.Enabled) return;
        using var timer = new PeriodicTimer(Interval);
        do
        {
            try
            {
                await ReadAsync(stop);
            }
            catch (Exception fault) when (fault is not OperationCanceledException || !stop.IsCancellationRequested)
            {
                _log.LogDebug("operator figures not read this time: {Type}", fault.GetType().Name);
            }
        }
        while (await timer.WaitForNextTickAsync(stop));
    }

    private async Task ReadAsync(CancellationToken ct)
    {
        // Rows that are done stay in the outbox as its history; only those still on their way count as depth.
        var depth = await _db.ReadAsync(tx => tx.ListAsync(
            "SELECT state, COUNT(*) AS n FROM chain_outbox WHERE state NOT IN ('confirmed', 'refunded') GROUP BY state",
            r => new Measurement<long>(r.Long("n"), new KeyValuePair<string, object?>("state", r.Text("state")))), ct);
        _outbox = [.. depth];
        if (_chain is not EvmChain evm) return;
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(ct);
        patience.CancelAfter(TimeSpan.FromSeconds(5));
        var (age, ether) = await ReadinessProbe.ChainFiguresAsync(evm).WaitAsync(patience.Token);
        _headAge = [new Measurement<double>(age)];
        _treasury = ether is { } wei ? [new Measurement<double>(wei)] : [];
    }
}
