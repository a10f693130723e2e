using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Security;

/// <summary>
/// The limiters of the abuse limits, fixed windows from ASP.NET Core's rate limiting: one per group and client
/// address, one per group and account, and one per group for all clients. The endpoint wrapper takes from the
/// first two for every limited call; the overall one is taken only where a call does what known players do
/// not (opening an account, failing a check, mailing an unverified address), so it can never lock them out.
/// </summary>
internal sealed class AbuseLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<(AbuseLimit Limit, string Client)> _clients;
    private readonly PartitionedRateLimiter<(AbuseLimit Limit, long UserId)> _accounts;
    private readonly PartitionedRateLimiter<AbuseLimit> _breakers;

    public AbuseLimiter(IOptions<LimitOptions> options)
    {
        var limits = options.Value;
        _clients = PartitionedRateLimiter.Create<(AbuseLimit Limit, string Client), string>(r =>
            Partition(r.Limit.Name + " " + r.Client, r.Limit.Rule(limits), r.Limit.Rule(limits).PerClient));
        _accounts = PartitionedRateLimiter.Create<(AbuseLimit Limit, long UserId), string>(r =>
            Partition(r.Limit.Name + " #" + r.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Limit.Rule(limits), r.Limit.Rule(limits).PerAccount));
        _breakers = PartitionedRateLimiter.Create<AbuseLimit, string>(l => Partition(l.Name, l.Rule(limits), l.Rule(limits).Global));
    }

    /// <summary>Refusals so far, by group and budget ("client", "account", "global"), for the metrics.</summary>
    public event Action<AbuseLimit, string>? Refused;

    /// <summary>Takes one call of <paramref name="limit"/> for <paramref name="client"/>, or refuses with SD005.</summary>
    public void TakeClient(AbuseLimit limit, string client) => Take(_clients, (limit, client), limit, "client");

    public void TakeAccount(AbuseLimit limit, long userId) => Take(_accounts, (limit, userId), limit, "account");

    /// <summary>Takes one call from the group's circuit breaker, shared by all clients.</summary>
    public void TakeGlobal(AbuseLimit limit) => Take(_breakers, limit, limit, "global");

    private void Take<TKey>(PartitionedRateLimiter<TKey> limiter, TKey key, AbuseLimit limit, string budget)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        Refused?.Invoke(limit, budget);
        throw new RefusalException(ResultCodes.TooMany, Message(lease));
    }

    public static string Message(RateLimitLease lease)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? (long)Math.Ceiling(retryAfter.TotalSeconds) : 60;
        return $"too many attempts; try again in {Math.Max(1, wait)} seconds";
    }

    private static RateLimitPartition<string> Partition(string name, RateRule rule, int permits)
    {
        if (permits <= 0) return RateLimitPartition.GetNoLimiter("");
        return RateLimitPartition.GetFixedWindowLimiter(name, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(Math.Max(1, rule.WindowSeconds)),
            QueueLimit = 0,
        });
    }

    public void Dispose()
    {
        _clients.Dispose();
        _accounts.Dispose();
        _breakers.Dispose();
    }
}
