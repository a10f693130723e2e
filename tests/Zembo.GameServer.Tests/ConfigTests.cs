using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class ConfigTests
{
    [Fact]
    public async Task Resources_point_at_this_servers_pictures_and_vpn_texts_come_by_key()
    {
        await using var server = await TestServer.StartAsync(new() { ["Game:VpnConfig:main"] = "ss://example" });
        var player = await server.RegisterAsync();
        var images = (await server.GetAsync("sys:resourcesUrls", player.Token)).Ok()["images"]!;
        Assert.StartsWith(new Uri(server.Server.RootUrl).GetLeftPart(UriPartial.Authority) + "/images/", images.Text("zembo"));
        Assert.Equal("ss://example", (await server.GetAsync("game:vpnConfig", player.Token, ("key", "main"))).Ok().GetValue<string>());

        var avatar = (await server.GetAsync("user:profile", player.Token)).Ok().Text("avatar");
        using var png = await server.Http.GetAsync(images.Text("zembo") + "/" + avatar);
        Assert.True(png.IsSuccessStatusCode);
        using var missing = await server.Http.GetAsync(images.Text("zembo") + "/zembo_99.png");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task Environment_variables_with_the_ZEMBO_prefix_configure_the_server()
    {
        Environment.SetEnvironmentVariable("ZEMBO_Game__ForceUpdateMinVersion", "42");
        try
        {
            await using var server = await TestServer.StartAsync();
            Assert.Equal(42, (await server.GetAsync("server:status")).Ok().Long("forceUpdateMinVersion"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZEMBO_Game__ForceUpdateMinVersion", null);
        }
    }
}
