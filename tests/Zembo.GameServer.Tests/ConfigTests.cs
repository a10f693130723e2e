/*
 * Starts servers with chosen settings and checks through HTTP replies what those settings change.
 * One test counts how often the option objects are built while a round of calls repeats. Others
 * follow picture links from "sys:resourcesUrls" to the files, try near-miss picture names, and
 * check which base address the links carry. The last one configures a server through an
 * environment variable, which belongs to the whole process and so is cleared in a finally block.
 */
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class ConfigTests
{
    [Fact]
    public async Task Settings_are_read_from_configuration_once_not_on_every_call()
    {
        var reads = 0;
        // Adds one more configure step for T, which the options system runs each time it builds a
        // T under the default name. The shared counter therefore rises once per build of any of
        // the four option types. Interlocked keeps the count right if concurrent requests trigger
        // builds.
        void Count<T>(IServiceCollection services) where T : class =>
            services.AddSingleton<IConfigureOptions<T>>(new ConfigureNamedOptions<T>(Options.DefaultName, _ => Interlocked.Increment(ref reads)));
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "0" }, services: s =>
        {
            Count<GameOptions>(s);
            Count<EconomyOptions>(s);
            Count<MailOptions>(s);
            Count<SecurityOptions>(s);
        });
        var player = await server.RegisterAsync();
        async Task RoundAsync()
        {
            (await server.GetAsync("server:status")).Ok();
            // Stamina runs out after ten levels; a refusal reads the settings all the same.
            _ = await server.PostAsync("game:earnedCalculation", player.Token);
            (await server.GetAsync("tasks:list", player.Token)).Ok();
            (await server.GetAsync("assets:exchangeRate", player.Token, ("from", "ZUQ"), ("to", "USDC"))).Ok();
            (await server.GetAsync("withdraw:queryFee", player.Token, ("asset", "USDC"), ("amount", "1"))).Ok();
            (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok();
        }
        await RoundAsync();
        // Options may be built lazily on first use, so the first round sets the baseline. The ten
        // rounds after it make the same calls and must add nothing, even though the player's
        // stamina runs out on the way.
        var afterFirst = reads;
        for (var i = 0; i < 10; i++) await RoundAsync();
        Assert.Equal(afterFirst, reads);
    }

    [Fact]
    public async Task Resources_point_at_this_servers_pictures_and_vpn_texts_come_by_key()
    {
        await using var server = await TestServer.StartAsync(new() { ["Game:VpnConfig:main"] = "ss://example" });
        var player = await server.RegisterAsync();
        var images = (await server.GetAsync("sys:resourcesUrls", player.Token)).Ok()["images"]!;
        Assert.StartsWith(new Uri(server.Server.RootUrl).GetLeftPart(UriPartial.Authority) + "/images/", images.Text("zembo"));
        Assert.Equal("ss://example", (await server.GetAsync("game:vpnConfig", player.Token, ("key", "main"))).Ok().GetValue<string>());

        var avatar = (await server.GetAsync("user:profile", player.Token)).Ok().Text("avatar");
        // Joins the link and the profile's avatar name as a client would, so the two replies are
        // proved to fit together and lead to a served file.
        using var png = await server.Http.GetAsync(images.Text("zembo") + "/" + avatar);
        Assert.True(png.IsSuccessStatusCode);
        using var missing = await server.Http.GetAsync(images.Text("zembo") + "/zembo_99.png");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>Picture paths with whether they are served: only the exact names the server hands out.</summary>
    public static TheoryData<string, bool> PictureNames => new()
    {
        { "zembo/zembo_0.png", true }, { "zembo/zembo_7.png", true }, { "zembo/avatar_1.png", true }, { "zembo/avatar_8.png", true },
        { "props/stamina.png", true }, { "props/health.png", true },
        { "zembo/zembo_01.png", false }, { "zembo/zembo_+1.png", false }, { "zembo/zembo_%201.png", false }, { "zembo/zembo_1%20.png", false },
        { "zembo/avatar_008.png", false }, { "zembo/avatar_+8.png", false }, { "zembo/zembo_1.PNG", false }, { "zembo/zembo_-0.png", false },
        { "props/zembo_1.png", false }, { "zembo/stamina.png", false }, { "zembo/zembo_8.png", false }, { "zembo/avatar_0.png", false },
    };

    /// <summary>
    /// Many refused names are ones a lenient number parse would accept: "01", "+1", " 1" and "1 "
    /// all parse as 1, and "-0" as 0. Others have the wrong folder, the wrong case, or a number
    /// next to the served ones, such as zembo_8 and avatar_0.
    /// </summary>
    [Theory]
    [MemberData(nameof(PictureNames))]
    public async Task Pictures_are_served_under_their_own_names_only(string path, bool served)
    {
        await using var server = await TestServer.StartAsync();
        using var reply = await server.Http.GetAsync(new Uri(server.Server.RootUrl).GetLeftPart(UriPartial.Authority) + "/images/" + path);
        Assert.Equal(served ? System.Net.HttpStatusCode.OK : System.Net.HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://cdn.example/zembo/")]
    public async Task Resource_links_come_from_the_configured_base_or_the_listening_address_never_the_host_header(string publicBase)
    {
        await using var server = await TestServer.StartAsync(new() { ["Game:PublicBaseUrl"] = publicBase });
        var player = await server.RegisterAsync();
        // Built by hand because the test must set its own Host header, one that matches neither
        // the listening address nor the configured base.
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Server.RootUrl + "sys:resourcesUrls");
        request.Headers.TryAddWithoutValidation("authorization", player.Token);
        request.Headers.Host = "attacker.example:8443";
        var images = (await server.SendAsync(request)).Ok()["images"]!;
        var expected = publicBase.Length > 0 ? publicBase.TrimEnd('/') : new Uri(server.Server.RootUrl).GetLeftPart(UriPartial.Authority);
        Assert.Equal(expected + "/images/zembo", images.Text("zembo"));
        Assert.Equal(expected + "/images/props", images.Text("props"));
    }

    [Fact]
    public async Task Environment_variables_with_the_ZEMBO_prefix_configure_the_server()
    {
        // .NET configuration reads a double underscore as the section separator, so with the
        // prefix removed this is Game:ForceUpdateMinVersion. It must be set before the server
        // starts and loads its configuration.
        Environment.SetEnvironmentVariable("ZEMBO_Game__ForceUpdateMinVersion", "42");
        try
        {
            await using var server = await TestServer.StartAsync();
            Assert.Equal(42, (await server.GetAsync("server:status")).Ok().Long("forceUpdateMinVersion"));
        }
        finally
        {
            // Setting null deletes the variable, also when an assertion failed, so servers started
            // later in this process do not pick up 42.
            Environment.SetEnvironmentVariable("ZEMBO_Game__ForceUpdateMinVersion", null);
        }
    }
}
