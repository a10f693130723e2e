/*
 * Follows session tokens from opening to end over the server's own HTTP calls: log-in, refresh,
 * log-out, key export and expiry. Two kinds of token are covered, signed ones and those found by
 * their hash in the tokens table. Refreshing replaces a token, so each test has to carry on with
 * the newest one. Time passes only as far as a test moves the server's clock, and the storage
 * tests read or write the tables directly beside the calls. An ended or invalid token gets SD002,
 * a live session without the right to export gets SD004.
 */
using Zembo.GameServer.Tests.Support;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests;

/// <summary>Sessions end: log-out revokes the token, refreshing stops at the login's lifetime, and only a login with the words may export the key.</summary>
public class SessionTests
{
    /// <summary>
    /// Returns the newest code only, so it must be called after the request whose code is wanted.
    /// Failing here names the address, where a null code would show up later as an unexplained
    /// refusal.
    /// </summary>
    private static string LastCode(TestServer server, string email) =>
        MailOutbox.LastCodeFor(server.DataFolder, email) ?? throw new InvalidOperationException($"no code was mailed to {email}");

    [Fact]
    public async Task Logout_revokes_only_the_calling_token()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // Logging in with the same words opens a second session beside the first, which shows at
        // the end that the log-out ended one token and not the player's whole access.
        var second = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");

        (await server.PostAsync("user:logout", player.Token)).Ok();

