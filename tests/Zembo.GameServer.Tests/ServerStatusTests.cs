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
        Assert.DoesNotContain("<D>", server.Server.RsaPublicKeyXml);
        Assert.Equal("1011", server.Server.GameId);

        var reply = await server.GetAsync("server:status");
        var data = reply.Ok();
        Assert.Equal("0", reply.Code);
        Assert.Equal("stop", data.Text("status"));
        Assert.Equal(7, data.Long("forceUpdateMinVersion"));
        Assert.Equal(["code", "data", "msg", "success"], reply.Json!.AsObject().Select(p => p.Key).Order());
    }

    [Fact]
    public async Task Restart_on_the_same_folder_keeps_the_registration_key_and_it_is_owner_only()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zembo-server-test-" + Guid.NewGuid().ToString("N"));
        string first;
        await using (var server = await EmbeddedGameServer.StartAsync(folder))
            first = server.RsaPublicKeyXml;
        await using (var again = await EmbeddedGameServer.StartAsync(folder))
            Assert.Equal(first, again.RsaPublicKeyXml);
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

        var wrongMethod = await server.PostAsync("server:status");
        wrongMethod.Refused("SD010");
    }
}
