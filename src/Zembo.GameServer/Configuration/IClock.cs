namespace Zembo.GameServer.Configuration;

/// <summary>Server time in milliseconds since 1970-01-01 UTC; tests move it forward.</summary>
internal interface IClock
{
    long NowMs { get; }
}
