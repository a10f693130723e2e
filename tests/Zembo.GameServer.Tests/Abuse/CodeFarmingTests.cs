using System.Collections.Concurrent;
using Zembo.GameServer.Tests.Support;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests.Abuse;

/// <summary>
/// E-mail codes against an attacker with hundreds of client addresses: what one address may be sent and guessed
/// is counted per address, whoever asks and whoever guesses, so more addresses buy the attacker nothing.
/// </summary>
public class CodeFarmingTests
{
    private const int Requesters = 300;
    private const int Guessers = 2000;
    private const int GuessesEach = 5;

    private static async Task<Player> OwnerOfAsync(TestServer server, string email)
    {
        var owner = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "BindEmail"))).Ok();
        (await server.PostAsync("user:bindEmail", owner.Token, ("email", email), ("code", MailOutbox.LastCodeFor(server.DataFolder, email)!))).Ok();
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        return owner;
    }

    [Fact]
    public async Task Hundreds_of_addresses_take_no_account_within_ten_thousand_guesses()
    {
        await using var server = await TestServer.StartAsync();
        const string email = "victim@example.com";
        var owner = await OwnerOfAsync(server, email);
        var attackers = await Attackers.AccountsAsync(server, Requesters);

        // Every attacker asks for codes to the victim's address, from an address of its own, round after round.
        var issued = 0;
        for (var round = 0; round < 5; round++)
        {
            await Attackers.FromEachAsync(Attackers.Addresses(20, Requesters), async (client, i) =>
            {
                foreach (var type in new[] { "EmailLogin", "BindEmail" })
                    if ((await server.CallFromAsync(client, "user:sendVerifyCode", "GET", attackers[i].Token, ("email", email), ("type", type))).Success)
                        Interlocked.Increment(ref issued);
            });
            server.Clock.Advance(TimeSpan.FromSeconds(61));
        }
        // The owner is logging in meanwhile, so there is a live code to find.
        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "EmailLogin"))).Ok();
        var ownersCode = MailOutbox.LastCodeFor(server.DataFolder, email)!;

        // Fresh addresses guess five times each, never the same code twice. The owner's own code is left out of the
        // guesses, so a one-in-200,000 lucky hit cannot make the case flaky: what counts is that no code of the
        // attackers' is there to be found and that the guesses end the owner's.
        var codes = new ConcurrentQueue<string>(Enumerable.Range(0, 1_000_000).OrderBy(_ => Random.Shared.Next()).Take(Guessers * GuessesEach + 1)
            .Select(n => n.ToString("D6")).Where(c => c != ownersCode).Take(Guessers * GuessesEach));
        var taken = new ConcurrentBag<long>();
        var answers = new ConcurrentDictionary<string, int>();
        await Attackers.FromEachAsync(Attackers.Addresses(30, Guessers), async (client, _) =>
        {
            for (var g = 0; g < GuessesEach && codes.TryDequeue(out var guess); g++)
            {
                var reply = await server.CallFromAsync(client, "user:emailLogin", "POST", null, ("email", email), ("code", guess));
                if (reply.Success) taken.Add(reply.Data!.Long("userId"));
                answers.AddOrUpdate($"{reply.Status} {reply.Code}", 1, (_, n) => n + 1);
            }
        });

        Assert.Empty(taken);
        Assert.Equal(Guessers * GuessesEach, answers.Values.Sum());
        Assert.Equal([$"200 SD001"], answers.Keys);
        Assert.Equal(0, issued);
        // The guesses ended the owner's code; the owner asks for another and is in.
        (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", ownersCode))).Refused("SD001");
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "EmailLogin"))).Ok();
        var login = (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", MailOutbox.LastCodeFor(server.DataFolder, email)!))).Ok();
        Assert.Equal(owner.UserId, login.Long("userId"));
    }

    [Fact]
    public async Task Hundreds_of_askers_get_an_unbound_address_no_more_codes_than_one_would()
    {
        await using var server = await TestServer.StartAsync();
        const string email = "nobody-yet@example.com";
        var attackers = await Attackers.AccountsAsync(server, Requesters);
        for (var round = 0; round < 8; round++)
        {
            await Attackers.FromEachAsync(Attackers.Addresses(20, Requesters), async (client, i) =>
                await server.CallFromAsync(client, "user:sendVerifyCode", "GET", attackers[i].Token, ("email", email), ("type", "BindEmail")));
            server.Clock.Advance(TimeSpan.FromSeconds(61));
        }
        // One per cool-down, five in the hour, of which only the newest two are good.
        Assert.Equal(5, MailOutbox.CodesFor(server.DataFolder, email).Count);
        var live = await server.Service<Storage.Database>().ReadAsync(tx => tx.LongAsync(
            "SELECT COUNT(*) FROM verify_codes WHERE email = @e AND used = 0", ("@e", email)));
        Assert.Equal(2, live);
    }
}
