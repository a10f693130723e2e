using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>A Zembo as stored: what it earns, how long it lives and its stamina.</summary>
internal sealed record OwnedZembo(
    long Id, long UserId, string Name, long Level, long Quality, long Category, long Type, string Image, string Description,
    long NftId, string? TokenAddress, long MintTime, string Avatar, long CreateTime, long EfficiencyMin, long EfficiencyMax,
    long HealthDays, long HealthStart, long StaminaMax, long StaminaValue, long StaminaAt)
{
    public const long DayMs = 86_400_000;

    public const string Columns = "id, user_id, name, level, quality, category, type, image, description, nft_id, token_address, mint_time, avatar, " +
                                  "create_time, efficiency_min, efficiency_max, health_days, health_start, stamina_max, stamina_value, stamina_at";

    /// <summary>The text the client names a Zembo by: its token address when minted, else its id.</summary>
    public string Key => TokenAddress ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Its health and stamina, which decide whether it can play a level.</summary>
    public ZemboVitals Vitals => new(HealthDays, HealthStart, StaminaMax, StaminaValue, StaminaAt);

    /// <summary>Health runs out <see cref="HealthDays"/> days after it last started.</summary>
    public bool HealthSpent(long now) => Vitals.HealthSpent(now);

    public (long Value, long At) StaminaNow(long now, long fullRegenHours) => Vitals.StaminaNow(now, fullRegenHours);

    public long StaminaFullAt(long now, long fullRegenHours) => Vitals.StaminaFullAt(now, fullRegenHours);

    public static OwnedZembo Read(Row r) => new(
        r.Long("id"), r.Long("user_id"), r.Text("name"), r.Long("level"), r.Long("quality"), r.Long("category"), r.Long("type"),
        r.Text("image"), r.Text("description"), r.Long("nft_id"), r.TextOrNull("token_address"), r.Long("mint_time"), r.Text("avatar"),
        r.Long("create_time"), r.Long("efficiency_min"), r.Long("efficiency_max"), r.Long("health_days"), r.Long("health_start"),
        r.Long("stamina_max"), r.Long("stamina_value"), r.Long("stamina_at"));
}

/// <summary>A Zembo's health and stamina as stored: whether it can play a level, and what its stamina is by now.</summary>
internal readonly record struct ZemboVitals(long HealthDays, long HealthStart, long StaminaMax, long StaminaValue, long StaminaAt)
{
    public const string Columns = "health_days, health_start, stamina_max, stamina_value, stamina_at";

    public static ZemboVitals Read(Row r) =>
        new(r.Long("health_days"), r.Long("health_start"), r.Long("stamina_max"), r.Long("stamina_value"), r.Long("stamina_at"));

    /// <summary>Health runs out <see cref="HealthDays"/> days after it last started.</summary>
    public bool HealthSpent(long now) => now >= HealthStart + HealthDays * OwnedZembo.DayMs;

    /// <summary>Stamina regained since <see cref="StaminaAt"/>, one point per equal share of the full regeneration time.</summary>
    public (long Value, long At) StaminaNow(long now, long fullRegenHours)
    {
        if (StaminaMax <= 0) return (0, now);
        if (StaminaValue >= StaminaMax) return (StaminaMax, now);
        var step = Math.Max(1, fullRegenHours * 3_600_000 / StaminaMax);
        var gained = Math.Max(0, now - StaminaAt) / step;
        var value = Math.Min(StaminaMax, StaminaValue + gained);
        return value >= StaminaMax ? (StaminaMax, now) : (value, StaminaAt + gained * step);
    }

    /// <summary>When the stamina of <see cref="StaminaNow"/> is full again: 0 when it is full already (or there is none to fill).</summary>
    public long StaminaFullAt(long now, long fullRegenHours)
    {
        var (value, at) = StaminaNow(now, fullRegenHours);
        if (StaminaMax <= 0 || value >= StaminaMax) return 0;
        var step = Math.Max(1, fullRegenHours * 3_600_000 / StaminaMax);
        return at + (StaminaMax - value) * step;
    }
}
