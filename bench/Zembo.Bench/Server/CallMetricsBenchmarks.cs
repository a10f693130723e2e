using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Security;

namespace Zembo.Bench.Server;

/// <summary>
/// What the call histogram costs a call: one entry with its key and code, with OpenTelemetry listening (metrics on,
/// through the Prometheus exporter the server uses) and with nobody listening (Metrics:Enabled=false).
/// </summary>
[MemoryDiagnoser]
public class CallMetricsBenchmarks
{
    private ServiceProvider _services = null!;
    private CallMetrics _metrics = null!;
    private readonly string[] _keys = ["server:status", "assets:balance", "game:earnedCalculation", "wallet:login"];
    private int _next;

    [Params(true, false)]
    public bool Listening { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var services = new ServiceCollection().AddMetrics();
        services.AddSingleton(new AbuseLimiter(Microsoft.Extensions.Options.Options.Create(new LimitOptions())));
        services.AddSingleton<CallMetrics>();
        if (Listening) services.AddOpenTelemetry().WithMetrics(m => m.AddMeter(CallMetrics.MeterName).AddPrometheusExporter());
        _services = services.BuildServiceProvider();
        _ = _services.GetService<MeterProvider>();
        _metrics = _services.GetRequiredService<CallMetrics>();
    }

    [GlobalCleanup]
    public void Cleanup() => _services.Dispose();

    [Benchmark]
    public void OneCall() => _metrics.Call(_keys[_next++ & 3], "0", Stopwatch.GetTimestamp());
}
