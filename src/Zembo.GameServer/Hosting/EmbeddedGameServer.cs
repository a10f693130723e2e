using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Security;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// The game server inside another program: Kestrel on a free loopback port, state in
/// <c>dataFolder</c>. The desktop build starts one unless it is pointed at a remote server.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedGameServer(WebApplication app, string rootUrl)
    {
        _app = app;
        RootUrl = rootUrl;
        RsaPublicKeyXml = app.Services.GetRequiredService<RegistrationKey>().PublicKeyXml;
        GameId = app.Services.GetRequiredService<IOptions<GameOptions>>().Value.EffectiveGameIds.FirstOrDefault().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"http://127.0.0.1:PORT/api/v1/".</summary>
    public string RootUrl { get; }

    /// <summary>The registration public key in XML RSAKeyValue form, for the client's configuration.</summary>
    public string RsaPublicKeyXml { get; }

    /// <summary>The first configured game id ("gid"), as decimal text.</summary>
    public string GameId { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Runs an operator command (such as <c>credit USER_ID ASSET AMOUNT</c>) against this server; the exit code.</summary>
    public Task<int> RunOperatorCommandAsync(string[] args, TextWriter output) => OperatorCommands.RunAsync(_app.Services, args, output);

    public static Task<EmbeddedGameServer> StartAsync(string dataFolder, CancellationToken ct = default) =>
        StartAsync(dataFolder, settings: null, ct);

    /// <summary>Starts with extra configuration values (keys such as "Dev:Enabled"), which win over the defaults.</summary>
    public static Task<EmbeddedGameServer> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings, CancellationToken ct = default) =>
        StartAsync(dataFolder, settings, configureServices: null, ct);

    /// <summary>As above; <paramref name="configureServices"/> may replace services (a test clock).</summary>
    public static async Task<EmbeddedGameServer> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings,
        Action<IServiceCollection>? configureServices, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.AddGameServer([]);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            // A single player's own server: codes go to the outbox file and new accounts get starting funds.
            [$"{DevOptions.Section}:{nameof(DevOptions.Enabled)}"] = "true",
            [$"{DevOptions.Section}:{nameof(DevOptions.StartingUsdc)}"] = "100",
            // Inside another program only warnings and errors reach its log.
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        });
        if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [$"{StorageOptions.Section}:{nameof(StorageOptions.DataDirectory)}"] = dataFolder,
        });
        configureServices?.Invoke(builder.Services);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        try
        {
            await app.InitializeGameServerAsync();
            app.MapGameServer();
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new EmbeddedGameServer(app, address.TrimEnd('/') + ApiRoutes.Prefix);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
