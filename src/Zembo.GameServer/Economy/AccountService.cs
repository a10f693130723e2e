using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Images;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Economy;

/// <summary>
/// Accounts and their wallets: opening one (the user, the wallet, a free Zembo in use and, in development,
/// starting funds), logging in with the words, and the profile fields. A known wallet is found by a keyed hash
/// of its words, so only an account's first login pays for the key derivation.
/// </summary>
internal sealed class AccountService(Database db, IClock clock, SecretBox secrets, TokenService tokens, ZemboService zembos, Ledger ledger,
    KeyDerivationGate derivations, AbuseLimiter limits, IOptionsMonitor<DevOptions> dev)
{
    public sealed record Opened(UserRow User, Session Session, string Address, string Words);

    public sealed record LoggedIn(UserRow User, Session Session, string Address);

    /// <summary>
    /// A new account with fresh words, logged in. <paramref name="registration"/> names the registration cipher
    /// text it was asked for with; one that opened an account before is refused, before any key is derived.
    /// </summary>
    public async Task<Opened> CreateAsync(long gameId, string countryCode, string timezone, string? registration, CancellationToken ct)
    {
        if (registration is not null &&
            await db.ReadAsync(tx => tx.LongAsync("SELECT 1 FROM registrations_seen WHERE cipher_hash = @c", ("@c", registration)), ct) is not null)
            throw Replayed();
        var words = WalletKeys.NewMnemonic();
        var address = await derivations.RunAsync(() => WalletKeys.Address(words), ct);
        return await db.InTransactionAsync(async tx =>
        {
            // The row is the authority: of two requests with one cipher text in flight together, one opens the account.
            if (registration is not null && await tx.ExecAsync(
                    "INSERT INTO registrations_seen (cipher_hash, created_at) VALUES (@c, @t) ON CONFLICT (cipher_hash) DO NOTHING",
                    ("@c", registration), ("@t", clock.NowMs)) == 0)
                throw Replayed();
            var user = await OpenAsync(tx, words, address, gameId, countryCode, timezone);
            return new Opened(user, tokens.Issue(user.Id, SessionOrigin.Words), address, words);
        }, ct);
    }

    private static Api.RefusalException Replayed() =>
        new(Api.ResultCodes.Conflict, "this registration was already used; start the registration again");

    /// <summary>
    /// Logs in with canonical words; words the server has not seen open a new account for that wallet, which
    /// counts against the account limit of <paramref name="client"/> as a registration does.
    /// </summary>
    public async Task<LoggedIn> LoginAsync(string canonicalWords, long gameId, string client, CancellationToken ct)
    {
        var mac = secrets.WordsMac(canonicalWords);
        var known = await db.ReadAsync(tx => tx.FirstAsync(
            "SELECT u.id, u.name, u.email, u.avatar, u.game_id, u.country_code, u.timezone, w.address FROM wallets w JOIN users u ON u.id = w.user_id WHERE w.words_mac = @m",
            r => new { User = UserRow.Read(r), Address = r.Text("address") }, ("@m", mac)), ct);
        // A signed token is all a known account's login makes: nothing is written.
        if (known is not null) return new LoggedIn(known.User, tokens.Issue(known.User.Id, SessionOrigin.Words), known.Address);
        // Words no account has are a new account: the client's account budget and the breaker pay for it, a known player's login never does.
        limits.TakeClient(AbuseLimits.Accounts, client);
        limits.TakeGlobal(AbuseLimits.Accounts);
        // Accounts opened before the hash was kept are found by their address once, and get the hash then.
        var address = await derivations.RunAsync(() => WalletKeys.Address(canonicalWords), ct);
        return await db.InTransactionAsync(async tx =>
        {
            var userId = await FindByAddressAsync(tx, address);
            UserRow user;
            if (userId is null) user = await OpenAsync(tx, canonicalWords, address, gameId, "", "+00:00");
            else
            {
                user = (await FindAsync(tx, userId.Value))!;
                await tx.ExecAsync("UPDATE wallets SET words_mac = @m WHERE user_id = @u", ("@m", mac), ("@u", user.Id));
            }
            return new LoggedIn(user, tokens.Issue(user.Id, SessionOrigin.Words), address);
        }, ct);
    }

    /// <summary>A fresh token of the same login for a live one; null when the session is over or its token was ended meanwhile.</summary>
    public async Task<LoggedIn?> RefreshAsync(LiveSession live, CancellationToken ct)
    {
        if (await tokens.RefreshAsync(live, ct) is not { } session) return null;
        return await db.ReadAsync(async tx =>
        {
            var user = (await FindAsync(tx, session.UserId))!;
            return new LoggedIn(user, session, await AddressAsync(tx, user.Id) ?? "");
        }, ct);
    }

    /// <summary>The caller's own mnemonic, decrypted; only for the owner's key export.</summary>
    public Task<string> WordsAsync(long userId, CancellationToken ct) => db.ReadAsync(async tx =>
    {
        var sealedWords = await tx.TextAsync("SELECT mnemonic_sealed FROM wallets WHERE user_id = @u", ("@u", userId))
                          ?? throw new Api.RefusalException(Api.ResultCodes.NotFound, "this account has no wallet");
        return secrets.Open(sealedWords);
    }, ct);

    public async Task<UserRow> OpenAsync(Tx tx, string canonicalWords, string address, long gameId, string countryCode, string timezone)
    {
        var now = clock.NowMs;
        var id = await tx.LongAsync(
            "INSERT INTO users (name, email, avatar, country_code, timezone, game_id, created_at, using_zembo) VALUES ('', NULL, @a, @c, @z, @g, @t, NULL) RETURNING id",
            ("@a", PictureStore.Avatar(1)), ("@c", countryCode), ("@z", timezone), ("@g", gameId), ("@t", now)) ?? 0;
        await tx.ExecAsync("UPDATE users SET name = @n WHERE id = @id", ("@n", $"Player{id}"), ("@id", id));
        await tx.ExecAsync("INSERT INTO wallets (address, user_id, mnemonic_sealed, created_at, words_mac) VALUES (@a, @u, @m, @t, @w)",
            ("@a", address), ("@u", id), ("@m", secrets.Seal(canonicalWords)), ("@t", now), ("@w", secrets.WordsMac(canonicalWords)));
        var starter = await zembos.CreateAsync(tx, id, ZemboService.Starter);
        await tx.ExecAsync("UPDATE users SET using_zembo = @z WHERE id = @id", ("@z", starter.Id), ("@id", id));
        var options = dev.CurrentValue;
        if (options.Enabled && Amount.ParseSetting(options.StartingUsdc) is > 0 and var grant)
            await ledger.TransferAsync(tx, "dev-grant", Accounts.Rewards, Accounts.Spending(id), Accounts.Usdc, grant);
        return (await FindAsync(tx, id))!;
    }

    public static Task<UserRow?> FindAsync(Tx tx, long id) =>
        tx.FirstAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @id", UserRow.Read, ("@id", id));

    public Task<UserRow> FindAsync(long id, CancellationToken ct) =>
        db.ReadAsync(async tx => await FindAsync(tx, id) ?? throw new Api.RefusalException(Api.ResultCodes.NotFound, "no such account"), ct);

    public static Task<UserRow?> FindByEmailAsync(Tx tx, string email) =>
        tx.FirstAsync($"SELECT {UserRow.Columns} FROM users WHERE email = @e", UserRow.Read, ("@e", email));

    /// <summary>Binds an address to an account that has none; one address belongs to one account.</summary>
    public static async Task BindEmailAsync(Tx tx, long userId, string email)
    {
        await tx.LockUserAsync(userId);
        var user = (await FindAsync(tx, userId))!;
        if (user.Email is not null) throw new Api.RefusalException(Api.ResultCodes.Conflict, "this account already has an e-mail address");
        if (await FindByEmailAsync(tx, email) is not null) throw new Api.RefusalException(Api.ResultCodes.Conflict, "this address is already bound to an account");
        await tx.ExecAsync("UPDATE users SET email = @e WHERE id = @u", ("@e", email), ("@u", userId));
    }

    public Task SetNameAsync(long userId, string name, CancellationToken ct) =>
        db.InTransactionAsync(tx => tx.ExecAsync("UPDATE users SET name = @n WHERE id = @u", ("@n", name), ("@u", userId)), ct);

    public Task SetAvatarAsync(long userId, string avatar, CancellationToken ct) =>
        db.InTransactionAsync(tx => tx.ExecAsync("UPDATE users SET avatar = @a WHERE id = @u", ("@a", avatar), ("@u", userId)), ct);

    public static Task<string?> AddressAsync(Tx tx, long userId) =>
        tx.TextAsync("SELECT address FROM wallets WHERE user_id = @u", ("@u", userId));

    public static async Task<long?> FindByAddressAsync(Tx tx, string address) =>
        await tx.LongAsync("SELECT user_id FROM wallets WHERE address = @a", ("@a", address));
}
