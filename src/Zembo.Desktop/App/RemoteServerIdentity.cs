using System.Text.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;

namespace Zembo.Desktop.App;

/// <summary>
/// The registration key a server named on the command line publishes at "sys:registrationKey". A server
/// without that call, or one that cannot be reached, leaves the game's configured key in force.
/// </summary>
internal static class RemoteServerIdentity
{
    public const string Key = "sys:registrationKey";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>The server's key and, where it accepts one id only, that game id; null when the server publishes no key.</summary>
    public static async Task<ServerIdentity?> FetchAsync(string root, HttpMessageHandler? handler = null)
    {
        try
        {
            using var http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            http.Timeout = Patience;
            using var reply = await http.GetAsync(root + Key);
            if (!reply.IsSuccessStatusCode) return Absent(root, $"HTTP {(int)reply.StatusCode}");
            using var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            var envelope = body.RootElement;
            if (!envelope.TryGetProperty("success", out var success) || success.ValueKind != JsonValueKind.True ||
                !envelope.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object ||
                !data.TryGetProperty("publicKey", out var key) || key.ValueKind != JsonValueKind.String ||
                key.GetString() is not { Length: > 0 } xml || !xml.StartsWith("<RSAKeyValue>", StringComparison.Ordinal))
                return Absent(root, "no key in its answer");
            var gameId = OnlyGameId(data);
            Log.Info($"Using the registration key published by {root}" + (gameId.Length > 0 ? $" and its one game id {gameId}" : ""));
            return new ServerIdentity(xml, gameId);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            return Absent(root, e.Message);
        }
    }

    /// <summary>
    /// A server that accepts one game id only is registered with under that id; among several the configured
    /// id stays (the empty id), since a server's defaults include the ids the game ships with.
    /// </summary>
    private static string OnlyGameId(JsonElement data) =>
        data.TryGetProperty("gameIds", out var ids) && ids.ValueKind == JsonValueKind.Array && ids.GetArrayLength() == 1 &&
        ids[0].TryGetInt64(out var only) ? only.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    private static ServerIdentity? Absent(string root, string why)
    {
        Log.Info($"{root} publishes no registration key ({why}); using the configured one");
        return null;
    }
}
