using Zembo.Engine.Platform;
using Zembo.GameServer.Hosting;

namespace Zembo.Desktop.App;

/// <summary>Chooses the game server of this run: the one named on the command line, or the bundled one started in-process.</summary>
internal static class EmbeddedServer
{
    /// <summary>Fills <see cref="LaunchOptions"/>; returns the started server to dispose on exit, or null.</summary>
    public static EmbeddedGameServer? Start(string? serverUrl, string dataFolder)
    {
        if (serverUrl != null)
        {
            LaunchOptions.ServerRoot = serverUrl;
            Log.Info($"Using the game server at {serverUrl}");
            return null;
        }
        try
        {
            var server = EmbeddedGameServer.StartAsync(Path.Combine(dataFolder, "server")).GetAwaiter().GetResult();
            LaunchOptions.ServerRoot = server.RootUrl;
            LaunchOptions.ServerRsaKeyXml = server.RsaPublicKeyXml;
            LaunchOptions.ServerGameId = server.GameId;
            Log.Info($"Bundled game server listening at {server.RootUrl}");
            return server;
        }
        catch (Exception e)
        {
            Log.Warning($"The bundled game server did not start ({e.Message}); running without it");
            return null;
        }
    }
}
