using System.Text.Json;
using System.Text.Json.Nodes;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Hosting;

namespace Zembo.GameServer.Tests.Support;

/// <summary>A real server on a loopback port with its own temporary data folder, and a client that speaks to it as the game does.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _folder;
    private readonly bool _ownFolder;

    private static readonly Lazy<string> SharedKey = new(() =>
    {
        using var rsa = System.Security.Cryptography.RSA.Create(2048);
        return rsa.ExportPkcs8PrivateKeyPem();
    });

    private TestServer(EmbeddedGameServer server, string folder, bool ownFolder, ManualClock clock)
    {
        _ownFolder = ownFolder;
        Clock = clock;
        Server = server;
        _folder = folder;
        Http = new HttpClient();
    }

    public EmbeddedGameServer Server { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }
    public string DataFolder => _folder;

    /// <summary>Starts a node; <paramref name="services"/> may add services of a test's own (a log capture). A named <paramref name="folder"/> is kept.</summary>
    public static async Task<TestServer> StartAsync(Dictionary<string, string?>? settings = null, string? folder = null, bool? postgres = null,
        Action<IServiceCollection>? services = null)
    {
        var ownFolder = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "zembo-server-test-" + Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string?>(StorageBackend.Settings(postgres))
        {
            // One key pair for the whole run: generating 2048-bit keys per test would dominate the suite's time.
            ["Security:RsaPrivateKeyPem"] = SharedKey.Value,
            // Tests that need money say how much.
            ["Dev:StartingUsdc"] = "0",
            // Cases open accounts and log in far faster than players do; the cases about limits set their own.
            ["Limits:Accounts:PerClient"] = "0", ["Limits:Accounts:Global"] = "0",
            ["Limits:Login:PerClient"] = "0", ["Limits:Login:Global"] = "0",
            ["Limits:Mail:PerClient"] = "0", ["Limits:Mail:Global"] = "0",
        };
        foreach (var (key, value) in settings ?? []) all[key] = value;
        var clock = new ManualClock();
        try
        {
            var server = await EmbeddedGameServer.StartAsync(folder, all, collection =>
            {
                collection.AddSingleton<IClock>(clock);
                services?.Invoke(collection);
            });
            return new TestServer(server, folder, ownFolder, clock);
        }
        catch when (ownFolder)
        {
            DeleteFolder(folder);
            throw;
        }
    }

    /// <summary>Starts <paramref name="count"/> nodes at once; if one fails, the others are stopped before the failure goes on.</summary>
    public static async Task<TestServer[]> StartManyAsync(int count, Dictionary<string, string?> settings)
    {
        var starts = Enumerable.Range(0, count).Select(_ => StartAsync(settings)).ToArray();
        try
        {
            return await Task.WhenAll(starts);
        }
        catch
        {
            foreach (var start in starts.Where(s => s.IsCompletedSuccessfully)) await start.Result.DisposeAsync();
            throw;
        }
    }

    private static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public T Service<T>() where T : notnull => Server.Services.GetRequiredService<T>();

    /// <summary>Registers as the game does: the payload encrypted with the server's public key, PKCS #1 v1.5, base64.</summary>
    public async Task<Player> RegisterAsync(string countryCode = "DE", string timezone = "+01:00")
    {
        var payload = "{\"countryCode\":\"" + countryCode + "\",\"timezone\":\"" + timezone + "\"}";
        var reply = await PostAsync("wallet:register", null, ("gid", Server.GameId), ("data", Encrypt(payload)));
        var data = reply.Ok();
        return new Player(data.Text("token"), data.Long("userId"), data.Text("words"), data.Text("walletAddress"));
    }

    public string Encrypt(string plain)
    {
        using var rsa = System.Security.Cryptography.RSA.Create();
        rsa.FromXmlString(Server.RsaPublicKeyXml);
        return Convert.ToBase64String(rsa.Encrypt(System.Text.Encoding.UTF8.GetBytes(plain), System.Security.Cryptography.RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>A GET with the fields percent-encoded in the query, in order; the token goes in "authorization" as it is.</summary>
    public Task<Reply> GetAsync(string key, string? token = null, params (string Key, string Value)[] fields) => CallFromAsync(Http, key, "GET", token, fields);

    /// <summary>A POST of a URL-encoded form, in field order.</summary>
    public Task<Reply> PostAsync(string key, string? token = null, params (string Key, string Value)[] fields) => CallFromAsync(Http, key, "POST", token, fields);

    /// <summary>A call as above through another client (one that connects from another address).</summary>
    public async Task<Reply> CallFromAsync(HttpClient client, string key, string method, string? token, params (string Key, string Value)[] fields)
    {
        using var request = Request(key, method, token, fields);
        return await SendAsync(request, client);
    }

    /// <summary>A call as the game sends it, to <paramref name="root"/> when given (a proxy in front of this server).</summary>
    public HttpRequestMessage Request(string key, string method, string? token, (string Key, string Value)[] fields, string? root = null)
    {
        var url = (root ?? Server.RootUrl) + key;
        var request = method == "GET"
            ? new HttpRequestMessage(HttpMethod.Get, url + (fields.Length == 0 ? "" : "?" + string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)))))
            : new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))) };
        if (token is not null) request.Headers.TryAddWithoutValidation("authorization", token);
        return request;
    }

    /// <summary>A call with an <c>Idempotency-Key</c> header (none when <paramref name="idempotencyKey"/> is null).</summary>
    public async Task<Reply> CallOnceAsync(string key, string method, string token, string? idempotencyKey, params (string Key, string Value)[] fields)
    {
        using var request = Request(key, method, token, fields);
        if (idempotencyKey is not null) request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
        return await SendAsync(request);
    }

    /// <summary>A client whose connections come from <paramref name="address"/>, one of the loopback addresses 127.0.0.0/8.</summary>
    public static HttpClient ClientFrom(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    public async Task<Reply> SendAsync(HttpRequestMessage request, HttpClient? client = null)
    {
        using var response = await (client ?? Http).SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return new Reply((int)response.StatusCode, body, body.Length == 0 ? null : JsonNode.Parse(body))
        {
            Replayed = response.Headers.TryGetValues("Idempotent-Replayed", out var replayed) && replayed.Contains("true"),
        };
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        var schema = StorageBackend.SchemaOf(Server.Services);
        await Server.DisposeAsync();
        await StorageBackend.DropAsync(schema);
        // A folder the test named outlives the server, so the test can start another one on it.
        if (_ownFolder) DeleteFolder(_folder);
    }
}

