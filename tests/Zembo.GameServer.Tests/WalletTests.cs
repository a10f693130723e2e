/*
 * Covers the mnemonic code on its own and the wallet calls built on it. The first tests call
 * WalletKeys directly and compare it with known values and with the NBitcoin library. The rest
 * start a server each and register, log in, refresh, create and export over HTTP, often deriving
 * the expected address or key from the player's words with WalletKeys. Some also read or alter
 * rows through the server's Database, to check what is stored or to set up a state the calls would
 * not produce.
 */
using Zembo.GameServer.Tests.Support;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Tests;

public class WalletTests
{
    /// <summary>
    /// A valid phrase whose address and key are known in advance. No test registers it, so to a
    /// fresh server it is an unknown wallet.
    /// </summary>
    private const string StandardTestWords = "abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon about";

    [Fact]
    public void Standard_test_mnemonic_gives_its_published_ethereum_account()
    {
        // Normalize returns null for a phrase it does not accept. The address is compared with its
        // capitals, which in Ethereum's mixed-case form act as a checksum.
        var words = WalletKeys.Normalize(StandardTestWords)!;
        Assert.Equal("0x9858EfFD232B4033E47d90003D41EC34EcaEda94", WalletKeys.Address(words));
        Assert.Equal("0x117e13ce84f3e1bd644f621f87f6b4bff11321978daa4f8d7bc38765c2f93acc", WalletKeys.PrivateKeyHex(words));
    }

    /// <summary>
    /// The 25-word case is a valid 24-word phrase with one word added, so a check that stopped
    /// after 24 words would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon")] // bad checksum
    [InlineData("abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon about")] // eleven words
    [InlineData("abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon zzzz")]
    [InlineData("abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon art abandon")] // 25 words
    [InlineData("")]
    [InlineData("   ")]
    public void Invalid_mnemonics_are_not_accepted(string words) => Assert.Null(WalletKeys.Normalize(words));

    [Theory]
    [InlineData(12)]
    [InlineData(15)]
    [InlineData(18)]
    [InlineData(21)]
    [InlineData(24)]
    public void The_word_and_checksum_check_agrees_with_the_wallet_library(int count)
    {
        // Seeding with the word count repeats the same choice of positions and replacement words
        // on each run; the valid phrases themselves come from the library's own randomness.
        var random = new Random(count);
        var words = NBitcoin.Wordlist.English.GetWords().ToArray();
        for (var i = 0; i < 300; i++)
        {
            var valid = new NBitcoin.Mnemonic(NBitcoin.Wordlist.English, (NBitcoin.WordCount)count).ToString();
            // Capitals and stray white space, tabs and line ends included, must reduce to the
            // library's own spelling: lower case with single spaces.
            Assert.Equal(valid, WalletKeys.Normalize(valid.ToUpperInvariant()));
            Assert.Equal(valid, WalletKeys.Normalize(" " + valid.Replace(" ", " \t  ") + "\n"));
            // One word swapped for another: about one in 2^(count/3) still has a valid checksum, and both checks must say the same.
            var parts = valid.Split(' ');
            // With 12 words about 1 in 16 changed phrases stays valid, some 19 of the 300, so both
            // outcomes are met. Drawing the word that was already there does no harm, as the two
            // checks must still agree.
            parts[random.Next(count)] = words[random.Next(words.Length)];
            var changed = string.Join(' ', parts);
            Assert.Equal(new NBitcoin.Mnemonic(changed, NBitcoin.Wordlist.English).IsValidChecksum, WalletKeys.Normalize(changed) is not null);
        }
    }

    [Fact]
    public void New_mnemonics_have_twelve_valid_words()
    {
        var words = WalletKeys.NewMnemonic();
        Assert.Equal(12, words.Split(' ').Length);
        // Being equal to its normalized form shows that the phrase is valid and already in
        // standard spelling.
        Assert.Equal(words, WalletKeys.Normalize(words));
    }

    [Fact]
    public async Task Register_then_login_with_the_returned_words_reaches_the_same_account()
    {
        await using var server = await TestServer.StartAsync();
        // Posts directly instead of through RegisterAsync, because that returns only four of the
        // fields checked below.
        var reply = await server.PostAsync("wallet:register", null, ("gid", server.Server.GameId), ("data", server.Encrypt("{\"countryCode\":\"CN\",\"timezone\":\"+08:00\"}")));
        var data = reply.Ok();
        foreach (var key in new[] { "loginTime", "refreshTime", "expiresIn", "walletAddress", "token", "userId", "userName", "words" })
            Assert.NotNull(data[key]);
        var words = data.Text("words");
        Assert.Equal(12, words.Split(' ').Length);
        Assert.Equal(WalletKeys.Address(words), data.Text("walletAddress"));
        Assert.Matches("^0x[0-9a-fA-F]{40}$", data.Text("walletAddress"));

        // Extra white space between and around words does not matter.
        var login = (await server.PostAsync("wallet:login", null, ("mnemonic", "  " + words.Replace(" ", "   \t") + " "))).Ok();
        Assert.Equal(data.Long("userId"), login.Long("userId"));
        Assert.Equal(data.Text("walletAddress"), login.Text("walletAddress"));
        Assert.Equal("", login.Text("email"));
        // A login issues a new token without ending the earlier one, which is why both are tried
        // at the end.
        Assert.NotEqual(data.Text("token"), login.Text("token"));
        Assert.True(login.Long("expiresIn") > 0);
        Assert.True(login.Long("loginTime") > 1_600_000_000_000, "login time is in milliseconds since 1970");

        // Both tokens work.
        (await server.GetAsync("user:profile", data.Text("token"))).Ok();
        (await server.GetAsync("user:profile", login.Text("token"))).Ok();
    }

