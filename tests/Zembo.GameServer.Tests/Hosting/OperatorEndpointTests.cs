/*
 * Calls the health, readiness and metrics endpoints over plain HTTP on servers set up to be ready,
 * behind, cut off from their chain node, or closed to scrapes. GetAsync returns status and body
 * without judging them, because several tests expect 404 or 503. Sample then picks one figure out
 * of the Prometheus text and gives null when no line matches, so a test can also assert that a
 * series is absent. Traffic has to come before the scrape that is meant to count it.
 */
using System.Net;
using System.Text.Json;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Hosting;

/// <summary>/healthz, /readyz and the Prometheus scrape at /metrics, outside /api/v1/, as an operator's tools read them.</summary>
public class OperatorEndpointTests
{
    /// <summary>
    /// Keeps only scheme, host and port of the root URL, since these endpoints do not lie under the
    /// API path.
    /// </summary>
    private static string Origin(TestServer server) => new Uri(server.Server.RootUrl).GetLeftPart(UriPartial.Authority);

    private static async Task<(HttpStatusCode Status, string Body)> GetAsync(HttpClient client, string url, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Added only when a test gives an address, so that the same helper can act as a direct
        // client or as a proxy passing on a client's address.
        if (forwardedFor is not null) request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The value of the first sample line of <paramref name="metric"/> whose labels hold all of <paramref name="labels"/>.</summary>
    private static double? Sample(string scrape, string metric, params string[] labels) => scrape.Split('\n')
        .Where(l => l.StartsWith(metric + "{", StringComparison.Ordinal) || l.StartsWith(metric + " ", StringComparison.Ordinal))
        .Where(l => labels.All(label => l.Contains(label, StringComparison.Ordinal)))
        .Select(l => (double?)double.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture))
        .FirstOrDefault();

