using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zembo.Testing.Http;

/// <summary>What the server saw of one request.</summary>
public sealed record SeenRequest(string Method, string RawUrl, string? ContentType, long ContentLength, string Body, IReadOnlyDictionary<string, string?> Headers)
{
    /// <summary>The URL's path, without the query.</summary>
    public string Path => RawUrl.Split('?')[0];

    public string? Authorization => Headers.TryGetValue("authorization", out var value) ? value : null;

    public bool HasAuthorization => Headers.ContainsKey("authorization");
}

/// <summary>
/// A real HTTP server on 127.0.0.1 (HttpListener, a free port) that records every request and answers
/// with the handler the test gives; a handler that throws aborts the connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Func<Task>> _respondTo;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<SeenRequest> _seen = [];

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
        : this(context => () => handler(context))
    {
    }

    /// <summary>
    /// A server whose <paramref name="respondTo"/> decides at once how a request is answered, before the request is
    /// listed in <see cref="Seen"/>, and returns the answering: a test that changes the answers once it sees a request
    /// cannot change the answer of that request.
    /// </summary>
    public LoopbackHttpServer(Func<HttpListenerContext, Func<Task>> respondTo)
    {
        _respondTo = respondTo;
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

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>Cancelled when the server is disposed: for handlers that wait.</summary>
    public CancellationToken Stopping => _stop.Token;

    public IReadOnlyList<SeenRequest> Seen
    {
        get { lock (_seen) return _seen.ToArray(); }
    }

    public static Task Reply(HttpListenerContext context, int status, string body, string contentType = "application/json") =>
        Reply(context, status, Encoding.UTF8.GetBytes(body), contentType);

    public static async Task Reply(HttpListenerContext context, int status, byte[] body, string contentType, CancellationToken cancel = default)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body, cancel);
        context.Response.Close();
    }

    /// <summary>A loopback port that was free a moment ago (nobody listens there now).</summary>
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
            var respond = _respondTo(context);
            lock (_seen) _seen.Add(new SeenRequest(request.HttpMethod, request.RawUrl ?? "", request.ContentType, request.ContentLength64, body, headers));
            await respond();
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
