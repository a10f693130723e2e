namespace Zembo.GameServer.Economy;

/// <summary>
/// The Zembo record the client reads, with `properties` and `personalized` as JSON texts; <c>minted</c> says whether its
/// ZemboNft token (id = <c>id</c>) is confirmed on an EVM chain, <c>mintTx</c> is that mint's transaction hash;
/// <c>staminaValue</c> is its stamina now and <c>staminaFullAt</c> when that is full again (ms, 0 when full).
/// </summary>
internal sealed record NftsData(
    long Id, string Name, long Level, long Quality, long Category, long Type, string Image, string Description, long Balance,
    long NftId, string? TokenAddress, long MintTime, string? Personalized, string Properties, long CreateTime, string Avatar,
    bool Minted = false, string? MintTx = null, long StaminaValue = 0, long StaminaFullAt = 0);

internal sealed record ZembosProperties(long[] Efficiency, long Health, long Stamina, long HealthStart);

internal sealed record ZembosPersonalized(string Avatar, long TokenId);
