using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// A JSON-RPC node in front of a real one that answers some calls with null, as a lagging or load-balanced node does for a
/// transaction it has not seen yet; every other call goes through unchanged.
/// </summary>
public sealed class RpcProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _http = new();

    private RpcProxy(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    public string Url { get; }

    /// <summary>How many calls were answered with null.</summary>
    public int Nulled => _nulled;

    private int _nulled;

    public static async Task<RpcProxy> StartAsync(string target, params string[] nullFor)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        RpcProxy? proxy = null;
        app.MapPost("/", async (HttpContext http) =>
        {
            var body = await new StreamReader(http.Request.Body).ReadToEndAsync();
            var call = JsonNode.Parse(body)!;
            if (call is JsonObject single && nullFor.Contains(single["method"]?.GetValue<string>()))
            {
                Interlocked.Increment(ref proxy!._nulled);
                return Results.Text(new JsonObject { ["jsonrpc"] = "2.0", ["id"] = single["id"]?.DeepClone(), ["result"] = null }.ToJsonString(), "application/json");
            }
            using var forwarded = await proxy!._http.PostAsync(target, new StringContent(body, Encoding.UTF8, "application/json"));
            return Results.Text(await forwarded.Content.ReadAsStringAsync(), "application/json");
        });
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        proxy = new RpcProxy(app, url);
        return proxy;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _http.Dispose();
    }
}
