using System.Net;
using System.Net.Sockets;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.GameServer.Hosting;

namespace Zembo.Desktop.App;

/// <summary>
/// Chooses the game server of this run: the one named on the command line; else, for the test build,
/// the configured test server; else the bundled one. The bundled server's loopback port is bound and
/// listening at once, so its root is known from the start and a request sent before the server is up
/// waits in the port's queue instead of failing; the server itself starts in the background, once
/// the task it is told to wait for (the window's first frame) is done, so that its start does not take
/// processor time from the first frame; or sooner, when the game needs its key before then (a
/// registration made while the first frame is built would otherwise wait for that frame forever).
/// </summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private const int Backlog = 512;

    private readonly Task<EmbeddedGameServer?> _starting;
    private readonly CancellationTokenSource _disposing;

    private EmbeddedServer(Task<EmbeddedGameServer?> starting, CancellationTokenSource disposing)
    {
        _starting = starting;
        _disposing = disposing;
    }

    /// <summary>
    /// Fills <see cref="LaunchOptions"/>; returns the bundled server to dispose on exit, or null. A named
    /// server wins for the root even in the test build (<paramref name="test"/>); the test build without one
    /// leaves the root, key and game id to the configured test server and starts nothing. The bundled
    /// server starts once <paramref name="startAfter"/> is done (at once without it), or once its key is read; disposed before
    /// then, it never starts and its port is closed.
    /// </summary>
    public static EmbeddedServer? Start(string? serverUrl, string dataFolder, bool test = false, Task? startAfter = null)
    {
        if (serverUrl != null)
        {
            LaunchOptions.ServerRoot = serverUrl;
            // A registration made before the answer arrives waits for it, as it does for the bundled server's key.
            LaunchOptions.ServerIdentityFrom(RemoteServerIdentity.FetchAsync(serverUrl));
            Log.Info($"Using the game server at {serverUrl}");
            return null;
        }
        if (test)
        {
            Log.Info("Test build: using the configured test server");
            return null;
        }
        Socket listener;
        try
        {
            listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(Backlog);
        }
        catch (SocketException e)
        {
            Log.Warning($"The bundled game server did not start ({e.Message}); running without it");
            return null;
        }
        var root = EmbeddedGameServer.RootUrlAt(((IPEndPoint)listener.LocalEndPoint!).Port);
        LaunchOptions.ServerRoot = root;
        var disposing = new CancellationTokenSource();
        var wanted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var due = Task.WhenAny(startAfter ?? Task.CompletedTask, wanted.Task);
        var starting = Task.Run(() => StartOn(listener, root, Path.Combine(dataFolder, "server"), due, disposing.Token));
        LaunchOptions.ServerIdentityFrom(starting.ContinueWith(
            t => t.Result is { } s ? new ServerIdentity(s.RsaPublicKeyXml, s.GameId) : null, TaskScheduler.Default),
            () => wanted.TrySetResult());
        return new EmbeddedServer(starting, disposing);
    }

    private static async Task<EmbeddedGameServer?> StartOn(Socket listener, string root, string folder, Task startAfter, CancellationToken disposing)
    {
        try
        {
            await startAfter.WaitAsync(disposing).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Disposed before the start was due: nothing to start.
            listener.Dispose();
            return null;
        }
        try
        {
            var server = await EmbeddedGameServer.StartAsync(folder, listener);
            Log.Info($"Bundled game server listening at {root}");
            return server;
        }
        catch (Exception e)
        {
            // Closing the port makes the requests that wait in it fail at once.
            listener.Dispose();
            Log.Warning($"The bundled game server did not start ({e.Message}); running without it");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _disposing.CancelAsync();
        if (await _starting is { } server) await server.DisposeAsync();
        _disposing.Dispose();
    }
}
