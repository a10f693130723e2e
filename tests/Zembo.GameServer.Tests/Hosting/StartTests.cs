/*
 * Runs the server as a process of its own through ServerProcess and judges it from outside, by
 * exit code, console output and replies. Starts that must fail go through RunToExitAsync, which
 * hands back the code and both streams; starts that must work go through StartAsync and are then
 * called or signalled. Each test case points the server's data at its own temporary folder, which
 * Dispose removes once the case is over.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Hosting;

/// <summary>The standalone program as a service manager starts it: from any folder, with settings that may be wrong, stopped by SIGTERM.</summary>
public sealed class StartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder. Nothing
    /// here creates it; the path is only handed to the server.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zembo-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A start that failed early may have left no folder. The DirectoryNotFoundException that
        // follows is an IOException, so cleanup does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Settings that cannot work, and the setting the one line must name; exit code 1 for all.</summary>
    [Theory]
    [InlineData("--urls", "notaurl", "--urls")]
    [InlineData("--urls", "http://127.0.0.1:99999", "--urls")]
    [InlineData("--urls", "ftp://127.0.0.1:21", "--urls")]
    [InlineData("--Storage:PostgresConnectionString=Host=127.0.0.1;Port=1;Timeout=3", "", "Storage:PostgresConnectionString")]
    [InlineData("--Storage:PostgresConnectionString=Hots=127.0.0.1", "", "Storage:PostgresConnectionString")]
    [InlineData("--Limits:Login:PerClient=many", "", "Limits:Login:PerClient")]
    [InlineData("--Mail:CodeLifetimeSeconds=soon", "", "Mail:CodeLifetimeSeconds")]
    [InlineData("--Network:KnownProxies:0=proxy.example", "", "Network:KnownProxies")]
    [InlineData("--Metrics:AllowFrom:0=everyone", "", "Metrics:AllowFrom")]
    [InlineData("--Chain:RpcUrl=http://127.0.0.1:9", "--Chain:ChainId=1", "Chain:TreasuryKeyFile")]
    public async Task A_setting_that_cannot_work_ends_the_start_with_one_line_naming_it(string setting, string value, string named)
    {
        // An empty value means the setting is one whole argument. Otherwise the second string
        // follows as an argument of its own: the value of --urls, or in the Chain row a second
        // setting.
        string[] args = value.Length > 0 ? [setting, value] : [setting];
        // The working --urls comes first, so a row with its own --urls gives the option twice and
        // the later, broken one has to count. Port 0 lets the system pick a free port.
        var (code, output, errors) = await ServerProcess.RunToExitAsync(["--urls=http://127.0.0.1:0", .. args, $"--Storage:DataDirectory={_folder}"]);
        Assert.Equal(1, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, errors);
        Assert.StartsWith("zembo server: ", lines[0]);
        Assert.Contains(named, lines[0]);
        // .NET stack trace lines begin with this text, so a trace on either stream fails the test.
        Assert.DoesNotContain("   at ", output + errors);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--Bogus:Key=1")]
    [InlineData("serve")]
    public async Task An_unknown_option_ends_with_the_usage_and_exit_code_2(string arg)
    {
        var (code, output, errors) = await ServerProcess.RunToExitAsync("--urls=http://127.0.0.1:0", arg, $"--Storage:DataDirectory={_folder}");
        Assert.Equal(2, code);
        // Only the part before the equals sign must be named: "--Bogus:Key" for "--Bogus:Key=1",
        // and all of "serve".
        Assert.Contains(arg.Split('=')[0], errors.Split('\n')[0]);
        Assert.Contains("Usage: Zembo.GameServer", errors);
        Assert.DoesNotContain("Now listening", output);
    }

    [Fact]
    public async Task Started_from_the_root_folder_it_reads_its_own_appsettings_and_logs_no_request()
    {
        // With "/" as working directory, settings looked up relative to the current folder would
        // not be found.
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string?> { ["Storage:DataDirectory"] = _folder }, workingDirectory: "/");
        for (var i = 0; i < 5; i++) (await server.GetAsync("server:status", null, ("probe", "someone@example.com"))).Ok();
        // An absence is checked next, so log lines still on their way need time to arrive.
        await Task.Delay(300);
        // appsettings.json keeps ASP.NET Core's per-request lines (with their query strings) at warning and above.
        Assert.DoesNotContain(server.Output, line => line.Contains("Request starting") || line.Contains("example.com"));
    }

    [Fact]
    public async Task Console_logs_can_be_json_one_object_a_line()
    {
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string?>
        {
            ["Storage:DataDirectory"] = _folder, ["Logging:Console:FormatterName"] = "json",
        });
        var listening = server.Output.First(l => l.Contains("Now listening"));
        // Parse throws on anything after the first JSON value, so this also proves that the line
        // holds exactly one object.
        using var line = JsonDocument.Parse(listening);
        Assert.Equal("Information", line.RootElement.GetProperty("LogLevel").GetString());
        Assert.Contains("Now listening on: http://127.0.0.1:", line.RootElement.GetProperty("Message").GetString());
    }

    [Fact]
    public async Task Sigterm_answers_the_calls_in_flight_then_exits_with_0()
    {
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string?> { ["Storage:DataDirectory"] = _folder });
        var root = new Uri(server.RootUrl);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(root.Host, root.Port);
        // Escaping leaves only ASCII, so body.Length is also the byte count that Content-Length
        // needs.
        var body = "mnemonic=" + Uri.EscapeDataString(Wallets.WalletKeys.NewMnemonic());
        var head = $"POST /api/v1/wallet:login HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n";
        // The first ten characters are "mnemonic=" and one letter of the phrase, so the server has
        // the headers and must wait for the rest of the body.
        await socket.SendAsync(Encoding.ASCII.GetBytes(head + body[..10]));
        await Task.Delay(300);

        Zembo.Testing.Signals.Send(server.Id, "TERM");
        // Long enough for a server that drops open calls to be gone, which the next assertion
        // would catch.
        await Task.Delay(500);
        Assert.False(server.Process.HasExited, "the server ended with a call in flight");
        await socket.SendAsync(Encoding.ASCII.GetBytes(body[10..]));
        var reply = new byte[8192];
        var read = await socket.ReceiveAsync(reply).WaitAsync(TimeSpan.FromSeconds(30));
        var text = Encoding.ASCII.GetString(reply, 0, read);
        Assert.StartsWith("HTTP/1.1 200", text);
        Assert.Contains("\"success\":true", text);

        // ExitCode can be read only after the process has ended; the time limit turns a hang into
        // a failure.
        await server.Process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(0, server.Process.ExitCode);
    }
}
