/*
 * Checks what a client can read and do over HTTP without a token, and how requests that match no
 * endpoint are refused. Most tests start a server through TestServer, with optional settings as
 * configuration keys, then send one request at a time and inspect the reply envelope. The restart
 * test uses EmbeddedGameServer directly, because it must choose the data folder itself and open it
 * twice.
 */
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class ServerStatusTests
{
    [Fact]
    public async Task Embedded_server_answers_status_on_its_loopback_root()
    {
        await using var server = await TestServer.StartAsync(new() { ["Game:Status"] = "stop", ["Game:ForceUpdateMinVersion"] = "7" });
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/v1/$", server.Server.RootUrl);
        Assert.StartsWith("<RSAKeyValue><Modulus>", server.Server.RsaPublicKeyXml);
        // In .NET's RSA XML, D is the private exponent, so its absence shows that the private half
        // is not handed out.
        Assert.DoesNotContain("<D>", server.Server.RsaPublicKeyXml);
        Assert.Equal("1011", server.Server.GameId);

        var reply = await server.GetAsync("server:status");
        var data = reply.Ok();
        Assert.Equal("0", reply.Code);
        Assert.Equal("stop", data.Text("status"));
        Assert.Equal(7, data.Long("forceUpdateMinVersion"));
        // Sorting makes the check independent of property order, while a missing or additional
        // envelope key still fails it.
        Assert.Equal(["code", "data", "msg", "success"], reply.Json!.AsObject().Select(p => p.Key).Order());
    }

    /// <summary>Configured game ids (none: the defaults) and the ids the key endpoint then publishes.</summary>
    public static TheoryData<string?, long[]> PublishedGameIds => new()
    {
        { null, [1011, 1012, 1013] },
        { "2001", [2001] },
    };

    [Theory]
    [MemberData(nameof(PublishedGameIds))]
    public async Task The_registration_key_and_game_ids_are_published_without_a_token_and_register_a_shipped_client(string? configured, long[] published)
    {
        // The `:0` suffix addresses the first element of a configured list. The second case
        // expects 2001 alone, so a configured list replaces the three defaults instead of adding
        // to them.
        await using var server = await TestServer.StartAsync(configured is null ? null : new() { ["Game:GameIds:0"] = configured });
        var data = (await server.GetAsync("sys:registrationKey")).Ok();
        Assert.Equal(server.Server.RsaPublicKeyXml, data.Text("publicKey"));
        Assert.DoesNotContain("<D>", data.Text("publicKey"));
        Assert.Equal(published, data["gameIds"]!.AsArray().Select(g => g!.GetValue<long>()));

        // A client that knows only the server's root registers with what it read, under each published id.
        using var rsa = System.Security.Cryptography.RSA.Create();
        rsa.FromXmlString(data.Text("publicKey"));
        foreach (var gid in published)
        {
            // The game id travels in clear beside the cipher, and PKCS#1 v1.5 is the padding the
            // server must accept here.
            var cipher = Convert.ToBase64String(rsa.Encrypt("{\"countryCode\":\"DE\",\"timezone\":\"+01:00\"}"u8.ToArray(), System.Security.Cryptography.RSAEncryptionPadding.Pkcs1));
            (await server.PostAsync("wallet:register", null, ("gid", gid.ToString()), ("data", cipher))).Ok();
        }
    }

    [Fact]
    public async Task Restart_on_the_same_folder_keeps_the_registration_key_and_it_is_owner_only()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zembo-server-test-" + Guid.NewGuid().ToString("N"));
        string first;
        // The block disposes the first server before the second one opens the same folder.
        await using (var server = await EmbeddedGameServer.StartAsync(folder))
            first = server.RsaPublicKeyXml;
        await using (var again = await EmbeddedGameServer.StartAsync(folder))
            Assert.Equal(first, again.RsaPublicKeyXml);
        // GetUnixFileMode is not supported on Windows, so the permission check runs on other
        // systems only.
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(Path.Combine(folder, Security.RegistrationKey.FileName));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("server:nothing")]
    // Keys are case-sensitive: another spelling of a real key is no endpoint.
    [InlineData("SERVER:STATUS")]
    [InlineData("Server:status")]
    [InlineData("trading/Orders:my")]
    public async Task Unknown_endpoint_and_wrong_method_are_refused_with_an_envelope(string key)
    {
        await using var server = await TestServer.StartAsync();
        var unknown = await server.GetAsync(key);
        Assert.Equal(404, unknown.Status);
        Assert.False(unknown.Success);
        Assert.Equal("SD011", unknown.Code);

        // This key exists but answers GET, so a POST gets SD010, distinct from the SD011 of a key
        // that matches nothing.
        var wrongMethod = await server.PostAsync("server:status");
        wrongMethod.Refused("SD010");
    }
}
