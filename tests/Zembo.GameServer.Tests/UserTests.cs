/*
 * Checks email codes, used to bind an address or to log in, and profile edits against a real
 * server over HTTP. Each case starts its own TestServer, registers players on it and asks for
 * codes with user:sendVerifyCode; it reads them back from the outbox in the server's data folder
 * or from a fake SMTP server. Time is the server's ManualClock, so cooldowns and expiry are
 * crossed by advancing it, not by waiting. Ok and Refused on a reply assert how the call ended.
 */
using Zembo.GameServer.Mail;
using Zembo.GameServer.Tests.Support;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests;

public class UserTests
{
    /// <summary>
    /// Throws when nothing was mailed, so a case stops with the address in the message rather than
    /// posting a null code.
    /// </summary>
    private static string LastCode(TestServer server, string email) =>
        MailOutbox.LastCodeFor(server.DataFolder, email) ?? throw new InvalidOperationException($"no code was mailed to {email}");

    [Fact]
    public async Task Bind_with_the_mailed_code_then_log_in_by_email()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // The capitals show that the server keeps the address in lower case, and the plus that it
        // survives the query, where an unescaped one would be read as a space.
        var email = "Player+zembo@example.com";
        var sent = (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", email), ("type", "BindEmail"))).Ok();
        Assert.Equal("true", sent.Text("status"));
        Assert.Equal(60, sent.Long("cooldown"));
        var code = LastCode(server, email.ToLowerInvariant());
        Assert.Matches("^[0-9]{6}$", code);

        Assert.Equal(1, (await server.PostAsync("user:bindEmail", player.Token, ("email", email), ("code", code))).Ok().GetValue<int>());
        // A code works once.
        (await server.PostAsync("user:bindEmail", player.Token, ("email", email), ("code", code))).Refused();
        Assert.Equal(email.ToLowerInvariant(), (await server.GetAsync("user:profile", player.Token)).Ok().Text("email"));

        // Exactly the 60 seconds reported as the cooldown above, so the next code is already
        // allowed at the boundary itself.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", email), ("type", "EmailLogin"))).Ok();
        // Sent without a token: the address and code alone must lead to the account. LastCode has
        // to return the second code here, as the first was used up by the binding.
        var login = (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", LastCode(server, email.ToLowerInvariant())))).Ok();
        Assert.Equal(player.UserId, login.Long("userId"));
        Assert.Equal(player.Address, login.Text("walletAddress"));
        (await server.GetAsync("user:profile", login.Text("token"))).Ok();
    }

    /// <summary>
    /// The cooldown belongs to the address, not the account: b gets SD005 for an address that a has
    /// just asked about. Once a has bound it, SD008 answers both b asking for the taken address and
    /// a asking for a second one.
    /// </summary>
    [Fact]
    public async Task The_cooldown_holds_for_an_address_whoever_asks_and_an_address_binds_to_one_account_only()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.RegisterAsync();
        var b = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", a.Token, ("email", "x@example.com"), ("type", "BindEmail"))).Ok();
        (await server.GetAsync("user:sendVerifyCode", b.Token, ("email", "x@example.com"), ("type", "BindEmail"))).Refused("SD005");
        (await server.PostAsync("user:bindEmail", a.Token, ("email", "x@example.com"), ("code", LastCode(server, "x@example.com")))).Ok();

        // Past the cooldown, so the refusals below come from the binding and not from SD005. The
        // capital X shows that a taken address is recognised whatever its case.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        (await server.GetAsync("user:sendVerifyCode", b.Token, ("email", "X@example.com"), ("type", "BindEmail"))).Refused("SD008");
        (await server.GetAsync("user:sendVerifyCode", a.Token, ("email", "y@example.com"), ("type", "BindEmail"))).Refused("SD008");
    }

