using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// A loopback HTTP proxy between the game and its server that a test tells how to misbehave: pass a call's answers on
/// late, or let the server carry a call out and then drop the connection before the answer (the money moved, the
/// player never heard), or refuse connections altogether as a server that is down does. Each connection carries one
/// request and its answer ("Connection: close"), so every try of the game is a request the proxy sees and counts.
/// </summary>
internal sealed class FaultProxy : IDisposable
{
    private const string ApiPath = "/api/v1/";
    private readonly HttpClient _server = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(60) };
    private readonly Uri _serverBase;
    private readonly ConcurrentDictionary<string, int> _drops = new();
    private readonly ConcurrentDictionary<string, TimeSpan> _delays = new();
    private readonly ConcurrentQueue<(string Call, string? Key, string Outcome)> _seen = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private TcpListener? _listener;

    /// <param name="serverRoot">The server's API root, "http://127.0.0.1:PORT/api/v1/".</param>
    public FaultProxy(string serverRoot)
    {
        _serverBase = new Uri(new Uri(serverRoot), "/");
        Port = Listen(0);
    }

    public int Port { get; }

    /// <summary>The root the game is pointed at.</summary>
    public string RootUrl => $"http://127.0.0.1:{Port}{ApiPath}";

    /// <summary>The next <paramref name="count"/> requests for <paramref name="call"/> reach the server, which answers; the proxy then drops the connection.</summary>
    public void DropAnswers(string call, int count) => _drops[call] = count;

    /// <summary>Answers to <paramref name="call"/> reach the game <paramref name="delay"/> late, until <see cref="Delay"/> is given zero.</summary>
    public void Delay(string call, TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero) _delays.TryRemove(call, out _);
        else _delays[call] = delay;
    }

    /// <summary>Stops listening: the game's connections are refused, as by a server that is down.</summary>
    public void Refuse()
    {
        lock (_gate)
        {
            _listener?.Stop();
            _listener = null;
        }
    }

    /// <summary>Listens again, on the same port.</summary>
    public void Admit()
    {
        lock (_gate)
        {
            if (_listener == null) Listen(Port);
        }
    }

    /// <summary>Every request the proxy took, in order: the call, its Idempotency-Key (null without one) and what became of it.</summary>
    public IReadOnlyList<(string Call, string? Key, string Outcome)> Seen => [.. _seen];

    public int Count(string call) => _seen.Count(s => s.Call == call);

    public void Dispose()
    {
        _stop.Cancel();
        Refuse();
        _server.Dispose();
    }

    private int Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _listener = listener;
        _ = Task.Run(() => AcceptAsync(listener));
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            var request = await ReadRequestAsync(stream);
            if (request == null) return;
            var call = CallOf(request.Value.Target);
            request.Value.Headers.TryGetValue("idempotency-key", out var key);
            using var answer = await ForwardAsync(request.Value);
            var body = await answer.Content.ReadAsByteArrayAsync();
            if (TakeDrop(call))
            {
                _seen.Enqueue((call, key, "dropped after the server answered"));
                // A reset, not a clean end: the game sees its connection die before any answer.
                client.Client.LingerState = new LingerOption(true, 0);
                return;
            }
            if (_delays.TryGetValue(call, out var delay)) await Task.Delay(delay, _stop.Token);
            _seen.Enqueue((call, key, ((int)answer.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            await WriteAnswerAsync(stream, answer, body);
        }
        catch (Exception e) when (e is IOException or SocketException or HttpRequestException or OperationCanceledException) { }
    }

    private bool TakeDrop(string call)
    {
        while (_drops.TryGetValue(call, out var left) && left > 0)
        {
            if (_drops.TryUpdate(call, left - 1, left)) return true;
        }
        return false;
    }

    private static string CallOf(string target)
    {
        var path = target.Split('?')[0];
        return path.StartsWith(ApiPath, StringComparison.Ordinal) ? Uri.UnescapeDataString(path[ApiPath.Length..]) : path;
    }

    private readonly record struct Request(string Method, string Target, Dictionary<string, string> Headers, byte[] Body);

    private static async Task<Request?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0 || head.Count > 64 * 1024) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("content-length", out var length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body);
        return new Request(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private Task<HttpResponseMessage> ForwardAsync(Request request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(_serverBase, request.Target));
        if (request.Body.Length > 0 || request.Method == "POST")
        {
            message.Content = new ByteArrayContent(request.Body);
            if (request.Headers.TryGetValue("content-type", out var type)) message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        foreach (var (name, value) in request.Headers)
        {
            if (name is "host" or "connection" or "content-length" or "content-type" or "expect") continue;
            message.Headers.TryAddWithoutValidation(name, value);
        }
        return _server.SendAsync(message, _stop.Token);
    }

    private static async Task WriteAnswerAsync(NetworkStream stream, HttpResponseMessage answer, byte[] body)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append((int)answer.StatusCode).Append(' ').Append(answer.ReasonPhrase).Append("\r\n")
            .Append("Content-Length: ").Append(body.Length).Append("\r\n")
            .Append("Connection: close\r\n");
        if (answer.Content.Headers.ContentType is { } type) head.Append("Content-Type: ").Append(type).Append("\r\n");
        if (answer.Headers.TryGetValues("Idempotent-Replayed", out var replayed)) head.Append("Idempotent-Replayed: ").Append(string.Join(",", replayed)).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }
}
