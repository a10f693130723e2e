using System.Net;
using System.Net.Sockets;
using Zembo.Engine.Platform;
using Zembo.GameServer.Hosting;

namespace Zembo.Desktop.App;

/// <summary>
/// Chooses the game server of this run: the one named on the command line; else, for the test build,
/// the configured test server; else the bundled one. The
/// bundled server starts in the background while the window opens: its loopback port is bound and
/// listening at once, so its root is known from the start and a request sent before the server is up
/// waits in the port's queue instead of failing.
/// </summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private const int Backlog = 512;

    private readonly Task<EmbeddedGameServer?> _starting;

    private EmbeddedServer(Task<EmbeddedGameServer?> starting) => _starting = starting;

    /// <summary>
    /// Fills <see cref="LaunchOptions"/>; returns the bundled server to dispose on exit, or null. A named
    /// server wins for the root even in the test build (<paramref name="test"/>); the test build without one
    /// leaves the root, key and game id to the configured test server and starts nothing.
    /// </summary>
    public static EmbeddedServer? Start(string? serverUrl, string dataFolder, bool test = false)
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
        var starting = Task.Run(() => StartOn(listener, root, Path.Combine(dataFolder, "server")));
        LaunchOptions.ServerIdentityFrom(starting.ContinueWith(
            t => t.Result is { } s ? new ServerIdentity(s.RsaPublicKeyXml, s.GameId) : null, TaskScheduler.Default));
        return new EmbeddedServer(starting);
    }

    private static async Task<EmbeddedGameServer?> StartOn(Socket listener, string root, string folder)
    {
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
        if (await _starting is { } server) await server.DisposeAsync();
    }
}
