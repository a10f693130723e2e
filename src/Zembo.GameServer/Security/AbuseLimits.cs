using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Security;

/// <summary>The group of limited calls an endpoint belongs to, kept in its metadata.</summary>
internal sealed record AbuseLimit(string Name, Func<LimitOptions, RateRule> Rule);

/// <summary>
/// Rate limits (ASP.NET Core's rate limiter) on the calls an attacker would repeat: per client address and
/// over all clients, each group counted on its own. A refused call gets the envelope with SD005 and a
/// message the game shows, never an HTTP error.
/// </summary>
internal static class AbuseLimits
{
    public static readonly AbuseLimit Accounts = new("accounts", o => o.Accounts);
    public static readonly AbuseLimit Login = new("login", o => o.Login);
    public static readonly AbuseLimit Mail = new("mail", o => o.Mail);

    private static readonly Dictionary<string, AbuseLimit> ByKey = new(StringComparer.Ordinal)
    {
        ["wallet:register"] = Accounts,
        ["wallet:create"] = Accounts,
        ["wallet:login"] = Login,
        ["wallet:exportKey"] = Login,
        ["user:emailLogin"] = Login,
        ["user:bindEmail"] = Login,
        ["user:sendVerifyCode"] = Mail,
    };

    /// <summary>The group an endpoint key is limited in, if any.</summary>
    public static AbuseLimit? For(string key) => ByKey.GetValueOrDefault(key);

    public static IServiceCollection AddAbuseLimits(this IServiceCollection services)
    {
        services.AddSingleton<AbuseLimiter>();
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<AbuseLimiter>((rate, limiter) =>
        {
            // Only calls whose endpoint carries a group reach the middleware (see MapGameServer).
            rate.GlobalLimiter = limiter.Limiter.WithTranslatedKey<HttpContext>(
                http => (http.GetEndpoint()!.Metadata.GetMetadata<AbuseLimit>()!, ClientKey(http)), leaveOpen: true);
            rate.OnRejected = RejectAsync;
        });
        return services;
    }

    /// <summary>One client address; an IPv6 client by its /64 network, which one subscriber is usually given whole.</summary>
    public static string ClientKey(HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress;
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    private static async ValueTask RejectAsync(OnRejectedContext context, CancellationToken ct) =>
        await ApiRoutes.WriteAsync(context.HttpContext, Envelope.Refused(ResultCodes.TooMany, AbuseLimiter.Message(context.Lease)));
}
