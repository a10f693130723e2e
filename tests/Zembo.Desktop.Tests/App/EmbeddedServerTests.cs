using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Zembo.Desktop.App;

namespace Zembo.Desktop.Tests.App;

public class EmbeddedServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-embedded-").FullName;

    public void Dispose()
    {
        LaunchOptions.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_request_sent_the_moment_the_server_is_started_waits_for_it_and_is_answered()
    {
        var server = EmbeddedServer.Start(serverUrl: null, _folder);
        Assert.NotNull(server);
        await using (server)
        {
            // The root is known before the server is up; the first request goes out at once.
            var root = LaunchOptions.ServerRoot;
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/v1/$", root);
            using var http = new HttpClient();
            using var reply = await http.GetAsync(root + "server:status");
            Assert.True(reply.IsSuccessStatusCode, $"status {(int)reply.StatusCode}");
            var body = await reply.Content.ReadFromJsonAsync<JsonElement>();
            Assert.True(body.GetProperty("success").GetBoolean(), body.ToString());

            // The key and game id wait for the start too, so an early registration encrypts with this server's key.
            Assert.Contains("<RSAKeyValue>", LaunchOptions.ServerRsaKeyXml);
            Assert.True(int.TryParse(LaunchOptions.ServerGameId, out _), LaunchOptions.ServerGameId);
        }
    }

    [Fact]
    public async Task When_the_server_cannot_start_waiting_requests_fail_at_once_and_the_shipped_key_stays()
    {
        // A data folder that is a file: the server cannot keep its database there.
        var blocked = Path.Combine(_folder, "server");
        File.WriteAllText(blocked, "not a folder");
        var server = EmbeddedServer.Start(serverUrl: null, _folder);
        Assert.NotNull(server);
        await using (server)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            var clock = Stopwatch.StartNew();
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(LaunchOptions.ServerRoot + "server:status"));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the request hung for {clock.Elapsed}");
            Assert.Null(LaunchOptions.ServerRsaKeyXml);
            Assert.Null(LaunchOptions.ServerGameId);
        }
    }

    [Fact]
    public async Task A_named_server_is_used_as_given_and_nothing_is_started()
    {
        await using var server = EmbeddedServer.Start("http://example.test/api/v1/", _folder);
        Assert.Null(server);
        Assert.Equal("http://example.test/api/v1/", LaunchOptions.ServerRoot);
        Assert.False(Directory.Exists(Path.Combine(_folder, "server")));
    }
}
