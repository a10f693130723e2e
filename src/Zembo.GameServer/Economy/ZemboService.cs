using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Images;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>Creating, reading and changing Zembos; everything that changes one runs in the caller's transaction.</summary>
internal sealed class ZemboService(Database db, IClock clock, IOptionsMonitor<EconomyOptions> economy, IChain chain)
{
    /// <summary>What a new Zembo is made of (a product's properties or the free starter); a layered one without <paramref name="Layers"/> gets random layers.</summary>
    public sealed record Blueprint(string Name, long Quality, long Category, long Type, long EfficiencyMin, long EfficiencyMax, long HealthDays, long Stamina, bool Layered,
        string? Layers = null);

    public static readonly Blueprint Starter = new("Zembo", 0, 1, 0, 10, 30, 30, 10, Layered: true);

    public long NowMs => clock.NowMs;

    public async Task<OwnedZembo> CreateAsync(Tx tx, long userId, Blueprint blueprint)
    {
        var now = clock.NowMs;
        var avatar = blueprint.Layered ? blueprint.Layers ?? NewLayerCode() : "";
        var id = await tx.LongAsync(
            "INSERT INTO zembos (user_id, name, level, quality, category, type, image, description, nft_id, token_address, mint_time, avatar, " +
            "create_time, efficiency_min, efficiency_max, health_days, health_start, stamina_max, stamina_value, stamina_at) VALUES " +
            "(@u, @n, 1, @q, @c, @t, '', @d, 0, NULL, @now, @a, @now, @emin, @emax, @h, @now, @s, @s, @now) RETURNING id",
            ("@u", userId), ("@n", blueprint.Name), ("@q", blueprint.Quality), ("@c", blueprint.Category), ("@t", blueprint.Type),
            ("@d", blueprint.Type == 0 ? "A free Zembo to start with." : "A Zembo from the shop."), ("@now", now), ("@a", avatar),
            ("@emin", blueprint.EfficiencyMin), ("@emax", blueprint.EfficiencyMax), ("@h", blueprint.HealthDays), ("@s", blueprint.Stamina)) ?? 0;
        // The picture follows from the id, so it is set once the id is known.
        await tx.ExecAsync("UPDATE zembos SET image = @i, name = @n WHERE id = @id",
            ("@i", PictureStore.ZemboImage(id)), ("@n", $"{blueprint.Name} #{id}"), ("@id", id));
        await chain.ZemboCreatedAsync(tx, userId, id);
        return (await FindAsync(tx, id))!;
    }

    public static Task<OwnedZembo?> FindAsync(Tx tx, long id) =>
        tx.FirstAsync($"SELECT {OwnedZembo.Columns} FROM zembos WHERE id = @id", OwnedZembo.Read, ("@id", id));

    public static Task<List<OwnedZembo>> ListAsync(Tx tx, long userId) =>
        tx.ListAsync($"SELECT {OwnedZembo.Columns} FROM zembos WHERE user_id = @u ORDER BY id", OwnedZembo.Read, ("@u", userId));

    public Task<List<OwnedZembo>> ListAsync(long userId, CancellationToken ct) => db.ReadForDisplayAsync(tx => ListAsync(tx, userId), ct);

    /// <summary>The player's Zembos, each with its token's mint on the chain (none on the ledger chain).</summary>
    public Task<List<(OwnedZembo Zembo, ZemboMint? Mint)>> ListWithMintsAsync(long userId, CancellationToken ct) => db.ReadForDisplayAsync(async tx =>
    {
        var mints = await chain.MintsAsync(tx, userId);
        return (await ListAsync(tx, userId))
            .Select(z => (z, mints.GetValueOrDefault(z.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)))).ToList();
    }, ct);

    public Task<OwnedZembo> InUseAsync(long userId, CancellationToken ct) => db.ReadAsync(tx => InUseAsync(tx, userId), ct);

    /// <summary>The caller's Zembo in use, or a refusal when none is set.</summary>
    public static async Task<OwnedZembo> InUseAsync(Tx tx, long userId)
    {
        var zembo = await tx.FirstAsync($"SELECT {OwnedZembo.Columns} FROM zembos WHERE id = (SELECT using_zembo FROM users WHERE id = @u) AND user_id = @u",
            OwnedZembo.Read, ("@u", userId));
        return zembo ?? throw new RefusalException(ResultCodes.NoZemboInUse, "no Zembo is in use");
    }

    /// <summary>Finds one of the caller's own Zembos by the text the client names it by.</summary>
    public static async Task<OwnedZembo> OwnAsync(Tx tx, long userId, string key)
    {
        var zembo = long.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            ? await FindAsync(tx, id)
            : await tx.FirstAsync($"SELECT {OwnedZembo.Columns} FROM zembos WHERE token_address = @k", OwnedZembo.Read, ("@k", key));
        return zembo is not null && zembo.UserId == userId ? zembo : throw new RefusalException(ResultCodes.NotFound, "you own no such Zembo");
    }

    /// <summary>Puts one of the player's own Zembos in use.</summary>
    public Task<OwnedZembo> SetInUseAsync(long userId, string key, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        await tx.LockUserAsync(userId);
        var zembo = await OwnAsync(tx, userId, key);
        await tx.ExecAsync("UPDATE users SET using_zembo = @z WHERE id = @u", ("@z", zembo.Id), ("@u", userId));
        return zembo;
    }, ct);

    public (long Value, long At) Stamina(OwnedZembo zembo) => Stamina(zembo.Vitals);

    public (long Value, long At) Stamina(ZemboVitals vitals) => vitals.StaminaNow(clock.NowMs, economy.CurrentValue.StaminaFullRegenHours);

    /// <summary>The record the client reads, with the stamina it has now and when that is full again.</summary>
    public NftsData ToRecordNow(OwnedZembo zembo)
    {
        var now = clock.NowMs;
        var hours = economy.CurrentValue.StaminaFullRegenHours;
        return ToRecord(zembo) with { StaminaValue = zembo.StaminaNow(now, hours).Value, StaminaFullAt = zembo.StaminaFullAt(now, hours) };
    }

    public static Task SetStaminaAsync(Tx tx, long zemboId, long value, long at) =>
        tx.ExecQueuedAsync("UPDATE zembos SET stamina_value = @v, stamina_at = @a WHERE id = @id", ("@v", value), ("@a", at), ("@id", zemboId));

    public static Task RenewHealthAsync(Tx tx, long zemboId, long now) =>
        tx.ExecAsync("UPDATE zembos SET health_start = @n WHERE id = @id", ("@n", now), ("@id", zemboId));

    /// <summary>The record the client reads (NFTSData), with its two JSON texts.</summary>
    public static NftsData ToRecord(OwnedZembo z) => new(
        z.Id, z.Name, z.Level, z.Quality, z.Category, z.Type, z.Image, z.Description, 0, z.NftId, z.TokenAddress, z.MintTime,
        z.Type == 0 ? null : JsonSerializer.Serialize(new ZembosPersonalized(z.Image, z.Id), ApiRoutes.Json),
        JsonSerializer.Serialize(new ZembosProperties([z.EfficiencyMin, z.EfficiencyMax], z.HealthDays, z.StaminaMax, z.HealthStart), ApiRoutes.Json),
        z.CreateTime, z.Avatar);

    /// <summary>Thirteen layers, two hex digits each; small sprite numbers so every layer exists in the game's set.</summary>
    private static string NewLayerCode() =>
        string.Concat(Enumerable.Range(0, 13).Select(_ => RandomNumberGenerator.GetInt32(0, 4).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
}
