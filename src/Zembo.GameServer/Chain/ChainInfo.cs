namespace Zembo.GameServer.Chain;

/// <summary>The reply of "sys:chain": which chain backs the wallets and where its contracts are.</summary>
public sealed record ChainInfo(string Mode, long? ChainId, Dictionary<string, ChainToken> Tokens, ChainContract Zembo);

public sealed record ChainToken(string? Address, int Decimals);

public sealed record ChainContract(string? Address);
