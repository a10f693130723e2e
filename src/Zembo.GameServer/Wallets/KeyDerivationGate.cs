using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Wallets;

/// <summary>
/// Bounds the key derivations running at once: each takes milliseconds of CPU, so a flood of them would
/// starve every other call. Past the slots and the short queue a derivation is refused, not queued forever.
/// </summary>
internal sealed class KeyDerivationGate : IDisposable
{
    private readonly ConcurrencyLimiter _limiter;

    public KeyDerivationGate(IOptions<LimitOptions> options)
    {
        var limits = options.Value;
        _limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = limits.KeyDerivationsInFlight > 0 ? limits.KeyDerivationsInFlight : Environment.ProcessorCount,
            QueueLimit = Math.Max(0, limits.KeyDerivationQueue),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>Runs <paramref name="derive"/> once a slot is free; refuses with SD005 when the queue is full.</summary>
    public async Task<T> RunAsync<T>(Func<T> derive, CancellationToken ct)
    {
        using var lease = await _limiter.AcquireAsync(1, ct);
        if (!lease.IsAcquired) throw new RefusalException(ResultCodes.TooMany, "the server is busy; try again in a moment");
        return derive();
    }

    public void Dispose() => _limiter.Dispose();
}
