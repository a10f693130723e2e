using System.Net.Sockets;
using System.Text;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Hosting;

/// <summary>A client that resets its connection mid-call is no fault of the server's: nothing reaches the log above debug.</summary>
public class ResetTests
{
    /// <summary>Requests cut off at several points: in the body, before it, and right after a whole request.</summary>
    public static TheoryData<string, bool> Cuts => new()
    {
        { "POST /api/v1/wallet:login HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 4000\r\n\r\nmnemonic=abandon%20abandon", true },
        { "POST /api/v1/assets:exchange HTTP/1.1\r\nHost: x\r\nauthorization: {token}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 4000\r\n\r\n", true },
        { "POST /api/v1/user:modifyName HTTP/1.1\r\nHost: x\r\nauthorization: {token}\r\nContent-Type: application/x-www-form-urlencoded\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nname=", true },
        { "GET /api/v1/assets:balance HTTP/1.1\r\nHost: x\r\nauthorization: {token}\r\n\r\n", false },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public async Task Resets_at_any_point_of_a_call_log_nothing_above_debug(string request, bool waitForServer)
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(services: s => s.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(log));
        var player = await server.RegisterAsync();
        var endpoint = new Uri(server.Server.RootUrl);
        var bytes = Encoding.ASCII.GetBytes(request.Replace("{token}", player.Token));
        for (var i = 0; i < 40; i++)
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(endpoint.Host, endpoint.Port);
            await socket.SendAsync(bytes);
            // Give the server time to start reading, or none at all, so the reset meets it at different steps.
            if (waitForServer || i % 2 == 0) await Task.Delay(i % 4 * 5);
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        // The server still answers, and wrote nothing an operator would be woken for.
        (await server.GetAsync("assets:balance", player.Token)).Ok();
        await Task.Delay(300);
        var loud = log.Lines.Where(l => l.StartsWith("Warning") || l.StartsWith("Error") || l.StartsWith("Critical")).Select(l => l.Split('\n')[0]).Distinct().ToList();
        Assert.True(loud.Count == 0, string.Join("\n", loud));
    }
}
