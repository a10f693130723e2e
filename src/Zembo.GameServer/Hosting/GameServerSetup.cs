using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using Zembo.GameServer.Api;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Endpoints;
using Zembo.GameServer.Images;
using Zembo.GameServer.Mail;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>Configuration, services and routes shared by the standalone program and the embedded host.</summary>
internal static class GameServerSetup
{
    public const string EnvironmentPrefix = "ZEMBO_";

    public const long TransportBodyLimit = 1 << 20;

    public static WebApplicationBuilder AddGameServer(this WebApplicationBuilder builder, string[] args)
    {
        // Environment first, then the command line again, so a flag always wins over ZEMBO_ variables.
        builder.Configuration.AddEnvironmentVariables(EnvironmentPrefix);
        builder.Configuration.AddCommandLine(args);

        var services = builder.Services;
        services.Configure<StorageOptions>(builder.Configuration.GetSection(StorageOptions.Section));
        services.Configure<GameOptions>(builder.Configuration.GetSection(GameOptions.Section));
        services.Configure<SecurityOptions>(builder.Configuration.GetSection(SecurityOptions.Section));
        services.Configure<MailOptions>(builder.Configuration.GetSection(MailOptions.Section));
        services.Configure<DevOptions>(builder.Configuration.GetSection(DevOptions.Section));
        services.Configure<EconomyOptions>(builder.Configuration.GetSection(EconomyOptions.Section));
        services.Configure<ChainOptions>(builder.Configuration.GetSection(ChainOptions.Section));
        var treasuryKeyOnCommandLine = TreasuryKeySource.OnCommandLine(args);
        services.PostConfigure<ChainOptions>(o => o.TreasuryKeyOnCommandLine = treasuryKeyOnCommandLine);
        services.Configure<LimitOptions>(builder.Configuration.GetSection(LimitOptions.Section));
        services.Configure<NetworkOptions>(builder.Configuration.GetSection(NetworkOptions.Section));
        services.Configure<MetricsOptions>(builder.Configuration.GetSection(MetricsOptions.Section));
        ConfigureProxies(services);

        services.AddSingleton<DataFolder>();
        services.AddSingleton<StorageAlarm>();
        services.AddSingleton(sp => Database.FromOptions(sp.GetRequiredService<IOptions<StorageOptions>>().Value, sp.GetRequiredService<DataFolder>()));
        services.AddSingleton<RegistrationKey>();
        services.AddSingleton<SecretBox>();
        services.AddSingleton<TokenService>();
        services.AddSingleton<IClock, SystemClock>();
        services.AddSingleton<VerificationMailer>();
        services.AddSingleton<Ledger>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<ZemboService>();
        services.AddSingleton<PricingService>();
        services.AddSingleton<AssetService>();
        services.AddSingleton<HistoryService>();
        services.AddSingleton<SendService>();
        services.AddSingleton<ShopService>();
        services.AddSingleton<CheckInService>();
        services.AddSingleton<EarningService>();
        services.AddSingleton<IdempotentCalls>();
        services.AddSingleton<VerificationCodes>();
        services.AddSingleton<PictureStore>();
        services.AddSingleton<IChain>(sp => sp.GetRequiredService<IOptions<ChainOptions>>().Value.IsEvm
            ? ActivatorUtilities.CreateInstance<EvmChain>(sp)
            : ActivatorUtilities.CreateInstance<LedgerChain>(sp));
        services.AddHostedService<ChainWorker>();
        services.AddSingleton<Wallets.KeyDerivationGate>();
        services.AddAbuseLimits();
        AddOperatorFigures(services);

        // Bodies past the form limit are refused unread; up to this size Kestrel still drains them, so the
        // client gets its refusal instead of a reset connection.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = TransportBodyLimit);
        return builder;
    }

    /// <summary>
    /// X-Forwarded-For and X-Forwarded-Proto are read only from the configured proxies: the framework's own default
    /// trusts loopback, which would let anyone on the machine name any client.
    /// </summary>
    private static void ConfigureProxies(IServiceCollection services) =>
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<NetworkOptions>>((o, network) =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownProxies.Clear();
#pragma warning disable ASPDEPR005 // the older list of networks still holds the loopback default, so it is emptied too
            o.KnownNetworks.Clear();
#pragma warning restore ASPDEPR005
            o.KnownIPNetworks.Clear();
            foreach (var proxy in NetworkOptions.Parse(network.Value.KnownProxies)) o.KnownIPNetworks.Add(proxy);
            // Behind a chain of known proxies the client is the nearest address that is not one of them.
            o.ForwardLimit = null;
        });

    /// <summary>Health, readiness and metrics; with Metrics:Enabled=false no meter is listened to and a call records nothing.</summary>
    private static void AddOperatorFigures(IServiceCollection services)
    {
        services.AddSingleton<ReadinessProbe>();
        services.AddSingleton<OperatorFigures>();
        services.AddSingleton<CallMetrics>();
        // The meter is listened to only when metrics are on, decided once the settings are all in (a host adds its own late).
        services.AddOpenTelemetry().WithMetrics(metrics => ((IDeferredMeterProviderBuilder)metrics.AddPrometheusExporter()).Configure((sp, builder) =>
        {
            if (sp.GetRequiredService<IOptions<MetricsOptions>>().Value.Enabled) builder.AddMeter(sp.GetRequiredService<CallMetrics>().Meter.Name);
        }));
    }

    /// <summary>Creates the data folder, the key files and the schema before the first request.</summary>
    public static async Task InitializeGameServerAsync(this WebApplication app)
    {
        var services = app.Services;
        _ = services.GetRequiredService<RegistrationKey>();
        _ = services.GetRequiredService<SecretBox>();
        await services.GetRequiredService<Database>().MigrateAsync();
        // A chain setting that can never work stops the start here; a node that does not answer yet only delays chain calls.
        if (services.GetRequiredService<IChain>() is EvmChain evm) await evm.TryConnectAsync(CancellationToken.None);
    }

    public static WebApplication MapGameServer(this WebApplication app)
    {
        if (app.Services.GetRequiredService<IOptions<NetworkOptions>>().Value.KnownProxies.Any(p => p.Trim().Length > 0)) app.UseForwardedHeaders();
        app.MapOperatorEndpoints();
        app.MapServerApi();
        app.MapChainApi();
        app.MapWalletApi();
        app.MapSendApi();
        app.MapUserApi();
        app.MapZemboApi();
        app.MapTaskApi();
        app.MapAssetApi();
        app.MapShopApi();
        app.MapPictures();
        app.MapMetadata();
        app.MapFallback(ApiRoutes.Prefix + "{**rest}", ApiRoutes.UnknownEndpointAsync);
        return app;
    }
}
