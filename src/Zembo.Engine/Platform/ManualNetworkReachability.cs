namespace Zembo.Engine.Platform;

/// <summary>Reachability that says what it is told: for tests and for a forced offline mode.</summary>
public sealed class ManualNetworkReachability(bool isReachable = true) : INetworkReachability
{
    public bool IsReachable { get; set; } = isReachable;
}
