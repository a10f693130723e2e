namespace Zembo.GameServer.Economy;

/// <summary>The reply of "sys:chain": which chain backs the wallets and where its contracts are.</summary>
internal sealed record ChainInfo(string Mode, long? ChainId, Dictionary<string, ChainToken> Tokens, ChainContract Zembo);

internal sealed record ChainToken(string? Address, int Decimals);

internal sealed record ChainContract(string? Address);
