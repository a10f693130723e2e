using System.Net;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// What an operator's tools ask, outside /api/v1/: /healthz (the process is up), /readyz (it can serve: see
/// <see cref="ReadinessProbe"/>; 503 otherwise) and the Prometheus scrape at /metrics, answered to loopback callers
/// and to the networks of Metrics:AllowFrom only (404 to anyone else, as if it were not there).
/// </summary>
internal static class OperatorEndpoints
{
    public static IEndpointRouteBuilder MapOperatorEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", () => Results.Text("ok"));
        app.MapGet("/readyz", async (HttpContext http, ReadinessProbe probe) =>
        {
            var verdict = await probe.CheckAsync(http.RequestAborted);
            return Results.Text(ReadinessProbe.Json(verdict), "application/json", statusCode: verdict.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
        var metrics = app.ServiceProvider.GetRequiredService<IOptions<MetricsOptions>>().Value;
        if (!metrics.Enabled) return app;
        // Its instruments join the meter once, before the first scrape.
        _ = app.ServiceProvider.GetRequiredService<OperatorFigures>();
        var allowed = MetricsOptions.Networks(metrics);
        app.MapPrometheusScrapingEndpoint("/metrics", meterProvider: null, configureBranchedPipeline: branch => branch.Use(async (http, next) =>
        {
            if (MayScrape(http.Connection.RemoteIpAddress, allowed)) await next(http);
            else http.Response.StatusCode = StatusCodes.Status404NotFound;
        }), optionsName: null);
        return app;
    }

    /// <summary>Loopback always; anyone else only from a network an operator named.</summary>
    public static bool MayScrape(IPAddress? remote, IReadOnlyList<IPNetwork> allowed)
    {
        if (remote is null) return false;
        if (remote.IsIPv4MappedToIPv6) remote = remote.MapToIPv4();
        return IPAddress.IsLoopback(remote) || allowed.Any(n => n.Contains(remote));
    }
}
