using System.Collections.Concurrent;
using System.Net;
using Zembo.Testing.Http;

namespace Zembo.Game.Tests.Support;

/// <summary>One canned answer: a status and a body, optionally after a delay; <see cref="Hang"/> never answers.</summary>
public sealed record CannedReply(int Status, string Body, TimeSpan Delay = default, bool Hang = false, byte[]? Raw = null, string ContentType = "application/json")
{
    public static CannedReply Ok(string body) => new(200, body);
    public static CannedReply Bytes(byte[] raw, string contentType) => new(200, "", Raw: raw, ContentType: contentType);
    public static readonly CannedReply NoReply = new(0, "", Hang: true);
}

/// <summary>
/// A loopback HTTP server standing in for the game server: it records every request and answers by
/// endpoint key with the canned reply set for it (404 otherwise).
/// </summary>
public sealed class FakeGameServer : IDisposable
{
    private const string ApiPath = "/api/v1/";
    private static readonly CannedReply NoSuchCall = new(404, """{"code":"404","msg":"no such call","success":false}""");
    private readonly ConcurrentDictionary<string, CannedReply> _replies = new();
    private readonly LoopbackHttpServer _http;

    public FakeGameServer() => _http = new LoopbackHttpServer(Answer);

    public int Port => _http.Port;

    /// <summary>The API root, as a configured root would be.</summary>
    public string ApiRoot => _http.Root + ApiPath[1..];

    public IReadOnlyList<SeenRequest> Seen => _http.Seen;

    /// <summary>Answers requests for <paramref name="key"/> (e.g. "wallet:login") with <paramref name="reply"/>.</summary>
    public void Reply(string key, CannedReply reply) => _replies[key] = reply;

    public void Reply(string key, string okBody) => Reply(key, CannedReply.Ok(okBody));

    private async Task Answer(HttpListenerContext context)
    {
        var path = (context.Request.RawUrl ?? "").Split('?')[0];
        var key = path.StartsWith(ApiPath, StringComparison.Ordinal) ? path[ApiPath.Length..] : path;
        var reply = _replies.TryGetValue(key, out var canned) ? canned : NoSuchCall;
        if (reply.Hang)
        {
            await Task.Delay(Timeout.Infinite, _http.Stopping);
            return;
        }
        if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _http.Stopping);
        await LoopbackHttpServer.Reply(context, reply.Status, reply.Raw ?? System.Text.Encoding.UTF8.GetBytes(reply.Body), reply.ContentType, _http.Stopping);
    }

    public void Dispose() => _http.Dispose();
}
