namespace Zembo.GameServer.Economy;

/// <summary>The reply of "sys:chain": which chain backs the wallets and where its contracts are.</summary>
/// <remarks><paramref name="Paused"/>: assets whose transfers wait for an operator after the chain and the ledger disagreed.</remarks>
internal sealed record ChainInfo(string Mode, long? ChainId, Dictionary<string, ChainToken> Tokens, ChainContract Zembo, string? Treasury = null,
    string? Admin = null, IReadOnlyList<string>? Paused = null);

internal sealed record ChainToken(string? Address, int Decimals);

internal sealed record ChainContract(string? Address);
