/*
 * Accepts requests on a background loop and hands each one to its own task, which reads the body,
 * records the request in _seen and only then calls the test's handler. That order lets a client
 * that has its reply rely on finding its request in Seen. The constructor picks a port and starts
 * listening, and Dispose ends the loop by stopping the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zembo.Engine.Tests.Platform;

/// <summary>What the server saw of one request.</summary>
internal sealed record SeenRequest(string Method, string RawUrl, string? ContentType, long ContentLength, string Body, IReadOnlyDictionary<string, string?> Headers);

/// <summary>A real HTTP server on 127.0.0.1 (HttpListener) answering with a handler the test gives.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Handlers run at the same time on pool threads, so reads and writes take a lock on the list
    /// itself.
    /// </summary>
    private readonly List<SeenRequest> _seen = new();

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Returns a copy made under the lock, so a test can enumerate it while more requests arrive.
    /// </summary>
    public IReadOnlyList<SeenRequest> Seen
    {
        get { lock (_seen) return _seen.ToArray(); }
    }

    public static async Task Reply(HttpListenerContext context, int status, string body, string contentType = "application/json")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        await Reply(context, status, bytes, contentType);
    }

    public static async Task Reply(HttpListenerContext context, int status, byte[] body, string contentType)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // Status, type and length must be set before the first write, because that write sends the
        // headers.
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public static int FreePort()
    {
        // Port 0 asks the system to choose an unused port, which LocalEndpoint reveals after
        // Start.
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
            // Stopping the listener makes the pending call throw; the filter takes that as the
            // normal end of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening) { return; }
            // Not awaited, so a slow handler doesn't hold up the next request.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        // HTTP header names ignore case, and so do lookups in this dictionary.
        var headers = request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => request.Headers[k], StringComparer.OrdinalIgnoreCase);
        lock (_seen) _seen.Add(new SeenRequest(request.HttpMethod, request.RawUrl ?? "", request.ContentType, request.ContentLength64, body, headers));
        // A failing handler drops the connection, so the client sees an error and isn't left
        // waiting.
        try { await _handler(context); }
        catch (Exception) { try { context.Response.Abort(); } catch (ObjectDisposedException) { } }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so the accept loop sees the flag when its pending
        // call throws.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}