    [Fact]
    public async Task Unknown_valid_mnemonic_is_imported_as_a_new_account_and_keeps_it()
    {
        await using var server = await TestServer.StartAsync();
        var first = (await server.PostAsync("wallet:login", null, ("mnemonic", StandardTestWords))).Ok();
        Assert.Equal("0x9858EfFD232B4033E47d90003D41EC34EcaEda94", first.Text("walletAddress"));
        // The same words in capitals must reach the first account and not import a second one.
        var again = (await server.PostAsync("wallet:login", null, ("mnemonic", StandardTestWords.ToUpperInvariant()))).Ok();
        Assert.Equal(first.Long("userId"), again.Long("userId"));

        var key = (await server.GetAsync("wallet:exportKey", again.Text("token"))).Ok();
        Assert.Equal("0x117e13ce84f3e1bd644f621f87f6b4bff11321978daa4f8d7bc38765c2f93acc", key.GetValue<string>());
    }

    [Fact]
    public async Task A_known_wallet_is_found_by_its_words_without_deriving_keys_and_older_accounts_get_their_hash_at_login()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var db = server.Service<Storage.Database>();
        // Reads the stored hash of a user's words; null means that the account has none yet.
        Task<string?> HashOf(long user) => db.ReadAsync(tx => tx.TextAsync("SELECT words_mac FROM wallets WHERE user_id = @u", ("@u", user)));
        Assert.NotNull(await HashOf(player.UserId));

