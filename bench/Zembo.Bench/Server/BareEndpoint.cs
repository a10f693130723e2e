using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zembo.Bench.Server;

/// <summary>The yardstick: a bare ASP.NET Core minimal API answering "ok" on a free loopback port.</summary>
internal sealed class BareEndpoint(WebApplication app, string url) : IAsyncDisposable
{
    public string Url { get; } = url;

    public static async Task<BareEndpoint> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The bench decides when to stop (BenchStop): the endpoint takes no console signals of its own.
        builder.Services.AddSingleton<IHostLifetime, Zembo.GameServer.Hosting.HostProgramLifetime>();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/bare", () => "ok");
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BareEndpoint(app, address + "/bare");
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
