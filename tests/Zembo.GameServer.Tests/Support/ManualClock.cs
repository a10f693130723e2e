using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Server time that only moves when a test moves it.</summary>
public sealed class ManualClock : IClock
{
    private long _now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Milliseconds every read moves the clock on, so concurrent requests see time pass as they would live.</summary>
    public long TickPerRead { get; set; }

    public long NowMs => Interlocked.Add(ref _now, TickPerRead);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _now, (long)by.TotalMilliseconds);
}
