using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Security;

/// <summary>
/// The limiters of the abuse limits: a fixed window per group and client address, chained with one per group
/// for all clients. The middleware takes from them for the limited calls; a call that opens an account on the
/// side (a first login with new words) takes from the account group as well.
/// </summary>
internal sealed class AbuseLimiter : IDisposable
{
    public AbuseLimiter(IOptions<LimitOptions> options)
    {
        var limits = options.Value;
        Limiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<(AbuseLimit Limit, string Client), string>(r => Partition(r.Limit, r.Client, limits, perClient: true)),
            PartitionedRateLimiter.Create<(AbuseLimit Limit, string Client), string>(r => Partition(r.Limit, r.Client, limits, perClient: false)));
    }

    public PartitionedRateLimiter<(AbuseLimit Limit, string Client)> Limiter { get; }

    /// <summary>Takes one call of <paramref name="limit"/> for <paramref name="client"/>, or refuses with SD005.</summary>
    public void Take(AbuseLimit limit, string client)
    {
        using var lease = Limiter.AttemptAcquire((limit, client));
        if (!lease.IsAcquired) throw new RefusalException(ResultCodes.TooMany, Message(lease));
    }

    public static string Message(RateLimitLease lease)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? (long)Math.Ceiling(retryAfter.TotalSeconds) : 60;
        return $"too many attempts; try again in {Math.Max(1, wait)} seconds";
    }

    private static RateLimitPartition<string> Partition(AbuseLimit limit, string client, LimitOptions options, bool perClient)
    {
        var rule = limit.Rule(options);
        var permits = perClient ? rule.PerClient : rule.Global;
        if (permits <= 0) return RateLimitPartition.GetNoLimiter("");
        return RateLimitPartition.GetFixedWindowLimiter(perClient ? limit.Name + " " + client : limit.Name, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(Math.Max(1, rule.WindowSeconds)),
            QueueLimit = 0,
        });
    }

    public void Dispose() => Limiter.Dispose();
}
