using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Zembo.Engine.Platform;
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
/// The game server as the game's tests meet it, at one root (<see cref="ApiRoot"/>): it records every
/// request it is sent and answers by endpoint key ("wallet:login"). It is reached two ways. Over loopback
/// HTTP, through the machine's HTTP port, a key answers with the reply set for it by <see cref="Reply(string, CannedReply)"/>
/// (404 otherwise). As the game's HTTP port itself (<c>Ports.Http = server</c>), a request waits until the
/// test answers it with <see cref="Answer"/> or <see cref="Fail"/>, so a reply lands at the moment of game time the test chooses.
/// </summary>
public sealed class FakeGameServer : IHttpPort, IDisposable
{
    private const string ApiPath = "/api/v1/";
    private static readonly CannedReply NoSuchCall = new(404, Envelope.Refused("no such call", "404"));
    private readonly ConcurrentDictionary<string, CannedReply> _replies = new();
    private readonly LoopbackHttpServer _http;
    private readonly List<(HttpRequestOperation Operation, SeenRequest Seen)> _inProcess = [];

    public FakeGameServer() => _http = new LoopbackHttpServer(AnswerOverLoopback);

    /// <summary>The API root, as a configured root would be.</summary>
    public string ApiRoot => _http.Root + ApiPath[1..];

    /// <summary>Every request, over loopback and then in process, as the server saw it.</summary>
    public IReadOnlyList<SeenRequest> Seen => [.. _http.Seen, .. _inProcess.Select(r => r.Seen)];

    /// <summary>The requests made through this server as the game's HTTP port, answered or not.</summary>
    public IReadOnlyList<HttpRequestOperation> Operations => [.. _inProcess.Select(r => r.Operation)];

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Answers loopback requests for <paramref name="key"/> with <paramref name="reply"/>.</summary>
    public void Reply(string key, CannedReply reply) => _replies[key] = reply;

    public void Reply(string key, string okBody) => Reply(key, CannedReply.Ok(okBody));

    /// <summary>Answers loopback requests for <paramref name="key"/> with a success carrying <paramref name="dataJson"/>.</summary>
    public void ReplyOk(string key, string dataJson) => Reply(key, Envelope.Ok(dataJson));

    /// <summary>Answers loopback requests for <paramref name="key"/> with a refusal.</summary>
    public void ReplyRefused(string key, string code, string msg = "refused") => Reply(key, Envelope.Refused(msg, code));

    /// <summary>How many requests went out for the endpoint key.</summary>
    public int Count(string key) => Seen.Count(r => KeyOf(r.RawUrl) == key);

    /// <summary>The latest request for the endpoint key.</summary>
    public SeenRequest Last(string key) => Seen.Last(r => KeyOf(r.RawUrl) == key);

    /// <summary>The form field <paramref name="name"/> of the latest request for <paramref name="key"/>; none without such a request or field.</summary>
    public string? Field(string key, string name)
    {
        if (Seen.LastOrDefault(r => KeyOf(r.RawUrl) == key) is not { } request) return null;
        foreach (var pair in request.Body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = pair.IndexOf('=');
            var field = WebUtility.UrlDecode(at < 0 ? pair : pair[..at]);
            if (field == name) return at < 0 ? "" : WebUtility.UrlDecode(pair[(at + 1)..]);
        }
        return null;
    }

    /// <summary>Answers the oldest open in-process request for <paramref name="key"/> with HTTP 200 and <paramref name="body"/>.</summary>
    public void Answer(string key, string body) => Open(key).Complete(200, Encoding.UTF8.GetBytes(body));

    /// <summary>Ends the oldest open in-process request for <paramref name="key"/> as a network failure.</summary>
    public void Fail(string key) => Open(key).Fail("connection refused");

    public bool IsOpen(string key) => _inProcess.Any(r => KeyOf(r.Seen.RawUrl) == key && !r.Operation.IsDone);

    public HttpRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) => Hold("GET", url, null, headers);

    public HttpRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Hold("POST", url, fields ?? [], headers);

    public HttpRequestOperation GetTexture(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) => Hold("GET", url, null, headers);

    public void Dispose() => _http.Dispose();

    private HttpRequestOperation Open(string key) =>
        _inProcess.First(r => KeyOf(r.Seen.RawUrl) == key && !r.Operation.IsDone).Operation;

    private HttpRequestOperation Hold(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        var operation = new HttpRequestOperation(method, url);
        var body = fields is null ? "" : string.Join("&", fields.Select(f => WebUtility.UrlEncode(f.Key) + "=" + WebUtility.UrlEncode(f.Value)));
        var seen = new SeenRequest(method, new Uri(url).PathAndQuery, fields is null ? null : "application/x-www-form-urlencoded",
            Encoding.UTF8.GetByteCount(body), body, (headers ?? []).ToDictionary(h => h.Key.ToLowerInvariant(), h => (string?)h.Value));
        _inProcess.Add((operation, seen));
        return operation;
    }

    private static string KeyOf(string rawUrl)
    {
        var path = rawUrl.Split('?')[0];
        return path.StartsWith(ApiPath, StringComparison.Ordinal) ? path[ApiPath.Length..] : path;
    }

    // The reply is the one set when the request arrived, chosen before the request shows in Seen.
    private Func<Task> AnswerOverLoopback(HttpListenerContext context)
    {
        var reply = _replies.TryGetValue(KeyOf(context.Request.RawUrl ?? ""), out var canned) ? canned : NoSuchCall;
        return () => Answer(context, reply);
    }

    private async Task Answer(HttpListenerContext context, CannedReply reply)
    {
        if (reply.Hang)
        {
            await Task.Delay(System.Threading.Timeout.Infinite, _http.Stopping);
            return;
        }
        if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _http.Stopping);
        await LoopbackHttpServer.Reply(context, reply.Status, reply.Raw ?? Encoding.UTF8.GetBytes(reply.Body), reply.ContentType, _http.Stopping);
    }
}
