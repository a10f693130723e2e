using System.Diagnostics.Metrics;
using System.Numerics;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// The figures an operator watches beside the calls' (<see cref="Api.CallMetrics"/>): SQLite's writer, the writes
/// storage refused, and the chain's outbox, finality lag and treasury as the chain worker last saw them
/// (<see cref="EvmChain.Figures"/>). All are read when scraped, from memory: a scrape makes no query and no chain call.
/// </summary>
internal sealed class OperatorFigures
{
    public OperatorFigures(Database db, IChain chain, Api.CallMetrics calls, StorageAlarm storage)
    {
        var meter = calls.Meter;
        meter.CreateObservableGauge("zembo.sqlite.writer.queue", () => db.SqliteWriterQueue, description: "Units of work waiting for SQLite's writer");
        meter.CreateObservableCounter("zembo.sqlite.writer.commits", () => db.SqliteWriter.Commits, description: "Transactions SQLite's writer committed");
        meter.CreateObservableCounter("zembo.sqlite.writer.commit.time", () => (double)db.SqliteWriter.CommitTicks / System.Diagnostics.Stopwatch.Frequency, "s",
            "Time SQLite's writer spent committing");
        meter.CreateObservableCounter("zembo.storage.refused.writes", () => storage.Refused, description: "Writes refused because the storage took none (SD009)");
        if (chain is not EvmChain evm) return;
        meter.CreateObservableGauge("zembo.chain.outbox.depth", () => evm.Figures is { } f
            ? f.Depth.Select(d => new Measurement<long>(d.Value, new KeyValuePair<string, object?>("state", d.Key)))
            : [], description: "Chain outbox rows on their way, by state");
        meter.CreateObservableGauge("zembo.chain.head.lag", () => evm.Figures is { } f ? [new Measurement<long>(f.FinalityLag)] : Array.Empty<Measurement<long>>(),
            "{block}", "Blocks between the chain's newest block and its newest final one");
        meter.CreateObservableGauge("zembo.chain.figures.age", () => evm.Figures is { } f ? [new Measurement<double>((DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - f.At) / 1000.0)] : Array.Empty<Measurement<double>>(),
            "s", "Seconds since the chain worker last read the chain (wall-clock, as the worker stamps it); it grows while the node does not answer");
        meter.CreateObservableGauge("zembo.chain.treasury.balance", () => evm.Figures is { } f ? [new Measurement<double>(Ether(f.TreasuryWei))] : Array.Empty<Measurement<double>>(),
            "ETH", "The treasury's ether, which pays the gas");
    }

    private static double Ether(BigInteger wei) => (double)(wei / BigInteger.Pow(10, 9)) / 1e9;
}
