/*
 * Reads the host's UTC clock afresh on each access, so values can step backwards.
 */
namespace Zembo.GameServer.Configuration;

internal sealed class SystemClock : IClock
{
    public long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
