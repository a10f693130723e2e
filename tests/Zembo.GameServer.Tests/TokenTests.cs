/*
 * Checks how calls treat the token and the HTTP method, running over the key lists in ApiKeys. The
 * theory gets one case, with its own server, per key and method that needs a token; the other test
 * walks the whole list on one server.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class TokenTests
{
    public static TheoryData<string, string> TokenEndpoints => ApiKeys.WithToken();

    [Theory]
    [MemberData(nameof(TokenEndpoints))]
    public async Task Calls_marked_token_refuse_missing_unknown_and_expired_tokens(string key, string method)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();

        (await server.CallAsync(key, method, null)).Refused("SD002");
        (await server.CallAsync(key, method, "")).Refused("SD002");
        (await server.CallAsync(key, method, "not-a-token")).Refused("SD002");
        (await server.CallAsync(key, method, "Bearer " + player.Token)).Refused("SD002");
        (await server.CallAsync(key, method, new string('x', 5000))).Refused("SD002");

        // The same token is now sent exactly as issued, so its age is what gets it refused.
        server.Clock.Advance(TimeSpan.FromDays(8));
        (await server.CallAsync(key, method, player.Token)).Refused("SD002");
    }

    [Fact]
    public async Task A_live_token_passes_and_the_wrong_method_is_refused_everywhere()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        foreach (var (key, method, _) in ApiKeys.All)
        {
            // The token is live, so SD010 must come from the swapped method.
            var wrong = await server.CallAsync(key, method == "GET" ? "POST" : "GET", player.Token);
            wrong.Refused("SD010");
        }
        (await server.GetAsync("nfts:myZembos", player.Token)).Ok();
    }
}
