using System.Diagnostics;
using System.Diagnostics.Metrics;
using Zembo.GameServer.Security;

namespace Zembo.GameServer.Api;

/// <summary>
/// What calls do, under the meter <see cref="MeterName"/> (the first server of a process) that /metrics exports: every call by endpoint key and result
/// code with its latency, and the abuse limits' refusals. A call pays for one histogram entry, nothing when no one listens.
/// </summary>
internal sealed class CallMetrics
{
    public const string MeterName = "Zembo.GameServer";

    private static int _servers;

    private readonly Histogram<double> _calls;
    private readonly Counter<long> _refusals;

    public CallMetrics(IMeterFactory meters, AbuseLimiter limiter)
    {
        // A listener takes meters by name, whoever made them: a second server in one process (tests, benches) gets a
        // name of its own, so each server's /metrics holds its own calls only and a server with metrics off is not listened to.
        var number = Interlocked.Increment(ref _servers);
        Meter = meters.Create(number == 1 ? MeterName : $"{MeterName}.{number}");
        _calls = Meter.CreateHistogram<double>("zembo.call.duration", "s", "Calls by endpoint key and result code, and how long they took",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });
        _refusals = Meter.CreateCounter<long>("zembo.limiter.refusals", description: "Calls refused by the abuse limits, by group and budget");
        limiter.Refused += (limit, budget) => _refusals.Add(1, new KeyValuePair<string, object?>("group", limit.Name), new KeyValuePair<string, object?>("budget", budget));
    }

    /// <summary>The server's meter, for the figures other parts publish beside the calls'.</summary>
    public Meter Meter { get; }

    /// <summary>One answered call; <paramref name="started"/> is its <see cref="Stopwatch.GetTimestamp"/> at the start.</summary>
    public void Call(string key, string code, long started)
    {
        if (!_calls.Enabled) return;
        _calls.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, new KeyValuePair<string, object?>("key", key), new KeyValuePair<string, object?>("code", code));
    }
}