        (await server.GetAsync("user:profile", player.Token)).Refused("SD002");
        (await server.PostAsync("wallet:refreshToken", player.Token)).Refused("SD002");
        (await server.PostAsync("user:logout", player.Token)).Refused("SD002");
        (await server.GetAsync("user:profile", second)).Ok();
    }

    /// <summary>
    /// With 3600 and 1000, refreshes at 1000, 2000 and 3000 seconds succeed and the one at 4000
    /// fails. The default row ends exactly on the limit: 6, 12, 18 and 24 days pass, and day 30 is
    /// already too late.
    /// </summary>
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
        // Repeats the server's default of 30 days, so a change of that default has to be made here
        // and in the rows above as well.
        var lifetimeMs = (lifetime is null ? 30 * 86_400L : long.Parse(lifetime)) * 1000;
        var token = player.Token;
        for (var i = 0; i < refreshes; i++)
        {
            server.Clock.Advance(TimeSpan.FromSeconds(stepSeconds));
            var data = (await server.PostAsync("wallet:refreshToken", token)).Ok();
            // A refreshed token lives no longer than the session: its expiry is cut at the login's lifetime.
            Assert.True(data.Long("refreshTime") + data.Long("expiresIn") * 1000 <= data.Long("loginTime") + lifetimeMs, data.ToJsonString());
            // The old token is spent by the refresh, so the next round must use the new one. The
            // login time stays the same throughout, which is why refreshing cannot extend the
            // session.
            token = data.Text("token");
        }
        // One more step reaches or passes the lifetime. The token must then fail for ordinary
        // calls as well as for refreshing.
        server.Clock.Advance(TimeSpan.FromSeconds(stepSeconds));
        (await server.PostAsync("wallet:refreshToken", token)).Refused("SD002");
        (await server.GetAsync("user:profile", token)).Refused("SD002");
    }

    /// <summary>
    /// The "refresh" rows show that a new token keeps the way its session was opened: refreshing
    /// neither loses the right to export nor gains it.
    /// </summary>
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

        // Needs the address to be bound already. The code is read after the second request, so it
        // is the one for EmailLogin and not the earlier one for BindEmail. The login itself is
        // sent without a token and opens a session of its own.
        async Task<string> EmailLoginAsync()
        {
            (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", email), ("type", "EmailLogin"))).Ok();
            return (await server.PostAsync("user:emailLogin", null, ("email", email), ("code", LastCode(server, email)))).Ok().Text("token");
        }

        // The word before the comma picks how the session is opened, and "e-mail" takes the last
        // arm. The player's first token stays usable in each case, so the result must come from
        // the token chosen here.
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
            // SD004 refuses the one action, unlike the SD002 of an ended session.
            export.Refused("SD004");
            // The session itself still works for everything else.
            (await server.GetAsync("user:profile", token)).Ok();
        }
    }

    [Fact]
    public async Task A_token_changed_anywhere_or_signed_by_another_server_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        // A second server with its own data issues tokens that are well formed but not signed by
        // the first.
        await using var other = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // The other server's first account has the same user id, so only the signature tells them apart.
        var stranger = await other.RegisterAsync();
        // A precondition of the test: with different ids, the refusal below could come from an
        // unknown user and would say nothing about the signature.
        Assert.Equal(player.UserId, stranger.UserId);
        (await server.GetAsync("user:profile", player.Token)).Ok();

        (await server.GetAsync("user:profile", stranger.Token)).Refused("SD002");
        // The changes are made to the decoded bytes, because the last base64 character can carry
        // unused bits, and altering only those would not change the token's content.
        var bytes = System.Buffers.Text.Base64Url.DecodeFromChars(player.Token);
        for (var i = 0; i < bytes.Length; i++)
        {
            // Flipping the lowest and then the highest bit touches each byte twice, so no part of
            // the token may go unchecked.
            foreach (var bit in new[] { 0x01, 0x80 })
            {
                var changed = (byte[])bytes.Clone();
                changed[i] ^= (byte)bit;
                var reply = await server.GetAsync("user:profile", System.Buffers.Text.Base64Url.EncodeToString(changed));
                // The message names the byte and the bit, as a plain failure inside the loop would
                // not tell which part of the token was accepted.
                Assert.True(!reply.Success && reply.Code == "SD002", $"byte {i}, bit {bit:x2}: {reply.Body}");
            }
        }
        (await server.GetAsync("user:profile", player.Token[..^1])).Refused("SD002");
        (await server.GetAsync("user:profile", player.Token + "A")).Refused("SD002");
    }

    [Fact]
    public async Task Parallel_refreshes_of_one_token_give_one_fresh_token()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();

        // The twenty requests are started before any is awaited, so they compete for the same
        // token. If checking and spending it were separate steps, two of them could both succeed.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.PostAsync("wallet:refreshToken", player.Token)));

        var fresh = Assert.Single(replies, r => r.Success);
        // Those that lose are told the same as anyone who uses a spent token, not given a server
        // error.
        Assert.All(replies.Where(r => !r.Success), r => r.Refused("SD002"));
        (await server.GetAsync("user:profile", fresh.Data!.Text("token"))).Ok();
        (await server.GetAsync("user:profile", player.Token)).Refused("SD002");
    }

    [Fact]
    public async Task A_token_issued_before_tokens_were_signed_works_until_it_is_refreshed_or_ended()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var db = server.Service<Storage.Database>();
        // Read once and used for every row stored below, including the one added after the clock
        // has moved.
        var now = server.Clock.NowMs;
        // Writes a session row straight into the tokens table and returns the token's text. Only
        // the hash is stored, so the text has to be kept by the caller. The row expires one day
        // after the captured time.
        async Task<string> StoredAsync(string openedBy)
        {
            // Turns 32 random bytes into the URL-safe base64 form by hand: the padding is dropped
            // and the two characters with a meaning in URLs are replaced, which leaves 43
            // characters.
            var token = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            await db.InTransactionAsync(tx => tx.ExecAsync(
                "INSERT INTO tokens (token_hash, user_id, login_time, refresh_time, expires_at, opened_by) VALUES (@h, @u, @l, @l, @e, @o)",
                ("@h", Security.TokenService.Hash(token)), ("@u", player.UserId), ("@l", now), ("@e", now + 86_400_000), ("@o", openedBy)));
            return token;
        }
        var words = await StoredAsync("words");
        var older = await StoredAsync("");

        Assert.Equal(player.UserId, (await server.GetAsync("user:profile", words)).Ok().Long("userId"));
        Assert.StartsWith("0x", (await server.GetAsync("wallet:exportKey", words)).Ok().GetValue<string>());
        // Before the origin was kept, a token may have come from an e-mail code.
        (await server.GetAsync("wallet:exportKey", older)).Refused("SD004");

        var refreshed = (await server.PostAsync("wallet:refreshToken", words)).Ok();
        // The refreshed token keeps the login time of the stored row, so moving to the signed kind
        // does not start a new lifetime.
        Assert.Equal(now, refreshed.Long("loginTime"));
        (await server.GetAsync("user:profile", words)).Refused("SD002");
        (await server.GetAsync("wallet:exportKey", refreshed.Text("token"))).Ok();

        (await server.PostAsync("user:logout", older)).Ok();
        (await server.GetAsync("user:profile", older)).Refused("SD002");
        // The next row is stored after this jump but still expires one day after the first reading
        // of the clock, so it is a day out of date when it is used.
        server.Clock.Advance(TimeSpan.FromDays(2));
        (await server.GetAsync("user:profile", await StoredAsync("words"))).Refused("SD002");
    }

    [Fact]
    public async Task The_server_keeps_no_token_and_forgets_ended_ones_once_they_would_have_expired()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var db = server.Service<Storage.Database>();
        Task<List<string>> RevokedAsync() => db.ReadAsync(tx => tx.ListAsync("SELECT token_id FROM revoked_tokens", r => r.Text("token_id")));

        var ended = new List<string>();
        // Each round opens and ends a session of its own, so twenty separate ids must end up on
        // the list.
        for (var i = 0; i < 20; i++)
        {
            var token = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");
            (await server.PostAsync("user:logout", token)).Ok();
            ended.Add(token);
        }
        var revoked = await RevokedAsync();
        Assert.Equal(20, revoked.Count);
        // After twenty-one sessions the tokens table is still empty: signed tokens are not written
        // there when they are issued, only noted in revoked_tokens when they end.
        Assert.Empty(await db.ReadAsync(tx => tx.ListAsync("SELECT token_hash FROM tokens", r => r.Text("token_hash"))));
        // Looks both ways, for an id inside a token and for a token inside an id, so that the list
        // cannot hold a usable token, whole or as part of a longer text.
        Assert.All(revoked, id => Assert.DoesNotContain(ended, token => token.Contains(id, StringComparison.OrdinalIgnoreCase) || id.Contains(token)));

        // A week on, every one of them would have expired: the next log-outs take them off the list.
        server.Clock.Advance(TimeSpan.FromDays(8));
        // This session opens after the jump, so its own entry must outlast the clearing that the
        // log-outs bring about.
        var live = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");
        (await server.PostAsync("user:logout", live)).Ok();
        var second = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Text("token");
        (await server.PostAsync("user:logout", second)).Ok();
        // Without the clearing there would be 22 rows. The two left are the fresh log-outs, and
        // the first of them must still be refused, so an entry is not dropped while its token
        // could be used.
        Assert.Equal(2, (await RevokedAsync()).Count);
        (await server.GetAsync("user:profile", live)).Refused("SD002");
    }
}
