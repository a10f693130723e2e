using Zembo.GameServer.Tests.Support;
using Zembo.Testing.GameServer;

namespace Zembo.GameServer.Tests;

/// <summary>Sessions end: log-out revokes the token, refreshing stops at the login's lifetime, and only a login with the words may export the key.</summary>
public class SessionTests
{
    private static string LastCode(TestServer server, string email) =>
        MailOutbox.LastCodeFor(server.DataFolder, email) ?? throw new InvalidOperationException($"no code was mailed to {email}");

    [Fact]
    public async Task Logout_revokes_only_the_calling_token()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var second = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");

        (await server.PostAsync("user:logout", player.Token)).Ok();

        (await server.GetAsync("user:profile", player.Token)).Refused("SD002");
        (await server.PostAsync("wallet:refreshToken", player.Token)).Refused("SD002");
        (await server.PostAsync("user:logout", player.Token)).Refused("SD002");
        (await server.GetAsync("user:profile", second)).Ok();
    }

    public static TheoryData<string?, long, int> Lifetimes => new()
    {
        // configured lifetime in seconds (null: the default of 30 days), seconds between refreshes, refreshes that succeed
        { null, 6 * 86_400, 4 },
        { "3600", 1000, 3 },
        { "86400", 40_000, 2 },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public async Task Refreshing_keeps_a_session_only_for_its_lifetime_from_the_login(string? lifetime, long stepSeconds, int refreshes)
    {
        await using var server = await TestServer.StartAsync(lifetime is null ? null : new() { ["Security:SessionLifetimeSeconds"] = lifetime });
        var player = await server.RegisterAsync();
        var lifetimeMs = (lifetime is null ? 30 * 86_400L : long.Parse(lifetime)) * 1000;
        var token = player.Token;
        for (var i = 0; i < refreshes; i++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(stepSeconds));
            var data = (await server.PostAsync("wallet:refreshToken", token)).Ok();
            // A refreshed token lives no longer than the session: its expiry is cut at the login's lifetime.
            Assert.True(data.Long("refreshTime") + data.Long("expiresIn") * 1000 <= data.Long("loginTime") + lifetimeMs, data.ToJsonString());
            token = data.Text("token");
        }
        server.Clock.Advance(TimeSpan.FromSeconds(stepSeconds));
        (await server.PostAsync("wallet:refreshToken", token)).Refused("SD002");
        (await server.GetAsync("user:profile", token)).Refused("SD002");
    }

    public static TheoryData<string, bool> Openings => new()
    {
        { "register", true },
        { "login", true },
        { "create", true },
        { "login, refresh", true },
        { "e-mail", false },
        { "e-mail, refresh", false },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public async Task Only_sessions_opened_with_the_words_may_export_the_key(string opening, bool exports)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        const string email = "owner@example.com";
        (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", email), ("type", "BindEmail"))).Ok();
        (await server.PostAsync("user:bindEmail", player.Token, ("email", email), ("code", LastCode(server, email)))).Ok();
        server.Clock.Advance(TimeSpan.FromMinutes(2));

        async Task<string> EmailLoginAsync()
        {
            (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", email), ("type", "EmailLogin"))).Ok();
            return (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", LastCode(server, email)))).Ok().Text("token");
        }

        var token = opening.Split(", ")[0] switch
        {
            "register" => player.Token,
            "login" => (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token"),
            "create" => (await server.PostAsync("wallet:create", player.Token)).Ok().Text("token"),
            _ => await EmailLoginAsync(),
        };
        if (opening.EndsWith(", refresh")) token = (await server.PostAsync("wallet:refreshToken", token)).Ok().Text("token");

        var export = await server.GetAsync("wallet:exportKey", token);
        if (exports) Assert.StartsWith("0x", export.Ok().GetValue<string>());
        else
        {
            export.Refused("SD004");
            // The session itself still works for everything else.
            (await server.GetAsync("user:profile", token)).Ok();
        }
    }
}
