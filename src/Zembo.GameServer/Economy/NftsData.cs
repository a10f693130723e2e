namespace Zembo.GameServer.Economy;

/// <summary>The Zembo record the client reads, with `properties` and `personalized` as JSON texts.</summary>
public sealed record NftsData(
    long Id, string Name, long Level, long Quality, long Category, long Type, string Image, string Description, long Balance,
    long NftId, string? TokenAddress, long MintTime, string? Personalized, string Properties, long CreateTime, string Avatar);

public sealed record ZembosProperties(long[] Efficiency, long Health, long Stamina, long HealthStart);

public sealed record ZembosPersonalized(string Avatar, long TokenId);
