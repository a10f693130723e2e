using System.Net;
using System.Net.Sockets;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// A TCP proxy on a free loopback port in front of a server. Each connection's request goes on to the server; while
/// <see cref="DropAnswers"/> is set, the connection to the client is reset the moment the server's answer begins, so
/// the server has done the work and the client never hears of it, as when a network drops an answer.
/// </summary>
public sealed class AnswerDroppingProxy : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly Task _accepting;
    private int _connections;
    private int _dropped;

    public AnswerDroppingProxy(string rootUrl)
    {
        _target = new Uri(rootUrl);
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>Whether connections opened from now on lose their answers.</summary>
    public volatile bool DropAnswers = true;

    public string RootUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{_target.AbsolutePath}";

    public int Connections => Volatile.Read(ref _connections);
    public int Dropped => Volatile.Read(ref _dropped);

    private async Task AcceptAsync()
    {
        try
        {
            while (true) _ = ServeAsync(await _listener.AcceptTcpClientAsync());
        }
        catch (Exception fault) when (fault is SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        Interlocked.Increment(ref _connections);
        var drop = DropAnswers;
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(_target.Host, _target.Port);
                var toServer = client.GetStream().CopyToAsync(server.GetStream());
                if (!drop)
                {
                    await Task.WhenAny(toServer, server.GetStream().CopyToAsync(client.GetStream()));
                    return;
                }
                var first = new byte[1];
                if (await server.GetStream().ReadAsync(first) == 0) return;
                Interlocked.Increment(ref _dropped);
                // A reset rather than a clean close: the client gets no byte of the answer.
                client.Client.LingerState = new LingerOption(true, 0);
            }
            catch (Exception fault) when (fault is IOException or SocketException)
            {
            }
        }
    }

    /// <summary>Sends <paramref name="request"/> through the proxy on a connection of its own, as a retry after a lost answer would.</summary>
    public static async Task<Reply> SendAsync(TestServer server, HttpRequestMessage request)
    {
        using var client = new HttpClient();
        return await server.SendAsync(request, client);
    }

    public async ValueTask DisposeAsync()
    {
        _listener.Stop();
        await _accepting;
    }
}
