namespace Zembo.GameServer.Chain;

/// <summary>Where the wallets' chain lives. With no RPC URL the chain is the database's ledger.</summary>
internal sealed class ChainOptions
{
    public const string Section = "Chain";

    /// <summary>The id anvil and other local development nodes use; only there may the server deploy and fund by itself.</summary>
    public const long DevChainId = 31337;

    /// <summary>JSON-RPC URL of an EVM node; empty keeps the ledger chain.</summary>
    public string RpcUrl { get; set; } = "";

    /// <summary>The chain id the node must report; a mismatch stops the server.</summary>
    public long ChainId { get; set; } = DevChainId;

    /// <summary>Blocks a transfer must be buried under (its own block counts) before it is done; default 1 on a dev chain, 12 elsewhere.</summary>
    public int? Confirmations { get; set; }

    public string ZuqToken { get; set; } = "";

    public string UsdcToken { get; set; } = "";

    public string ZemboNft { get; set; } = "";

    /// <summary>Private key (hex) of the account that mints and pays gas. On a dev chain one is made and funded when empty.</summary>
    public string TreasuryKey { get; set; } = "";

    /// <summary>How often the outbox worker looks for work and receipts.</summary>
    public int PollMilliseconds { get; set; } = 250;

    /// <summary>Transactions the worker signs and sends in one round.</summary>
    public int BatchSize { get; set; } = 64;

    /// <summary>
    /// How long one node keeps the right to sign for the treasury after its last round; another node (or this one
    /// after a restart) takes over once it runs out. Nonces are handed out under a row lock either way.
    /// </summary>
    public int LeaseMilliseconds { get; set; } = 5_000;

    public bool IsEvm => !string.IsNullOrWhiteSpace(RpcUrl);

    public bool IsDevChain => ChainId == DevChainId;

    public int EffectiveConfirmations => Math.Max(1, Confirmations ?? (IsDevChain ? 1 : 12));
}
