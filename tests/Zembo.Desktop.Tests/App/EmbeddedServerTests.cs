/*
 * Runs EmbeddedServer.Start through its outcomes: a bundled server on a loopback port, a named
 * server used as given, and a test build that starts nothing. Start returns before the bundled
 * server is up, and its results are read through the static LaunchOptions, where reading the key
 * or game id waits for the start to finish or fail. Because that state is shared by the whole
 * process, these cases cannot run side by side, and each one resets it at its end. A "server"
 * subfolder in the case's own temporary folder is the sign that a bundled server began.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Zembo.Desktop.App;
using Zembo.Game.App;

namespace Zembo.Desktop.Tests.App;

public class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees the data folder of
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-embedded-").FullName;

    /// <summary>
    /// Runs after the case body, when its "await using" has already stopped the server, so nothing
    /// is still writing to the folder being deleted.
    /// </summary>
    public void Dispose()
    {
        // A root or key left in the statics would leak into the next case, and several cases
        // assert that they are null.
        LaunchOptions.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_request_sent_the_moment_the_server_is_started_waits_for_it_and_is_answered()
    {
        // A null URL without the test flag selects the bundled server. The returned handle owns it
        // and must be disposed; the other choices return null.
        var server = EmbeddedServer.Start(serverUrl: null, _folder);
        Assert.NotNull(server);
        await using (server)
        {
            // The root is known before the server is up; the first request goes out at once.
            var root = LaunchOptions.ServerRoot;
            // The port differs from run to run, so only the shape is checked. The closing slash
            // matters: call names such as "server:status" are appended directly.
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/v1/$", root);
            using var http = new HttpClient();
            using var reply = await http.GetAsync(root + "server:status");
            Assert.True(reply.IsSuccessStatusCode, $"status {(int)reply.StatusCode}");
            var body = await reply.Content.ReadFromJsonAsync<JsonElement>();
            // The HTTP status alone does not prove success, since the API can also answer 200 with
            // "success" false in the body.
            Assert.True(body.GetProperty("success").GetBoolean(), body.ToString());

            // The key and game id wait for the start too, so an early registration encrypts with this server's key.
            Assert.Contains("<RSAKeyValue>", LaunchOptions.ServerRsaKeyXml);
            Assert.True(int.TryParse(LaunchOptions.ServerGameId, out _), LaunchOptions.ServerGameId);
        }
    }

    [Fact]
    public async Task The_bundled_server_starts_only_when_the_awaited_step_is_done_and_a_request_sent_before_is_answered()
    {
        // Stands for the first frame being shown: the server's start is not due until the case
        // completes this by hand.
        var firstFrame = new TaskCompletionSource();
        var server = EmbeddedServer.Start(serverUrl: null, _folder, startAfter: firstFrame.Task);
        Assert.NotNull(server);
        await using (server)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            // Deliberately not awaited: the request has to be under way while the server is still
            // held back. Awaiting it here would block until the client's 60 seconds ran out, as
            // SetResult comes later.
            var early = http.GetAsync(LaunchOptions.ServerRoot + "server:status");
            // Started at once, the server would have made its data folder by now.
            await Task.Delay(500);
            Assert.False(Directory.Exists(Path.Combine(_folder, "server")), "the server started before its step was done");
            // A refused request would count as completed too, so this shows that the early caller
            // is held and not turned away.
            Assert.False(early.IsCompleted);

            firstFrame.SetResult();
            using var reply = await early;
            Assert.True(reply.IsSuccessStatusCode, $"status {(int)reply.StatusCode}");
            Assert.Contains("<RSAKeyValue>", LaunchOptions.ServerRsaKeyXml);
        }
    }

    [Fact]
    public async Task Asked_for_its_key_before_its_step_is_done_the_bundled_server_starts_at_once()
    {
        // A panel that registers while the first frame is being built reads the key on the frame thread:
        // waiting for the first frame there would never end.
        var firstFrame = new TaskCompletionSource();
        // This case never completes firstFrame, so reading the key is the only thing that can set
        // off the start.
        var server = EmbeddedServer.Start(serverUrl: null, _folder, startAfter: firstFrame.Task);
        Assert.NotNull(server);
        await using (server)
        {
            // The getter blocks its caller. On a pool thread WaitAsync can give up after 60
            // seconds; called directly, a getter that never returned would hang the whole run.
            var key = await Task.Run(() => LaunchOptions.ServerRsaKeyXml).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Contains("<RSAKeyValue>", key);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            using var reply = await http.GetAsync(LaunchOptions.ServerRoot + "server:status");
            Assert.True(reply.IsSuccessStatusCode, $"status {(int)reply.StatusCode}");
        }
    }

    [Fact]
    public async Task Disposed_before_its_start_was_due_the_bundled_server_never_starts_and_a_waiting_request_fails()
    {
        // Never completed, so the start stays pending until the server is disposed.
        var never = new TaskCompletionSource();
        var server = EmbeddedServer.Start(serverUrl: null, _folder, startAfter: never.Task);
        Assert.NotNull(server);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var waiting = http.GetAsync(LaunchOptions.ServerRoot + "server:status");
        // Disposed by hand because the assertions are about what follows. The limit turns a
        // disposal that waits for the start step into a failure instead of a hang.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        // The exception type matters: HttpClient reports its own timeout as TaskCanceledException,
        // so this proves that the connection was ended and the request did not just run out of
        // time.
        await Assert.ThrowsAsync<HttpRequestException>(() => waiting);
        Assert.False(Directory.Exists(Path.Combine(_folder, "server")));
        Assert.Null(LaunchOptions.ServerRsaKeyXml);
    }

    [Fact]
    public async Task When_the_server_cannot_start_waiting_requests_fail_at_once_and_the_shipped_key_stays()
    {
        // A data folder that is a file: the server cannot keep its database there.
        var blocked = Path.Combine(_folder, "server");
        File.WriteAllText(blocked, "not a folder");
        var server = EmbeddedServer.Start(serverUrl: null, _folder);
        // A start that is going to fail still yields a handle, because the failure happens after
        // Start has returned. Callers learn of it from failing requests and a null key.
        Assert.NotNull(server);
        await using (server)
        {
            // The client's limit lies above the 15 seconds asserted below, and reaching it would
            // throw TaskCanceledException, so a hanging request fails the case either way.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            var clock = Stopwatch.StartNew();
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(LaunchOptions.ServerRoot + "server:status"));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the request hung for {clock.Elapsed}");
            // After a failed start the getters return null instead of waiting on or throwing,
            // which leaves the configured key and game id in force.
            Assert.Null(LaunchOptions.ServerRsaKeyXml);
            Assert.Null(LaunchOptions.ServerGameId);
        }
    }

    [Fact]
    public async Task A_named_server_is_used_as_given_and_nothing_is_started()
    {
        // "await using" accepts null, so the case needs no branch for the outcome where there is
        // nothing to dispose.
        await using var server = EmbeddedServer.Start("http://example.test/api/v1/", _folder);
        Assert.Null(server);
        Assert.Equal("http://example.test/api/v1/", LaunchOptions.ServerRoot);
        Assert.False(Directory.Exists(Path.Combine(_folder, "server")));
    }

    /// <summary>
    /// The rows cover three of the four pairs of URL and test flag. The fourth, no URL and no test
    /// flag, starts the bundled server and is covered by the cases above.
    /// </summary>
    [Theory]
    [InlineData(null, true, null)]
    [InlineData("http://example.test/api/v1/", true, "http://example.test/api/v1/")]
    [InlineData("http://example.test/api/v1/", false, "http://example.test/api/v1/")]
    public async Task A_named_server_wins_for_the_root_and_the_test_build_without_one_keeps_the_configured_test_server(
        string? serverUrl, bool test, string? expectedRoot)
    {
        await using var server = EmbeddedServer.Start(serverUrl, _folder, test);
        Assert.Null(server);
        Assert.Equal(expectedRoot, LaunchOptions.ServerRoot);
        Assert.False(Directory.Exists(Path.Combine(_folder, "server")));
        if (serverUrl == null)
        {
            // Nothing set by the launcher: the configured test root, key and game id stay in force.
            Assert.Null(LaunchOptions.ServerRsaKeyXml);
            Assert.Null(LaunchOptions.ServerGameId);
        }
    }

    [Fact]
    public async Task A_named_server_that_publishes_its_key_is_registered_with_that_key_and_the_configured_game_id()
    {
        // A real server started directly plays the remote one. It is declared first and so
        // disposed last, and its data goes to "remote", apart from the "server" folder of a
        // bundled one.
        await using var remote = await Zembo.GameServer.Hosting.EmbeddedGameServer.StartAsync(Path.Combine(_folder, "remote"));
        await using var server = EmbeddedServer.Start(remote.RootUrl, _folder);
        Assert.Null(server);
        Assert.Equal(remote.RootUrl, LaunchOptions.ServerRoot);
        Assert.Equal(remote.RsaPublicKeyXml, LaunchOptions.ServerRsaKeyXml);
        // Empty is not the same as null here: the server's key was taken, but the configured game
        // id is to be used with it.
        Assert.Equal("", LaunchOptions.ServerGameId);
    }

    /// <summary>
    /// Has the XML form that the fetch accepts; the row with a PEM header shows another form being
    /// refused.
    /// </summary>
    private const string Key = "<RSAKeyValue><Modulus>AQAB</Modulus><Exponent>AQAB</Exponent></RSAKeyValue>";

    /// <summary>Answers of a named server to the key call, and the game id they give: null when no key (the configured one stays), "" for the configured id.</summary>
    public static TheoryData<int, string, string?> KeyAnswers => new()
    {
        { 200, $$"""{"code":"0","data":{"publicKey":"{{Key}}","gameIds":[1011,1012,1013]},"msg":"success","success":true}""", "" },
        { 200, $$"""{"code":"0","data":{"publicKey":"{{Key}}","gameIds":[2001]},"msg":"success","success":true}""", "2001" },
        { 200, $$"""{"code":"0","data":{"publicKey":"{{Key}}"},"msg":"success","success":true}""", "" },
        { 404, """{"code":"SD011","data":null,"msg":"unknown endpoint","success":false}""", null },
        { 200, """{"code":"SD011","data":null,"msg":"unknown endpoint","success":false}""", null },
        { 200, """{"code":"0","data":{"publicKey":""},"msg":"success","success":true}""", null },
        { 200, """{"code":"0","data":{"publicKey":"-----BEGIN PUBLIC KEY-----"},"msg":"success","success":true}""", null },
        { 200, """{"code":"0","data":"text","msg":"success","success":true}""", null },
        { 200, "<html>not json</html>", null },
        { 500, "", null },
    };

    /// <summary>
    /// In the accepted rows the ids 1011, 1012 and 1013 give "", a list holding just 2001 gives
    /// "2001", and a missing list gives "". The refused rows include failures with status 200, so
    /// neither the status nor valid JSON is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyAnswers))]
    public async Task A_named_servers_key_is_taken_only_from_a_successful_answer_that_holds_one(int status, string body, string? gameId)
    {
        using var handler = new Answer(status, body);
        var identity = await RemoteServerIdentity.FetchAsync("http://server.test/api/v1/", handler);
        // Checked for refused answers too, so a null result cannot come from a request that was
        // never sent.
        Assert.Equal("http://server.test/api/v1/sys:registrationKey", handler.Asked?.ToString());
        // A refused answer gives no identity, which the null-conditional access turns into the
        // null expected by those rows.
        Assert.Equal(gameId, identity?.GameId);
        if (identity is not null) Assert.Equal(Key, identity.RsaKeyXml);
    }

    [Fact]
    public async Task A_named_server_that_cannot_be_reached_leaves_the_configured_key()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port closed,
        // so a connection to it is refused quickly.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        // Must be read before Stop: a stopped listener reports the endpoint it was created with,
        // which has port 0.
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var server = EmbeddedServer.Start($"http://127.0.0.1:{port}/api/v1/", _folder);
        Assert.Null(LaunchOptions.ServerRsaKeyXml);
        Assert.Null(LaunchOptions.ServerGameId);
    }

    /// <summary>
    /// Replaces the network: it gives the same status and body to whatever is asked and remembers
    /// the address, so the fetch is tested without a server.
    /// </summary>
    private sealed class Answer(int status, string body) : HttpMessageHandler
    {
        /// <summary>
        /// Stays null until a request arrives, which is how a case can tell that none was sent.
        /// </summary>
        public Uri? Asked { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Asked = request.RequestUri;
            return Task.FromResult(new HttpResponseMessage((System.Net.HttpStatusCode)status) { Content = new StringContent(body) });
        }
    }
}