public sealed record Player(string Token, long UserId, string Words, string Address);

/// <summary>One reply: HTTP status, body text and the parsed envelope.</summary>
public sealed record Reply(int Status, string Body, JsonNode? Json)
{
    public bool Success => Json?["success"]?.GetValue<bool>() ?? false;
    public string? Code => Json?["code"]?.GetValue<string>();
    public string? Msg => Json?["msg"]?.GetValue<string>();
    public JsonNode? Data => Json?["data"];

    /// <summary>Whether the server answered with the reply it kept for this Idempotency-Key rather than one made now.</summary>
    public bool Replayed { get; init; }

    /// <summary>Asserts the call succeeded and returns its data.</summary>
    public JsonNode Ok()
    {
        Assert.True(Status == 200 && Success, $"expected success, got {Status}: {Body}");
        return Data!;
    }

    public void Refused(string? code = null)
    {
        Assert.True(Status == 200, $"expected a refusal envelope with status 200, got {Status}: {Body}");
        Assert.False(Success, Body);
        Assert.False(string.IsNullOrWhiteSpace(Msg), "a refusal carries a message");
        if (code is not null) Assert.Equal(code, Code);
    }

    public override string ToString() => Body;
}

public static class JsonNodeExtensions
{
    public static string Text(this JsonNode node, string key) => node[key]!.GetValue<string>();
    public static long Long(this JsonNode node, string key) => node[key]!.GetValue<long>();
    public static JsonElement Element(this JsonNode node) => JsonSerializer.Deserialize<JsonElement>(node.ToJsonString());
}
