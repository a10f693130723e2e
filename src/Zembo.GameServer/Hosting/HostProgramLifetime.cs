namespace Zembo.GameServer.Hosting;

/// <summary>
/// The lifetime of a server inside another program: that program decides when to stop (its own
/// Ctrl+C and SIGTERM handling included), so the server takes no console signals of its own.
/// </summary>
internal sealed class HostProgramLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
