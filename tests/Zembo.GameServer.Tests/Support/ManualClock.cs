using Zembo.GameServer.Hosting;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Server time that only moves when a test moves it.</summary>
public sealed class ManualClock : IClock
{
    private long _now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public long NowMs => Interlocked.Read(ref _now);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _now, (long)by.TotalMilliseconds);
}
