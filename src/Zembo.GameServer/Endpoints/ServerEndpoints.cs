/*
 * Gives clients the settings they need to start and to find their resources, each read from the
 * current options at the time of the call, so a reloaded setting shows in the next reply. Status
 * and the registration key need no token, because a client asks for them before it has a session;
 * picture addresses and VPN texts do need one. Nothing here waits, so the handlers return finished
 * tasks.
 */
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Images;

namespace Zembo.GameServer.Endpoints;

/// <summary>"server:status", "sys:registrationKey", "sys:resourcesUrls" and "game:vpnConfig": operator settings the client reads.</summary>
internal static class ServerEndpoints
{
    public sealed record ServerStatusData(string Status, long Version, long ForceUpdateMinVersion);

    public sealed record ImagesData(string Zembo, string Props);

    public sealed record ConfigSysResourcesData(ImagesData Images);

    /// <summary>What a client needs to register here: the public key (XML RSAKeyValue) and the game ids accepted.</summary>
    public sealed record RegistrationKeyData(string PublicKey, IReadOnlyList<long> GameIds);

    public static IEndpointRouteBuilder MapServerApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("server:status", HttpMethods.Get, token: false, Status);
        app.MapCall("sys:registrationKey", HttpMethods.Get, token: false, RegistrationKey);
        app.MapCall("sys:resourcesUrls", HttpMethods.Get, token: true, Resources);
        app.MapCall("game:vpnConfig", HttpMethods.Get, token: true, VpnConfig);
        return app;
    }

    private static Task<object?> Status(CallContext call)
    {
        // Taken once, so the three values of the reply come from the same options object even if a
        // reload happens meanwhile.
        var game = call.Service<IOptionsMonitor<GameOptions>>().CurrentValue;
        return Task.FromResult<object?>(new ServerStatusData(game.Status, game.Version, game.ForceUpdateMinVersion));
    }

    /// <summary>Public by nature: a client pointed at this server learns the key to encrypt its registration with.</summary>
    private static Task<object?> RegistrationKey(CallContext call) => Task.FromResult<object?>(new RegistrationKeyData(
        call.Service<Security.RegistrationKey>().PublicKeyXml, call.Service<IOptionsMonitor<GameOptions>>().CurrentValue.EffectiveGameIds));

    private static Task<object?> Resources(CallContext call)
    {
        var game = call.Service<IOptionsMonitor<GameOptions>>().CurrentValue;
        var baseUrl = PictureStore.BaseUrl(call.Http, game);
        // The folder is joined without a separator, so the base address must already end in a
        // slash. The results carry none added at the end; a picture's name follows after a "/", as
        // in the metadata's image address.
        return Task.FromResult<object?>(new ConfigSysResourcesData(new ImagesData(baseUrl + PictureStore.ZemboFolder, baseUrl + PictureStore.PropsFolder)));
    }

    /// <summary>
    /// The method is not async, so a refusal is thrown by the call itself and not through the
    /// returned task. The text found under the key is passed on unparsed.
    /// </summary>
    private static Task<object?> VpnConfig(CallContext call)
    {
        var key = call.Fields.Required("key", 64);
        var texts = call.Service<IOptionsMonitor<GameOptions>>().CurrentValue.VpnConfig;
        return texts.TryGetValue(key, out var text)
            ? Task.FromResult<object?>(text)
            : throw new RefusalException(ResultCodes.NotFound, $"no VPN configuration under key \"{key}\"");
    }
}
