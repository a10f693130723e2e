using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Hosting;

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
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<LimitOptions>>((rate, limits) =>
        {
            var options = limits.Value;
            rate.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http => Partition(http, options, perClient: true)),
                PartitionedRateLimiter.Create<HttpContext, string>(http => Partition(http, options, perClient: false)));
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

    private static RateLimitPartition<string> Partition(HttpContext http, LimitOptions options, bool perClient)
    {
        var limit = http.GetEndpoint()?.Metadata.GetMetadata<AbuseLimit>();
        if (limit is null) return RateLimitPartition.GetNoLimiter("");
        var rule = limit.Rule(options);
        var permits = perClient ? rule.PerClient : rule.Global;
        if (permits <= 0) return RateLimitPartition.GetNoLimiter("");
        var key = perClient ? limit.Name + " " + ClientKey(http) : limit.Name;
        return RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(Math.Max(1, rule.WindowSeconds)),
            QueueLimit = 0,
        });
    }

    private static async ValueTask RejectAsync(OnRejectedContext context, CancellationToken ct)
    {
        var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? (long)Math.Ceiling(retryAfter.TotalSeconds) : 60;
        await ApiRoutes.WriteAsync(context.HttpContext, Envelope.Refused(ResultCodes.TooMany, $"too many attempts; try again in {Math.Max(1, wait)} seconds"));
    }
}
