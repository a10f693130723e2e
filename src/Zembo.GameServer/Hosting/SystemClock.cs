/*
 * Reads the system's UTC time anew on each access, as Unix milliseconds.
 */
namespace Zembo.GameServer.Hosting;

internal sealed class SystemClock : IClock
{
    public long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
