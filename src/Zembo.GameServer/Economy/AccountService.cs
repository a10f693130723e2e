using Microsoft.Extensions.Options;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Images;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Economy;

/// <summary>Opening accounts: the user, their wallet, a free Zembo in use and, in development, starting funds.</summary>
public sealed class AccountService(IClock clock, SecretBox secrets, ZemboService zembos, Ledger ledger, IOptionsMonitor<DevOptions> dev)
{
    public async Task<UserRow> OpenAsync(Tx tx, string canonicalWords, string address, long gameId, string countryCode, string timezone)
    {
        var now = clock.NowMs;
        var id = await tx.LongAsync(
            "INSERT INTO users (name, email, avatar, country_code, timezone, game_id, created_at, using_zembo) VALUES ('', NULL, @a, @c, @z, @g, @t, NULL) RETURNING id",
            ("@a", PictureStore.Avatar(1)), ("@c", countryCode), ("@z", timezone), ("@g", gameId), ("@t", now)) ?? 0;
        await tx.ExecAsync("UPDATE users SET name = @n WHERE id = @id", ("@n", $"Player{id}"), ("@id", id));
        await tx.ExecAsync("INSERT INTO wallets (address, user_id, mnemonic_sealed, created_at) VALUES (@a, @u, @m, @t)",
            ("@a", address), ("@u", id), ("@m", secrets.Seal(canonicalWords)), ("@t", now));
        var starter = await zembos.CreateAsync(tx, id, ZemboService.Starter);
        await tx.ExecAsync("UPDATE users SET using_zembo = @z WHERE id = @id", ("@z", starter.Id), ("@id", id));
        var options = dev.CurrentValue;
        if (options.Enabled && Amount.ParseSetting(options.StartingUsdc) is > 0 and var grant)
            await ledger.TransferAsync(tx, "dev-grant", Accounts.Rewards, Accounts.Spending(id), Accounts.Usdc, grant);
        return (await FindAsync(tx, id))!;
    }

    public static Task<UserRow?> FindAsync(Tx tx, long id) =>
        tx.FirstAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @id", UserRow.Read, ("@id", id));

    public static Task<string?> AddressAsync(Tx tx, long userId) =>
        tx.TextAsync("SELECT address FROM wallets WHERE user_id = @u", ("@u", userId));

    /// <summary>The caller's own mnemonic, decrypted; only for the owner's key export.</summary>
    public async Task<string> WordsAsync(Tx tx, long userId)
    {
        var sealedWords = await tx.TextAsync("SELECT mnemonic_sealed FROM wallets WHERE user_id = @u", ("@u", userId))
                          ?? throw new Api.RefusalException(Api.ResultCodes.NotFound, "this account has no wallet");
        return secrets.Open(sealedWords);
    }

    public static async Task<long?> FindByAddressAsync(Tx tx, string address) =>
        await tx.LongAsync("SELECT user_id FROM wallets WHERE address = @a", ("@a", address));

    public static string NewWords() => WalletKeys.NewMnemonic();
}
