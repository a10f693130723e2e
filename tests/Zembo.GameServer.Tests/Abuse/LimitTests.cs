/*
 * Checks the server's call limits by turning one of them down in the settings of a fresh test
 * server and calling until SD005, the refusal for a spent limit, comes back. The rows of Limited
 * name the calls, their groups and their fields, and the tests per client and over all clients
 * draw on them. Clients are told apart by the loopback address they call from, accounts by their
 * token. The remaining tests cover the edges: misspelt keys, logins that open an account, the key
 * a remote address is counted under, and calls that belong to no group.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Abuse;

/// <summary>Calls an attacker would repeat are limited per client address, per account and by a breaker over all clients, and a refusal is an envelope.</summary>
public class LimitTests
{
    /// <summary>
    /// Permits given to the limit under test. Calls 0 to 2 must pass it, and the call numbered
    /// Allowed, the fourth, is the first over it.
    /// </summary>
    private const int Allowed = 3;

    /// <summary>Every limited call, the group it is counted in, and fields that reach its handler.</summary>
    public static TheoryData<string, string, string, string[]> Limited => new()
    {
        { "Accounts", "wallet:register", "POST", ["gid", "1011", "data", "bm90IGEgY2lwaGVyIHRleHQ="] },
        { "Accounts", "wallet:create", "POST", [] },
        { "Login", "wallet:login", "POST", ["mnemonic", "not a mnemonic"] },
        { "Login", "wallet:exportKey", "GET", [] },
        { "Login", "user:emailLogin", "POST", ["email", "owner@example.com", "code", "000000"] },
        { "Login", "user:bindEmail", "POST", ["email", "owner@example.com", "code", "000000"] },
        { "Mail", "user:sendVerifyCode", "GET", ["email", "{n}@example.com", "type", "BindEmail"] },
    };

    private static (string, string)[] Fields(string[] flat, int n) =>
        Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1].Replace("{n}", $"a{n}"))).ToArray();

    /// <summary>A player to call with; for the account group opened past the calls under test, so it takes none of their permits.</summary>
    private static async Task<Player> PlayerAsync(TestServer server, string group)
    {
        if (group != "Accounts") return await server.RegisterAsync();
        var opened = await server.Service<Economy.AccountService>().CreateAsync(1011, "DE", "+01:00", registration: null, CancellationToken.None);
        return new Player(opened.Session.Token, opened.User.Id, opened.Words, opened.Address);
    }

    [Theory]
    [MemberData(nameof(Limited))]
    public async Task One_client_address_is_refused_past_its_limit_while_another_goes_on(string group, string key, string method, string[] fields)
    {
        // The window lasts an hour, far longer than the test runs, so no permit comes back between
        // the calls.
        await using var server = await TestServer.StartAsync(new() { [$"Limits:{group}:PerClient"] = $"{Allowed}", [$"Limits:{group}:WindowSeconds"] = "3600" });
        var player = await PlayerAsync(server, group);
        using var other = TestServer.ClientFrom("127.0.0.2");

        // Any answer but SD005 will do here. A call with bad words or a wrong code is refused for
        // its content, yet it still uses up a permit.
        for (var i = 0; i < Allowed; i++)
            Assert.NotEqual("SD005", (await server.CallFromAsync(server.Http, key, method, player.Token, Fields(fields, i))).Code);
        (await server.CallFromAsync(server.Http, key, method, player.Token, Fields(fields, Allowed))).Refused("SD005");
        // The same token passes from the other address, so the refusal above was tied to the
        // address and not to the account.
        Assert.NotEqual("SD005", (await server.CallFromAsync(other, key, method, player.Token, Fields(fields, Allowed + 1))).Code);
    }

    [Theory]
    [InlineData("Accounts", "wallet:register")]
    [InlineData("Login", "wallet:login")]
    [InlineData("Mail", "user:sendVerifyCode")]
    public async Task Failed_and_new_account_calls_of_all_clients_together_trip_the_breaker(string group, string key)
    {
        await using var server = await TestServer.StartAsync(new() { [$"Limits:{group}:Global"] = $"{Allowed}", [$"Limits:{group}:WindowSeconds"] = "3600" });
        var player = await PlayerAsync(server, group);
        // Takes the method and fields from the matching row of Limited. Single throws if the key
        // is missing from the table or listed twice.
        var (method, fields) = Limited.Select(row => ((string)row[1], (string)row[2], (string[])row[3])).Where(r => r.Item1 == key).Select(r => (r.Item2, r.Item3)).Single();
        var clients = Enumerable.Range(2, Allowed + 1).Select(i => TestServer.ClientFrom($"127.0.0.{i}")).ToList();
        try
        {
            for (var i = 0; i < Allowed; i++)
                Assert.NotEqual("SD005", (await server.CallFromAsync(clients[i], key, method, player.Token, Fields(fields, i))).Code);
            var refused = await server.CallFromAsync(clients[Allowed], key, method, player.Token, Fields(fields, Allowed));
            refused.Refused("SD005");
            // The message must also tell the caller how long to wait.
            Assert.Matches("try again in [0-9]+ seconds", refused.Msg);
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    [Fact]
    public async Task One_account_is_refused_past_its_limit_from_any_address_while_another_goes_on()
    {
        await using var server = await TestServer.StartAsync(new() { ["Limits:Login:PerAccount"] = "2", ["Limits:Login:WindowSeconds"] = "3600" });
        var player = await server.RegisterAsync();
        var other = await server.RegisterAsync();
        // Each of the player's three calls comes from a different address, so only a count kept by
        // account can refuse the third. The other account then succeeds from that same third
        // address, which shows that the address itself is not blocked.
        var clients = Enumerable.Range(2, 3).Select(i => TestServer.ClientFrom($"127.0.0.{i}")).ToList();
        try
        {
            (await server.CallFromAsync(clients[0], "wallet:exportKey", "GET", player.Token)).Ok();
            (await server.CallFromAsync(clients[1], "wallet:exportKey", "GET", player.Token)).Ok();
            (await server.CallFromAsync(clients[2], "wallet:exportKey", "GET", player.Token)).Refused("SD005");
            (await server.CallFromAsync(clients[2], "wallet:exportKey", "GET", other.Token)).Ok();
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    [Fact]
    public async Task Another_spelling_of_a_limited_key_is_unknown_and_costs_no_permit()
    {
        await using var server = await TestServer.StartAsync(new() { ["Limits:Login:PerClient"] = "1", ["Limits:Login:WindowSeconds"] = "3600" });
        // The limit is a single permit. If one of these spellings used it, the first correctly
        // spelt call below would get SD005 instead of SD001.
        foreach (var key in new[] { "WALLET:LOGIN", "Wallet:Login", "wallet:LOGIN" })
        {
            var reply = await server.PostAsync(key, null, ("mnemonic", "not a mnemonic"));
            Assert.Equal(404, reply.Status);
            Assert.Equal("SD011", reply.Code);
        }
        (await server.PostAsync("wallet:login", null, ("mnemonic", "not a mnemonic"))).Refused("SD001");
        (await server.PostAsync("wallet:login", null, ("mnemonic", "not a mnemonic"))).Refused("SD005");
    }

    [Fact]
    public async Task A_first_login_with_new_words_counts_as_opening_an_account()
    {
        // Both permits go to the two logins with new words. The register call further down is
        // refused as well, because opening an account by either route draws on the same count.
        await using var server = await TestServer.StartAsync(new() { ["Limits:Accounts:PerClient"] = "2", ["Limits:Accounts:WindowSeconds"] = "3600" });
        var words = Wallets.WalletKeys.NewMnemonic();
        (await server.PostAsync("wallet:login", null, ("mnemonic", words))).Ok();
        (await server.PostAsync("wallet:login", null, ("mnemonic", Wallets.WalletKeys.NewMnemonic()))).Ok();
        // Taken after the permits are spent and compared after the two refusals, to show that a
        // refused call leaves nothing behind, such as a half-opened account.
        var before = await Snapshot.TakeAsync(server);

        (await server.PostAsync("wallet:login", null, ("mnemonic", Wallets.WalletKeys.NewMnemonic()))).Refused("SD005");
        (await server.PostAsync("wallet:register", null, ("gid", server.Server.GameId), ("data", server.Encrypt("{}")))).Refused("SD005");
        Assert.Equal(before, await Snapshot.TakeAsync(server));
        // Known words open nothing, so they still log in.
        (await server.PostAsync("wallet:login", null, ("mnemonic", words))).Ok();
    }

    /// <summary>Remote addresses and the client they count as: IPv4 as it is, IPv6 by its /64, which one subscriber usually holds.</summary>
    [Theory]
    [InlineData("203.0.113.5", "203.0.113.5")]
    [InlineData("::ffff:203.0.113.5", "203.0.113.5")]
    [InlineData("2001:db8:1:2:aaaa::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:bbbb:cccc:dddd:eeee", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData(null, "unknown")]
    public void Clients_are_counted_by_address_and_ipv6_by_network(string? remote, string client)
    {
        var http = new Microsoft.AspNetCore.Http.DefaultHttpContext();
        http.Connection.RemoteIpAddress = remote is null ? null : System.Net.IPAddress.Parse(remote);
        Assert.Equal(client, Security.AbuseLimits.ClientKey(http));
    }

    [Fact]
    public async Task Calls_outside_the_groups_are_never_limited()
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["Limits:Accounts:Global"] = "1", ["Limits:Login:Global"] = "1", ["Limits:Mail:Global"] = "1",
        });
        var player = await server.RegisterAsync();
        // Twenty rounds make forty calls, far past breakers set to one, so Ok would fail if either
        // call were counted in one of these groups. One call goes without a token and the other
        // with one, which covers both kinds of caller.
        for (var i = 0; i < 20; i++)
        {
            (await server.GetAsync("server:status")).Ok();
            (await server.GetAsync("assets:balance", player.Token)).Ok();
        }
    }
}
