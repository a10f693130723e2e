/*
 * Accepts mail over a minimal SMTP dialogue and keeps each message's text for a test to read. The
 * constructor starts listening and runs the accept loop in the background, which serves one
 * connection at a time and appends to Messages. DisposeAsync cancels the loop and waits for it to
 * end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Just enough SMTP on loopback to receive messages (no TLS, no auth), for the mail path.</summary>
public sealed class FakeSmtpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port reports once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public FakeSmtpServer()
    {
        // Listening begins before the constructor returns, so Port is real and an early client
        // queues until the loop accepts it.
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// The loop adds to this under a lock on the list; take the same lock to read while mail may
    /// still arrive.
    /// </summary>
    public List<string> Messages { get; } = [];

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            using (client)
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII);
                await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
                await writer.WriteLineAsync("220 fake ESMTP");
                while (await reader.ReadLineAsync() is { } line)
                {
                    // Only the first word decides the reply: "MAIL FROM:<a>" gives MAIL, which
                    // falls through to "250 ok".
                    var verb = line.Split(' ')[0].ToUpperInvariant();
                    if (verb is "EHLO" or "HELO") await writer.WriteLineAsync("250 fake");
                    else if (verb == "DATA")
                    {
                        await writer.WriteLineAsync("354 go on");
                        // Headers and body are gathered up to the line holding a single dot, which
                        // is not stored.
                        var body = new StringBuilder();
                        while (await reader.ReadLineAsync() is { } data && data != ".") body.AppendLine(data);
                        // Stored before the reply, so a client that has seen "250 queued" can
                        // count on finding its message here.
                        lock (Messages) Messages.Add(body.ToString());
                        await writer.WriteLineAsync("250 queued");
                    }
                    else if (verb == "QUIT")
                    {
                        await writer.WriteLineAsync("221 bye");
                        break;
                    }
                    else await writer.WriteLineAsync("250 ok");
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        // Stopping the listener can make a waiting accept fail with either exception, which here
        // just means the end.
        try { await _loop; } catch (SocketException) { } catch (ObjectDisposedException) { }
        // Comes after the loop has ended, because the loop uses this source's token.
        _stop.Dispose();
    }
}
