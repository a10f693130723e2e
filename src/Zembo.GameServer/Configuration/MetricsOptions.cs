using System.Net;

namespace Zembo.GameServer.Configuration;

/// <summary>The Prometheus scrape at /metrics: on by default, answered to loopback callers and to the networks named here.</summary>
internal sealed class MetricsOptions
{
    public const string Section = "Metrics";

    public bool Enabled { get; set; } = true;

    /// <summary>Addresses or networks besides loopback that may read /metrics (a Prometheus server elsewhere).</summary>
    public string[] AllowFrom { get; set; } = [];

    /// <summary>Calls queued for the SQLite writer above which /readyz answers 503: the node is behind.</summary>
    public int ReadyWriterQueue { get; set; } = 10_000;

    public static IReadOnlyList<IPNetwork> Networks(MetricsOptions options) => NetworkOptions.Parse(options.AllowFrom, Section + ":" + nameof(AllowFrom));
}
