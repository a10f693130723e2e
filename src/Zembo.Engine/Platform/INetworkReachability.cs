namespace Zembo.Engine.Platform;

/// <summary>Whether the device has a network that could reach the internet (not that a server answers).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
