using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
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

    /// <summary>The root a server listening on loopback <paramref name="port"/> serves under.</summary>
    public static string RootUrlAt(int port) => $"http://127.0.0.1:{port}{ApiRoutes.Prefix}";

    /// <summary>The registration public key in XML RSAKeyValue form, for the client's configuration.</summary>
    public string RsaPublicKeyXml { get; }

    /// <summary>The first configured game id ("gid"), as decimal text.</summary>
    public string GameId { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Runs an operator command (<c>credit PLAYER ASSET AMOUNT</c>, <c>accounts PLAYER</c>) against this server; the exit code.</summary>
    public Task<int> RunOperatorCommandAsync(string[] args, TextWriter output, TextWriter? errors = null) => OperatorCommands.RunAsync(_app.Services, args, output, errors ?? output);

    public static Task<EmbeddedGameServer> StartAsync(string dataFolder, CancellationToken ct = default) =>
        StartAsync(dataFolder, settings: null, ct);

    /// <summary>Starts with extra configuration values (keys such as "Dev:Enabled"), which win over the defaults.</summary>
    public static Task<EmbeddedGameServer> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings, CancellationToken ct = default) =>
        StartAsync(dataFolder, settings, configureServices: null, ct);

    /// <summary>As above; <paramref name="configureServices"/> may replace services (a test clock).</summary>
    public static Task<EmbeddedGameServer> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings,
        Action<IServiceCollection>? configureServices, CancellationToken ct = default) =>
        StartAsync(dataFolder, settings, configureServices, listener: null, ct);

    /// <summary>
    /// Serves on <paramref name="listener"/>, a loopback socket the caller has bound and set listening (so it
    /// knows the root before the server is up); the server takes the socket over and closes it on stop.
    /// </summary>
    public static Task<EmbeddedGameServer> StartAsync(string dataFolder, Socket listener, CancellationToken ct = default) =>
        StartAsync(dataFolder, settings: null, configureServices: null, listener, ct);

    private static async Task<EmbeddedGameServer> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings,
        Action<IServiceCollection>? configureServices, Socket? listener, CancellationToken ct)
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
            // Other programs (the player's tools, the tests) may read the database of a running game's server.
            [$"{StorageOptions.Section}:{nameof(StorageOptions.SqliteSharedMemory)}"] = StorageOptions.FileSharedMemory,
            // Inside another program only warnings and errors reach its log.
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        });
        if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [$"{StorageOptions.Section}:{nameof(StorageOptions.DataDirectory)}"] = dataFolder,
        });
        builder.Services.AddSingleton<IHostLifetime, HostProgramLifetime>();
        // Closing the program waits for open requests at most this long.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        configureServices?.Invoke(builder.Services);
        if (listener is null) builder.WebHost.UseUrls("http://127.0.0.1:0");
        else builder.WebHost.ConfigureKestrel(k => k.ListenHandle((ulong)listener.Handle));
        var app = builder.Build();
        try
        {
            await app.InitializeGameServerAsync();
            app.MapGameServer();
            await app.StartAsync(ct);
            var root = listener?.LocalEndPoint is IPEndPoint bound
                ? RootUrlAt(bound.Port)
                : app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + ApiRoutes.Prefix;
            // The server owns the socket now; the caller's handle object must not close it a second time.
            listener?.SafeHandle.SetHandleAsInvalid();
            return new EmbeddedGameServer(app, root);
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
