using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zembo.Game.Tests.Support;

/// <summary>What the fake server saw of one request.</summary>
public sealed record SeenRequest(string Method, string RawUrl, string? ContentType, string Body, IReadOnlyDictionary<string, string?> Headers)
{
    public string? Authorization => Headers.TryGetValue("authorization", out var value) ? value : null;
    public bool HasAuthorization => Headers.ContainsKey("authorization");
}

/// <summary>One canned answer: a status and a body, optionally after a delay; <see cref="Hang"/> never answers.</summary>
public sealed record CannedReply(int Status, string Body, TimeSpan Delay = default, bool Hang = false, byte[]? Raw = null, string ContentType = "application/json")
{
    public static CannedReply Ok(string body) => new(200, body);
    public static CannedReply Bytes(byte[] raw, string contentType) => new(200, "", Raw: raw, ContentType: contentType);
    public static readonly CannedReply NoReply = new(0, "", Hang: true);
}

/// <summary>
/// A real HTTP server on 127.0.0.1 (HttpListener) standing in for the game server: it records every
/// request and answers by endpoint key with the canned reply set for it (404 otherwise).
/// </summary>
public sealed class FakeGameServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<SeenRequest> _seen = [];
    private readonly ConcurrentDictionary<string, CannedReply> _replies = new();

    public FakeGameServer()
    {
        // A probed free port can be taken by another process before the listener binds it; then try another.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            // A listener whose start failed is closed for good, so each attempt needs a new one.
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The API root, as a configured root would be.</summary>
    public string ApiRoot => $"http://127.0.0.1:{Port}/api/v1/";

    public IReadOnlyList<SeenRequest> Seen
    {
        get { lock (_seen) return _seen.ToArray(); }
    }

    /// <summary>Answers requests for <paramref name="key"/> (e.g. "wallet:login") with <paramref name="reply"/>.</summary>
    public void Reply(string key, CannedReply reply) => _replies[key] = reply;

    public void Reply(string key, string okBody) => Reply(key, CannedReply.Ok(okBody));

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var headers = request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => request.Headers[k], StringComparer.OrdinalIgnoreCase);
            var rawUrl = request.RawUrl ?? "";
            lock (_seen) _seen.Add(new SeenRequest(request.HttpMethod, rawUrl, request.ContentType, body, headers));

            var path = rawUrl.Split('?')[0];
            var key = path.StartsWith("/api/v1/", StringComparison.Ordinal) ? path["/api/v1/".Length..] : path;
            var reply = _replies.TryGetValue(key, out var canned) ? canned : new CannedReply(404, """{"code":"404","msg":"no such call","success":false}""");
            if (reply.Hang)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
            var bytes = reply.Raw ?? Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
            context.Response.Close();
        }
        catch (Exception)
        {
            try { context.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Close alone: a Stop first would make Close bind the port again for a moment, and a client
        // connecting just then crashes the listener's accept (ArgumentNullException in HttpEndPointListener).
        _listener.Close();
    }
}