        // The stored address is not what the words derive to: only a lookup that derives nothing still finds this account.
        await db.InTransactionAsync(tx => tx.ExecAsync("UPDATE wallets SET address = 'not derived' WHERE user_id = @u", ("@u", player.UserId)));
        var found = (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok();
        Assert.Equal(player.UserId, found.Long("userId"));
        Assert.Equal("not derived", found.Text("walletAddress"));

        // An account kept from before the hash is found by its derived address once, and keeps the hash from then on.
        await db.InTransactionAsync(tx => tx.ExecAsync("UPDATE wallets SET address = @a, words_mac = NULL WHERE user_id = @u", ("@a", player.Address), ("@u", player.UserId)));
        // With words_mac cleared, the real address has to be back in place, since it is the only
        // thing left to match. If this login failed to match, it would import the words as a new
        // account, which the row count of 1 below rules out.
        Assert.Equal(player.UserId, (await server.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok().Long("userId"));
        Assert.NotNull(await HashOf(player.UserId));
        Assert.Equal(1, await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM wallets")));
    }

    [Fact]
    public async Task Export_gives_each_caller_only_their_own_key()
    {
        await using var server = await TestServer.StartAsync();
        var a = await server.RegisterAsync();
        var b = await server.RegisterAsync();
        // Both accounts exist before either key is read, so a mix-up between callers would show.
        // Each key is compared with one derived from that player's own words.
        var keyA = (await server.GetAsync("wallet:exportKey", a.Token)).Ok().GetValue<string>();
        var keyB = (await server.GetAsync("wallet:exportKey", b.Token)).Ok().GetValue<string>();
        Assert.Equal(WalletKeys.PrivateKeyHex(a.Words), keyA);
        Assert.Equal(WalletKeys.PrivateKeyHex(b.Words), keyB);
    }

    /// <summary>
    /// A valid but unknown phrase opens a new account, so a malformed one has to be turned away
    /// before that step.
    /// </summary>
    [Theory]
    [InlineData("abandon abandon abandon")]
    [InlineData("abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon abandon")]
    [InlineData("")]
    public async Task Invalid_mnemonic_login_is_refused(string words)
    {
        await using var server = await TestServer.StartAsync();
        (await server.PostAsync("wallet:login", null, ("mnemonic", words))).Refused("SD001");
    }

    [Theory]
    [InlineData("9999", null)] // unknown game id
    [InlineData(null, "bm90IGEgY2lwaGVy")] // not our cipher text
    [InlineData(null, "%%%")] // not base64
    public async Task Register_refuses_unknown_games_and_foreign_payloads(string? gid, string? data)
    {
        await using var server = await TestServer.StartAsync();
        // A null argument is filled in with a valid value, so each case breaks just one of the two
        // fields.
        var reply = await server.PostAsync("wallet:register", null, ("gid", gid ?? server.Server.GameId), ("data", data ?? server.Encrypt("{\"countryCode\":\"CN\",\"timezone\":\"+08:00\"}")));
        reply.Refused("SD001");
    }

    /// <summary>One cipher text sent again, one after the other or many at once: one account, every other answer SD008.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public Task A_registration_cipher_text_opens_one_account_however_often_it_is_sent(int atOnce) => ReplayAsync(postgres: false, atOnce);

    /// <summary>
    /// Names its backend outright, as the theory above does with postgres: false, so the
    /// ZEMBO_TEST_ALL_ON_POSTGRES switch does not decide where either one runs.
    /// </summary>
    [PostgresFact]
    public Task A_registration_cipher_text_opens_one_account_however_often_it_is_sent_on_postgres() => ReplayAsync(postgres: true, 20);

    private static async Task ReplayAsync(bool postgres, int atOnce)
    {
        await using var server = await TestServer.StartAsync(postgres: postgres);
        // Encrypted once and reused, because PKCS #1 v1.5 padding is random and encrypting the
        // same text again gives another cipher text. That is why the last call, with the same
        // payload freshly encrypted, is accepted.
        var data = server.Encrypt("{\"countryCode\":\"CN\",\"timezone\":\"+08:00\"}");
        var replies = new List<Reply>();
        // Three rounds one after another, each with atOnce calls in parallel. With 20 that makes
        // 60 requests, of which one succeeds and 59 get SD008; with 1 it is a plain repeat.
        for (var round = 0; round < 3; round++)
            replies.AddRange(await Task.WhenAll(Enumerable.Range(0, atOnce).Select(_ => server.PostAsync("wallet:register", null, ("gid", server.Server.GameId), ("data", data)))));

        Assert.Single(replies, r => r.Success);
        Assert.All(replies.Where(r => !r.Success), r => r.Refused("SD008"));
        // Counting rows catches an account that was created although its call was answered with a
        // refusal.
        Assert.Equal(1, await server.Service<Storage.Database>().ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM users")));
        // Base64 written another way is the same cipher text.
        var respelled = string.Join("\n", data.Chunk(64).Select(c => new string(c)));
        (await server.PostAsync("wallet:register", null, ("gid", server.Server.GameId), ("data", respelled))).Refused("SD008");
        (await server.PostAsync("wallet:register", null, ("gid", server.Server.GameId), ("data", server.Encrypt("{\"countryCode\":\"CN\",\"timezone\":\"+08:00\"}")))).Ok();
    }

    [Theory]
    [InlineData("{\"countryCode\":\"CN'; DROP TABLE users;--\",\"timezone\":\"+08:00\"}")]
    [InlineData("{\"countryCode\":\"CN\",\"timezone\":\"8 hours\"}")]
    [InlineData("{\"countryCode\":\"CN\",\"timezone\":\"+0\u0668:00\"}")]
    [InlineData("{\"countryCode\":\"CN\\n\",\"timezone\":\"+08:00\"}")]
    [InlineData("{\"countryCode\":\"CN\",\"timezone\":\"+08:00\\n\"}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public async Task Register_refuses_payloads_that_are_not_the_record(string payload)
    {
        await using var server = await TestServer.StartAsync();
        (await server.PostAsync("wallet:register", null, ("gid", server.Server.GameId), ("data", server.Encrypt(payload)))).Refused("SD001");
        // Nothing was created: an unknown mnemonic still opens user 1.
        var login = (await server.PostAsync("wallet:login", null, ("mnemonic", StandardTestWords))).Ok();
        // Ids start at 1 on a fresh server, so a user left behind by the refused call would have
        // pushed this one to 2.
        Assert.Equal(1, login.Long("userId"));
    }

    [Fact]
    public async Task Refresh_replaces_the_token_and_create_opens_a_second_wallet()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // Unlike a second login, a refresh ends the token it was called with, so the steps after
        // it have to use the new one.
        var refreshed = (await server.PostAsync("wallet:refreshToken", player.Token)).Ok();
        Assert.Equal(player.UserId, refreshed.Long("userId"));
        (await server.GetAsync("user:profile", player.Token)).Refused("SD002");
        (await server.GetAsync("user:profile", refreshed.Text("token"))).Ok();

        var created = (await server.PostAsync("wallet:create", refreshed.Text("token"))).Ok();
        Assert.NotEqual(player.UserId, created.Long("userId"));
        Assert.NotEqual(player.Words, created.Text("words"));
    }

    [Fact]
    public async Task Mnemonics_are_not_stored_in_the_clear()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        var db = server.Service<Storage.Database>();
        var stored = await db.ReadAsync(tx => tx.TextAsync("SELECT mnemonic_sealed FROM wallets WHERE user_id = @u", ("@u", player.UserId)));
        // Looks for the first word together with its following space, since a short word alone
        // could turn up by chance in encoded text.
        Assert.DoesNotContain(player.Words.Split(' ')[0] + " ", stored);
        var tokens = await db.ReadAsync(tx => tx.ListAsync("SELECT token_hash FROM tokens", r => r.Text("token_hash")));
        // Compares the token with each stored value as a whole, so it would fail if tokens were
        // kept as issued.
        Assert.DoesNotContain(player.Token, tokens);
    }
}
