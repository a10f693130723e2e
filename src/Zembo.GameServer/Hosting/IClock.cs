namespace Zembo.GameServer.Hosting;

/// <summary>Server time in milliseconds since 1970-01-01 UTC; tests move it forward.</summary>
public interface IClock
{
    long NowMs { get; }
}
