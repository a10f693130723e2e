/*
 * Checks whose address the login limit counts when a request carries X-Forwarded-For. Each case
 * starts its own server with room for two logins per client in an hour, so counts neither carry
 * over between cases nor run out during one. The mnemonic sent is refused in any case: SD001 shows
 * that a login got past the limit, SD005 that the limit stopped it.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Abuse;

/// <summary>Behind a configured reverse proxy the limits count the client it names; anyone else's X-Forwarded-For is ignored.</summary>
public class ProxyTests
{
    private static async Task<Reply> LoginThroughAsync(TestServer server, HttpClient client, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Server.RootUrl + "wallet:login")
        {
            Content = new FormUrlEncodedContent([new("mnemonic", "not a mnemonic")]),
        };
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        return await server.SendAsync(request, client);
    }

    private static Task<TestServer> StartBehindAsync(string proxies) => TestServer.StartAsync(new()
    {
        ["Network:KnownProxies:0"] = proxies, ["Limits:Login:PerClient"] = "2", ["Limits:Login:WindowSeconds"] = "3600",
    });

    [Theory]
    [InlineData("127.0.0.5")]
    [InlineData("127.0.0.0/29")]
    public async Task A_known_proxy_has_each_client_it_forwards_counted_on_its_own(string proxies)
    {
        await using var server = await StartBehindAsync(proxies);
        using var proxy = TestServer.ClientFrom("127.0.0.5");
        (await LoginThroughAsync(server, proxy, "203.0.113.1")).Refused("SD001");
        (await LoginThroughAsync(server, proxy, "203.0.113.1")).Refused("SD001");
        (await LoginThroughAsync(server, proxy, "203.0.113.1")).Refused("SD005");
        // Another player behind the same proxy, and the nearest untrusted hop of a chain, are clients of their own.
        (await LoginThroughAsync(server, proxy, "203.0.113.2")).Refused("SD001");
        (await LoginThroughAsync(server, proxy, "203.0.113.1, 198.51.100.7")).Refused("SD001");
    }

    [Fact]
    public async Task A_caller_that_is_no_known_proxy_is_counted_by_its_own_address_whatever_it_forwards()
    {
        await using var server = await StartBehindAsync("127.0.0.5");
        // One address outside the configured proxy. Its changing headers must all fall on one
        // count, even the last, which names the proxy itself.
        using var stranger = TestServer.ClientFrom("127.0.0.6");
        (await LoginThroughAsync(server, stranger, "198.51.100.1")).Refused("SD001");
        (await LoginThroughAsync(server, stranger, "198.51.100.2")).Refused("SD001");
        (await LoginThroughAsync(server, stranger, "198.51.100.3")).Refused("SD005");
        (await LoginThroughAsync(server, stranger, "127.0.0.5")).Refused("SD005");
    }

    [Fact]
    public async Task Without_known_proxies_no_forwarded_header_is_believed()
    {
        await using var server = await TestServer.StartAsync(new() { ["Limits:Login:PerClient"] = "2", ["Limits:Login:WindowSeconds"] = "3600" });
        // Two different forwarded addresses use up the limit, so the third is refused only if all
        // of them count as one caller.
        for (var i = 0; i < 2; i++) (await LoginThroughAsync(server, server.Http, $"198.51.100.{i}")).Refused("SD001");
        (await LoginThroughAsync(server, server.Http, "198.51.100.9")).Refused("SD005");
    }
}