    [Fact]
    public async Task A_scrape_counts_calls_by_key_and_code_with_latency_refusals_and_the_writer()
    {
        // The writer's series are SQLite's: this node stays on SQLite when the whole suite runs on PostgreSQL.
        await using var server = await TestServer.StartAsync(new() { ["Limits:Login:PerClient"] = "2", ["Limits:Login:WindowSeconds"] = "3600" }, postgres: false);
        var player = await server.RegisterAsync();
        for (var i = 0; i < 3; i++) (await server.GetAsync("server:status")).Ok();
        (await server.PostAsync("user:modifyName", player.Token, ("name", "Scraped"))).Ok();
        // The budget is two logins, so two of the three reach the mnemonic check and get SD001,
        // and the third is stopped by the limiter with SD005. The window of an hour keeps the
        // budget from renewing between calls.
        for (var i = 0; i < 3; i++) await server.PostAsync("wallet:login", null, ("mnemonic", "not a mnemonic"));
        // Another server of this process, with metrics off: its calls are nobody's figures.
        await using (var other = await TestServer.StartAsync(new() { ["Metrics:Enabled"] = "false" }))
            for (var i = 0; i < 3; i++) (await other.GetAsync("sys:registrationKey")).Ok();

        var (status, scrape) = await GetAsync(server.Http, Origin(server) + "/metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        // Comparing a missing sample (null) with a number gives false, so these checks also fail
        // when the series is not there. The scrape is passed as the message to show what was found
        // instead.
        Assert.True(Sample(scrape, "zembo_call_duration_seconds_count", "key=\"server:status\"", "code=\"0\"") >= 3, scrape);
        Assert.True(Sample(scrape, "zembo_call_duration_seconds_sum", "key=\"server:status\"", "code=\"0\"") > 0, scrape);
        Assert.True(Sample(scrape, "zembo_call_duration_seconds_count", "key=\"wallet:login\"", "code=\"SD001\"") >= 2, scrape);
        Assert.True(Sample(scrape, "zembo_call_duration_seconds_count", "key=\"wallet:login\"", "code=\"SD005\"") >= 1, scrape);
        Assert.True(Sample(scrape, "zembo_limiter_refusals_total", "group=\"login\"", "budget=\"client\"") >= 1, scrape);
        Assert.True(Sample(scrape, "zembo_sqlite_writer_commits_total") >= 1, scrape);
        // Only presence is checked for these, as zero is a valid value, for instance for an empty
        // queue.
        Assert.NotNull(Sample(scrape, "zembo_sqlite_writer_commit_time_seconds_total"));
        Assert.NotNull(Sample(scrape, "zembo_sqlite_writer_queue"));
        Assert.NotNull(Sample(scrape, "zembo_storage_refused_writes_total"));
        // This key was called only on the other server, so a sample here would mean that servers
        // in one process share their figures.
        Assert.Null(Sample(scrape, "zembo_call_duration_seconds_count", "key=\"sys:registrationKey\""));
    }

    [Fact]
    public async Task Health_and_readiness_answer_outside_the_api_and_readiness_fails_when_the_writer_is_behind()
    {
        await using var server = await TestServer.StartAsync();
        var health = await GetAsync(server.Http, Origin(server) + "/healthz");
        Assert.Equal((HttpStatusCode.OK, "ok"), health);
        var (status, body) = await GetAsync(server.Http, Origin(server) + "/readyz");
        Assert.Equal(HttpStatusCode.OK, status);
        // The readiness body gives an overall status and one entry per check, so an operator can
        // see which part failed.
        using (var ready = JsonDocument.Parse(body))
        {
            Assert.Equal("ready", ready.RootElement.GetProperty("status").GetString());
            Assert.Equal("ok", ready.RootElement.GetProperty("checks").GetProperty("database").GetString());
        }

        // With a limit of zero even an empty queue counts as behind: "0 waiting" already reaches
        // it. The failure can thus be tested without putting load on the writer.
        await using var behind = await TestServer.StartAsync(new() { ["Metrics:ReadyWriterQueue"] = "0" });
        var (behindStatus, behindBody) = await GetAsync(behind.Http, Origin(behind) + "/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, behindStatus);
        Assert.Contains("\"writerQueue\":\"0 waiting\"", behindBody);
    }

    [Fact]
    public async Task Readiness_fails_while_the_chain_node_does_not_answer()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing should answer
        // there, which gives an address for a chain node that is down.
        using var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        // Must be read before Stop: a stopped listener no longer reports the port the system
        // picked.
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        await using var server = await TestServer.StartAsync(new() { ["Chain:RpcUrl"] = $"http://127.0.0.1:{port}" });
        var (status, body) = await GetAsync(server.Http, Origin(server) + "/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Contains("\"chain\":\"unreachable\"", body);
        // Health stays OK while readiness fails: a chain node that does not answer makes the
        // server unready, not unhealthy.
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server.Http, Origin(server) + "/healthz")).Status);
    }

    [ChainFact]
    public async Task On_a_live_chain_readiness_holds_and_the_scrape_carries_the_chains_figures()
    {
        // The node has to run first, because its address goes into the server's settings.
        await using var node = await LocalNode.StartAsync();
        await using var server = await TestServer.StartAsync(Chain.ChainSupport.Settings(node.RpcUrl));
        var (status, body) = await GetAsync(server.Http, Origin(server) + "/readyz");
        Assert.True(status == HttpStatusCode.OK, body);
        Assert.Contains("\"chain\":\"ok\"", body);
        // The chain worker's first rounds put the figures in place.
        var scrape = await ChainProbe.EventuallyAsync(async () =>
        {
            var (_, text) = await GetAsync(server.Http, Origin(server) + "/metrics");
            // A null result means "not yet" and leads to another try. A missing sample and a
            // balance of zero both count as not yet, so the scrape handed on already holds the
            // treasury figure.
            return Sample(text, "zembo_chain_treasury_balance_ETH") is > 0 ? text : null;
        }, "the chain's figures in the scrape", 60);
        // On failure the message shows only the chain's lines instead of the whole scrape.
        Assert.True(Sample(scrape, "zembo_chain_head_lag") is not null, string.Join("\n", scrape.Split('\n').Where(l => l.StartsWith("zembo_chain"))));
        Assert.True(Sample(scrape, "zembo_chain_figures_age_seconds") >= 0, scrape);
    }

    /// <summary>Who may scrape: loopback, and behind a known proxy only the networks Metrics:AllowFrom names; off, nobody.</summary>
    [Theory]
    [InlineData("", null, true, HttpStatusCode.OK)]
    [InlineData("", "203.0.113.9", true, HttpStatusCode.NotFound)]
    [InlineData("203.0.113.0/24", "203.0.113.9", true, HttpStatusCode.OK)]
    [InlineData("203.0.113.0/24", "198.51.100.1", true, HttpStatusCode.NotFound)]
    [InlineData("", null, false, HttpStatusCode.NotFound)]
    public async Task Metrics_answer_loopback_and_the_networks_named_only(string allowFrom, string? forwardedFor, bool enabled, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["Network:KnownProxies:0"] = "127.0.0.5", ["Metrics:AllowFrom:0"] = allowFrom, ["Metrics:Enabled"] = enabled ? "true" : "false",
        });
        // The connection has to come from the address listed as a proxy, or the forwarded address
        // would not be tested as one from a known proxy.
        using var proxy = TestServer.ClientFrom("127.0.0.5");
        var (status, body) = await GetAsync(proxy, Origin(server) + "/metrics", forwardedFor);
        Assert.Equal(expected, status);
        // "# TYPE" starts the metadata lines of the Prometheus text format, so its presence shows
        // that a real scrape came back, not just a 200.
        if (expected == HttpStatusCode.OK) Assert.Contains("# TYPE", body);
    }
}
