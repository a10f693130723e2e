// Placeholders for seams another branch provides; each goes once main has the real one.

namespace Zembo.GameServer.Hosting
{
    /// <summary>Placeholder until the server branch lands: starting fails, so the program runs without a local server.</summary>
    public sealed class EmbeddedGameServer : IAsyncDisposable
    {
        public string RootUrl => "";
        public string RsaPublicKeyXml => "";
        public string GameId => "";

        public static Task<EmbeddedGameServer> StartAsync(string dataFolder, CancellationToken ct = default) =>
            Task.FromException<EmbeddedGameServer>(new NotSupportedException("the bundled game server is not part of this build yet"));

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
