using System.Collections.Concurrent;
using Zembo.GameServer.Tests.Support;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests.Abuse;

/// <summary>
/// The breakers over all clients are a switch an attacker can flip, so they are only ever taken by what known
/// players do not do: a flood of new accounts, wrong words, wrong codes and codes to strangers' addresses from
/// hundreds of addresses trips every one of them, and known players go on logging in and playing throughout.
/// </summary>
public class FloodTests
{
    private const int FloodAddresses = 400;
    private const int KnownPlayers = 12;

    private static readonly Dictionary<string, string?> LowBreakers = new()
    {
        ["Limits:Accounts:PerClient"] = "10", ["Limits:Accounts:Global"] = "20", ["Limits:Accounts:WindowSeconds"] = "3600",
        ["Limits:Login:PerClient"] = "30", ["Limits:Login:Global"] = "20", ["Limits:Login:WindowSeconds"] = "3600",
        ["Limits:Mail:PerClient"] = "20", ["Limits:Mail:Global"] = "5", ["Limits:Mail:WindowSeconds"] = "3600",
    };

    [Fact]
    public async Task Known_players_log_in_and_play_through_a_flood_that_trips_every_breaker()
    {
        await using var server = await TestServer.StartAsync(LowBreakers);
        var known = await Attackers.AccountsAsync(server, KnownPlayers);
        var emails = new Dictionary<long, string>();
        foreach (var player in known.Take(KnownPlayers / 2))
        {
            emails[player.UserId] = $"known{player.UserId}@example.com";
            await server.Service<Storage.Database>().InTransactionAsync(async tx =>
            {
                await Economy.AccountService.BindEmailAsync(tx, player.UserId, emails[player.UserId]);
                return 0;
            });
        }
        var attackers = await Attackers.AccountsAsync(server, 20);
        var refusedByBreaker = new ConcurrentDictionary<string, int>();

        var flood = Attackers.FromEachAsync(Attackers.Addresses(40, FloodAddresses), async (client, i) =>
        {
            var calls = new (string Key, string Method, string? Token, (string, string)[] Fields)[]
            {
                ("wallet:register", "POST", null, [("gid", server.Server.GameId), ("data", "bm90IGEgY2lwaGVyIHRleHQ=")]),
                ("wallet:login", "POST", null, [("mnemonic", "twelve words that are not any mnemonic at all " + i)]),
                ("wallet:login", "POST", null, [("mnemonic", Wallets.WalletKeys.NewMnemonic())]),
                ("user:emailLogin", "POST", null, [("email", $"known{known[i % KnownPlayers].UserId}@example.com"), ("code", $"{i:D6}")]),
                ("user:sendVerifyCode", "GET", attackers[i % attackers.Count].Token, [("email", $"stranger{i}@example.com"), ("type", "BindEmail")]),
            };
            foreach (var call in calls)
            {
                var reply = await server.CallFromAsync(client, call.Key, call.Method, call.Token, call.Fields);
                Assert.False(reply.Success && call.Key != "wallet:login" && call.Key != "user:sendVerifyCode", $"{call.Key}: {reply}");
                if (reply.Code == "SD005") refusedByBreaker.AddOrUpdate(call.Key, 1, (_, n) => n + 1);
            }
        });
        // Known players from addresses of their own, during the flood and once more after it, when every breaker is spent.
        var failures = new ConcurrentBag<string>();
        async Task PlayAsync()
        {
            await Attackers.FromEachAsync(Attackers.Addresses(60, KnownPlayers), async (client, i) =>
            {
                var player = known[i];
                var login = await server.CallFromAsync(client, "wallet:login", "POST", null, ("mnemonic", player.Words));
                if (!login.Success) { failures.Add("wallet:login " + login); return; }
                var token = login.Data!.Text("token");
                foreach (var key in new[] { "assets:balance", "game:stamina", "user:profile", "nfts:myZembos", "wallet:exportKey" })
                {
                    var reply = await server.CallFromAsync(client, key, "GET", token);
                    if (!reply.Success) failures.Add(key + " " + reply);
                }
            });
        }
        await Task.WhenAll(flood, PlayAsync());
        await PlayAsync();
        // A known player's own login code goes out and logs in, breakers spent or not.
        foreach (var (userId, email) in emails)
        {
            var player = known.Single(p => p.UserId == userId);
            var sent = await server.GetAsync("user:sendVerifyCode", player.Token, ("email", email), ("type", "EmailLogin"));
            if (!sent.Success) { failures.Add("user:sendVerifyCode " + sent); continue; }
            var login = await server.PostAsync("user:emailLogin", null, ("email", email), ("code", MailOutbox.LastCodeFor(server.DataFolder, email)!));
            if (!login.Success) failures.Add("user:emailLogin " + login);
        }

        Assert.Empty(failures);
        Assert.All(new[] { "wallet:register", "wallet:login", "user:emailLogin", "user:sendVerifyCode" },
            key => Assert.True(refusedByBreaker.GetValueOrDefault(key) > 0, $"the flood never tripped the breaker of {key}"));
    }
}