    /// <summary>
    /// Another account posting the right code gets SD001, the same answer as for a wrong code, and
    /// its attempt does not use the code up: the asker can still bind with it.
    /// </summary>
    [Fact]
    public async Task A_binding_code_binds_only_the_account_that_asked_for_it()
    {
        await using var server = await TestServer.StartAsync();
        var asker = await server.RegisterAsync();
        var other = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", asker.Token, ("email", "z@example.com"), ("type", "BindEmail"))).Ok();
        var code = LastCode(server, "z@example.com");
        (await server.PostAsync("user:bindEmail", other.Token, ("email", "z@example.com"), ("code", code))).Refused("SD001");
        (await server.PostAsync("user:bindEmail", asker.Token, ("email", "z@example.com"), ("code", code))).Ok();
        // An account without an address reports an empty string, not null or a missing field.
        Assert.Equal("", (await server.GetAsync("user:profile", other.Token)).Ok().Text("email"));
    }

    /// <summary>
    /// Misses are counted for the address across all clients: four from one and one from another
    /// make five, after which even the right code gets SD001.
    /// </summary>
    [Fact]
    public async Task Wrong_guesses_from_any_clients_end_the_addresses_live_codes_and_a_new_one_works()
    {
        await using var server = await TestServer.StartAsync();
        const string email = "owner@example.com";
        var (owner, _, client) = await OwnerAndStrangerAsync(server, email);
        // The helper hands over the stranger's client, and the case has to dispose it.
        using var _client = client;
        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "EmailLogin"))).Ok();
        var ownersCode = LastCode(server, email);
        // Picks from 000000, 111111 up to 999999 one that was never mailed. Only two codes have
        // gone to this address by now, so at most two of the ten are ruled out and First finds a
        // match.
        var wrong = Enumerable.Range(0, 10).Select(i => $"{i}{i}{i}{i}{i}{i}").First(c => !MailOutbox.CodesFor(server.DataFolder, email).Contains(c));
        // Four misses from a stranger's address leave the code good, a fifth from the owner's own ends it.
        for (var i = 0; i < 4; i++) (await server.CallFromAsync(client, "user:emailLogin", "POST", null, ("email", email), ("code", wrong))).Refused("SD001");
        (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", wrong))).Refused("SD001");
        (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", ownersCode))).Refused("SD001");

        // Just past the cooldown. The earlier misses do not count against the new code, so the
        // owner is held up no longer than that.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "EmailLogin"))).Ok();
        var login = (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", LastCode(server, email)))).Ok();
        Assert.Equal(owner.UserId, login.Long("userId"));
        (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", LastCode(server, email)))).Refused("SD001");
    }

    /// <summary>An owner with a bound address, and a stranger with an account of their own on another client address.</summary>
    private static async Task<(Player Owner, Player Stranger, HttpClient StrangerClient)> OwnerAndStrangerAsync(TestServer server, string email)
    {
        var owner = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "BindEmail"))).Ok();
        (await server.PostAsync("user:bindEmail", owner.Token, ("email", email), ("code", LastCode(server, email)))).Ok();
        // The binding code started the address's cooldown; without this step the callers' next
        // request for a code would get SD005.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        // A different loopback source address, so the server sees the stranger as another client
        // than the owner.
        var client = TestServer.ClientFrom("127.0.0.3");
        // Logging in with a freshly made mnemonic is enough to get an account; there is no
        // registration step here.
        var stranger = PlayerOf((await server.CallFromAsync(client, "wallet:login", "POST", null, ("mnemonic", Wallets.WalletKeys.NewMnemonic()))).Ok());
        return (owner, stranger, client);
    }

    /// <summary>
    /// The words are left empty, so a player made here cannot be used to log in by mnemonic again.
    /// </summary>
    private static Player PlayerOf(System.Text.Json.Nodes.JsonNode login) => new(login.Text("token"), login.Long("userId"), "", login.Text("walletAddress"));

    /// <summary>
    /// SD004 refuses a login code for an address the caller has not bound, SD008 a binding code for
    /// one bound elsewhere. The clock stands still between these refusals and the owner's own
    /// request, which succeeds: refused calls start no cooldown for the address.
    /// </summary>
    [Fact]
    public async Task A_stranger_gets_no_code_for_an_address_it_does_not_own_and_the_owners_allowance_stays_whole()
    {
        await using var server = await TestServer.StartAsync();
        const string email = "owner@example.com";
        var (owner, stranger, client) = await OwnerAndStrangerAsync(server, email);
        using var _ = client;
        (await server.CallFromAsync(client, "user:sendVerifyCode", "GET", stranger.Token, ("email", email), ("type", "EmailLogin"))).Refused("SD004");
        (await server.CallFromAsync(client, "user:sendVerifyCode", "GET", stranger.Token, ("email", email), ("type", "BindEmail"))).Refused("SD008");
        // The one code is the owner's binding code from the helper, so neither refusal mailed
        // anything.
        Assert.Single(MailOutbox.CodesFor(server.DataFolder, email));

        (await server.GetAsync("user:sendVerifyCode", owner.Token, ("email", email), ("type", "EmailLogin"))).Ok();
        var login = (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", LastCode(server, email)))).Ok();
        Assert.Equal(owner.UserId, login.Long("userId"));
    }

    [Fact]
    public async Task Codes_expire()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", "e@example.com"), ("type", "BindEmail"))).Ok();
        // At exactly five minutes the code is already dead; it is refused like a wrong one
        // although it is the code that was mailed.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        (await server.PostAsync("user:bindEmail", player.Token, ("email", "e@example.com"), ("code", LastCode(server, "e@example.com")))).Refused("SD001");
    }

    [Fact]
    public async Task With_an_smtp_host_the_code_is_mailed_and_not_written_to_the_outbox()
    {
        // Declared before the server so that it is disposed after it and stays reachable as long
        // as the server runs.
        await using var smtp = new FakeSmtpServer();
        await using var server = await TestServer.StartAsync(new()
        {
            ["Dev:Enabled"] = "false", ["Mail:SmtpHost"] = "127.0.0.1", ["Mail:SmtpPort"] = smtp.Port.ToString(),
        });
        var player = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", "m@example.com"), ("type", "BindEmail"))).Ok();
        var message = Assert.Single(smtp.Messages);
        Assert.Contains("To: m@example.com", message);
        // Depends on the wording of the mail: if "code is" and six digits are not found, the group
        // is empty and the binding at the end fails.
        var code = System.Text.RegularExpressions.Regex.Match(message, @"code is (\d{6})").Groups[1].Value;
        Assert.False(File.Exists(Path.Combine(server.DataFolder, VerificationMailer.OutboxFile)));
        (await server.PostAsync("user:bindEmail", player.Token, ("email", "m@example.com"), ("code", code))).Ok();
    }

    /// <summary>
    /// With no way to deliver a code the request itself is refused with SD009, rather than
    /// reporting a code that nobody could receive.
    /// </summary>
    [Fact]
    public async Task Without_smtp_or_dev_mode_no_code_is_sent()
    {
        await using var server = await TestServer.StartAsync(new() { ["Dev:Enabled"] = "false" });
        var player = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", "n@example.com"), ("type", "BindEmail"))).Refused("SD009");
    }

    [Fact]
    public async Task Name_avatar_and_profile()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // An accented letter and an emoji, which takes four bytes in UTF-8, show that a name comes
        // through the form, the storage and the JSON reply unchanged.
        Assert.Equal(1, (await server.PostAsync("user:modifyName", player.Token, ("name", "Zoë 🐸"))).Ok().GetValue<int>());
        var avatars = (await server.GetAsync("user:avatarList", player.Token)).Ok().AsArray();
        // The next line takes the second entry, so a shorter list should fail here with a clear
        // assertion and not on the index.
        Assert.True(avatars.Count >= 2);
        var chosen = avatars[1]!.Text("avatar");
        Assert.Equal(chosen, (await server.PostAsync("user:setAvatar", player.Token, ("avatarId", chosen))).Ok().GetValue<string>());
        var profile = (await server.GetAsync("user:profile", player.Token)).Ok();
        Assert.Equal(chosen, profile.Text("avatar"));
        Assert.Equal("Zoë 🐸", profile.Text("userName"));
        // A new login returns the name as well, so it belongs to the account and not to the
        // session that set it.
        var login = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok();
        Assert.Equal("Zoë 🐸", login.Text("userName"));
    }
}
