namespace Zembo.GameServer.Chain;

/// <summary>Where the wallets' chain lives. With no RPC URL the chain is the database's ledger.</summary>
internal sealed class ChainOptions
{
    public const string Section = "Chain";

    /// <summary>The id anvil and other local development nodes use; only there may the server deploy and fund by itself.</summary>
    public const long DevChainId = 31337;

    /// <summary>JSON-RPC URL of one EVM node; empty keeps the ledger chain. <see cref="RpcUrls"/> names more.</summary>
    public string RpcUrl { get; set; } = "";

    /// <summary>JSON-RPC URLs of the nodes, tried in order: reads fail over to the next, and a refund needs a second node's word.</summary>
    public string[] RpcUrls { get; set; } = [];

    /// <summary>The chain id the node must report; a mismatch stops the server.</summary>
    public long ChainId { get; set; } = DevChainId;

    /// <summary>
    /// Blocks a transfer must be buried under (its own block counts) before it is final, besides the node's
    /// finalized block where it serves one; default 1 on a dev chain, 12 elsewhere.
    /// </summary>
    public int? Confirmations { get; set; }

    /// <summary>Blocks a sent transaction may wait unmined before it is replaced at higher fees.</summary>
    public int BumpAfterBlocks { get; set; } = 3;

    /// <summary>The most the treasury offers per gas, in gwei; a replacement never goes above it.</summary>
    public decimal MaxFeePerGasGwei { get; set; } = 200;

    /// <summary>Gas given above the node's estimate, in percent.</summary>
    public int GasMarginPercent { get; set; } = 25;

    public string ZuqToken { get; set; } = "";

    public string UsdcToken { get; set; } = "";

    public string ZemboNft { get; set; } = "";

    /// <summary>The block ZemboNft was deployed in, where its Transfer events start; on a dev chain the server knows it.</summary>
    public long ZemboNftDeployBlock { get; set; }

    /// <summary>Private key (hex) of the account that mints and pays gas, on a dev chain only; made and funded there when empty.</summary>
    public string TreasuryKey { get; set; } = "";

    /// <summary>Whether <see cref="TreasuryKey"/> came from the command line, which every user of the machine can read; set by the host, never bound.</summary>
    public bool TreasuryKeyOnCommandLine { get; internal set; }

    /// <summary>A file holding the treasury's hex key, owner-only and outside the data folder; the only way to give the key off a dev chain.</summary>
    public string TreasuryKeyFile { get; set; } = "";

    /// <summary>The operator's address (a multisig, say) that holds the contracts' admin role; the treasury only mints.</summary>
    public string AdminAddress { get; set; } = "";

    /// <summary>Dollars of USDC (and of ZUQ at its dollar rate) the treasury may mint per UTC day; the contracts hold it too.</summary>
    public decimal DailyMintCapUsdc { get; set; } = 10_000;

    /// <summary>Zembos the treasury may mint per UTC day.</summary>
    public long DailyMintCapZembos { get; set; } = 10_000;

    /// <summary>Transfers worth more dollars than this wait until an operator releases them; 0 holds none.</summary>
    public decimal ReviewAboveUsdc { get; set; } = 1_000;

    /// <summary>How often token supplies are compared with the ledger.</summary>
    public int ReconcileSeconds { get; set; } = 60;

    /// <summary>What a Zembo's tokenURI starts with (the token id follows): where this server's metadata is served, /metadata/zembo/.</summary>
    public string MetadataBaseUrl { get; set; } = "";

    /// <summary>How often the outbox worker looks for work and receipts.</summary>
    public int PollMilliseconds { get; set; } = 250;

    /// <summary>Transactions the worker signs and sends in one round.</summary>
    public int BatchSize { get; set; } = 64;

    /// <summary>
    /// How long one node keeps the right to sign for the treasury after its last round; another node (or this one
    /// after a restart) takes over once it runs out. Nonces are handed out under a row lock either way.
    /// </summary>
    public int LeaseMilliseconds { get; set; } = 5_000;

    /// <summary>Every node, <see cref="RpcUrls"/> first, then <see cref="RpcUrl"/> (which may also list several, parted by commas).</summary>
    public IReadOnlyList<string> Urls => RpcUrls.Concat(RpcUrl.Split(',')).Select(u => u.Trim()).Where(u => u.Length > 0).Distinct().ToArray();

    public bool IsEvm => Urls.Count > 0;

    public bool IsDevChain => ChainId == DevChainId;

    public int EffectiveConfirmations => Math.Max(1, Confirmations ?? (IsDevChain ? 1 : 12));
}
