using System.Numerics;
using Microsoft.Extensions.Options;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Wallets on an EVM node: ZUQ and USDC are ERC-20 tokens and Zembos ERC-721 tokens of our own contracts,
/// minted by the treasury. Reads go to the node; everything that moves value is an outbox row written in
/// the caller's transaction and sent by <see cref="ChainWorker"/>.
/// </summary>
internal sealed class EvmChain : IChain, IDisposable
{
    public const int ZuqDecimals = 18;
    public const int UsdcDecimals = 6;

    /// <summary>Value that left the ledger for the chain: withdrawals' net amounts, less refunds.</summary>
    public const string ChainAccount = "system:chain";

    private static readonly BigInteger Ether = BigInteger.Pow(10, 18);

    private readonly ChainOptions _options;
    private readonly Database _db;
    private readonly SecretBox _secrets;
    private readonly Ledger _ledger;
    private readonly IClock _clock;
    private readonly ILogger<EvmChain> _log;
    private volatile Connection? _ready;
    private string? _lastDownReason;

    public EvmChain(IOptions<ChainOptions> options, Database db, SecretBox secrets, Ledger ledger, IClock clock, ILogger<EvmChain> log)
    {
        _options = options.Value;
        _db = db;
        _secrets = secrets;
        _ledger = ledger;
        _clock = clock;
        _log = log;
        Node = new EvmNode(_options.RpcUrl, TimeSpan.FromSeconds(10));
    }

    /// <summary>The treasury and the contracts, once the node has answered and they are checked.</summary>
    public sealed record Connection(Treasury Treasury, string Zuq, string Usdc, string Zembo)
    {
        public string TokenOf(string asset) => asset == Accounts.Zuq ? Zuq : asset == Accounts.Usdc ? Usdc : Zembo;
    }

    public EvmNode Node { get; }

    public ChainOptions Options => _options;

    public Connection? Ready => _ready;

    /// <summary>The node's address without user, path or query, which may carry an access key.</summary>
    public string NodeName => new Uri(_options.RpcUrl).GetLeftPart(UriPartial.Authority);

    public ChainInfo Describe()
    {
        var ready = _ready;
        return new ChainInfo("evm", _options.ChainId,
            new Dictionary<string, ChainToken>
            {
                [Accounts.Zuq] = new(ready?.Zuq ?? NullIfEmpty(_options.ZuqToken), ZuqDecimals),
                [Accounts.Usdc] = new(ready?.Usdc ?? NullIfEmpty(_options.UsdcToken), UsdcDecimals),
            },
            new ChainContract(ready?.Zembo ?? NullIfEmpty(_options.ZemboNft)));
    }

    private static string? NullIfEmpty(string text) => string.IsNullOrWhiteSpace(text) ? null : text;

    public static int Decimals(string asset) => asset == Accounts.Zuq ? ZuqDecimals : UsdcDecimals;

    public static string AbiOf(string asset) => ContractArtifact.Get(asset switch
    {
        Accounts.Zuq => ContractArtifact.ZuqToken,
        Accounts.Usdc => ContractArtifact.UsdcToken,
        _ => ContractArtifact.ZemboNft,
    }).Abi;

    public async Task<IReadOnlyList<WalletBalance>> WalletBalancesAsync(long userId, CancellationToken ct)
    {
        var ready = _ready ?? throw Unreachable();
        var address = await _db.ReadAsync(tx => AccountService.AddressAsync(tx, userId), ct)
                      ?? throw new RefusalException(ResultCodes.NotFound, "this account has no wallet");
        try
        {
            var reads = Accounts.Assets.Select(asset => Node.BalanceOfAsync(AbiOf(asset), ready.TokenOf(asset), address)).ToArray();
            var units = await Task.WhenAll(reads);
            return Accounts.Assets.Select((asset, i) => new WalletBalance(asset, TokenUnits.FromBase(units[i], Decimals(asset)), 0)).ToList();
        }
        catch (Exception fault) when (IsNodeFault(fault))
        {
            NodeDown(fault);
            throw Unreachable();
        }
    }

    private static RefusalException Unreachable() =>
        new(ResultCodes.Unavailable, "the chain cannot be reached right now; try again later");

    public async Task<long> WithdrawAsync(Tx tx, ChainWithdrawal w)
    {
        var address = await AccountService.AddressAsync(tx, w.UserId) ?? throw new RefusalException(ResultCodes.NotFound, "this account has no wallet");
        await _ledger.PostAsync(tx, "withdraw",
            new Leg(Accounts.Spending(w.UserId), w.Asset, -w.Amount), new Leg(ChainAccount, w.Asset, w.Net), new Leg(Accounts.Fees, w.Asset, w.Fee));
        await ChainStore.EnqueueAsync(tx, OutboxRow.Withdraw, w.WithdrawId, w.UserId, address, w.Asset, w.Net, _clock.NowMs);
        return WithdrawalStatus.Pending;
    }

    /// <summary>Gives a refunded withdrawal's whole amount, fee included, back to the spending account.</summary>
    public Task RefundAsync(Tx tx, ChainWithdrawal w) =>
        _ledger.PostAsync(tx, "withdraw-refund",
            new Leg(Accounts.Spending(w.UserId), w.Asset, w.Amount), new Leg(ChainAccount, w.Asset, -w.Net), new Leg(Accounts.Fees, w.Asset, -w.Fee));

    public async Task ZemboCreatedAsync(Tx tx, long userId, long zemboId)
    {
        var address = await AccountService.AddressAsync(tx, userId);
        if (address is null) return;
        await ChainStore.EnqueueAsync(tx, OutboxRow.Mint, zemboId.ToString(System.Globalization.CultureInfo.InvariantCulture), userId, address, OutboxRow.Zembo, 0m, _clock.NowMs);
    }

    public Task<IReadOnlyDictionary<string, ZemboMint>> MintsAsync(Tx tx, long userId) => ChainStore.MintsOfUserAsync(tx, userId);

    /// <summary>
    /// Checks the settings that need no node first, then connects. Returns false while the node does not
    /// answer (logged once per cause); a setting that can never work throws <see cref="ChainStartException"/>.
    /// </summary>
    public async Task<bool> TryConnectAsync(CancellationToken ct)
    {
        if (_ready is not null) return true;
        CheckSettings();
        try
        {
            _ready = await ConnectAsync(ct);
            _lastDownReason = null;
            _log.LogInformation("chain {ChainId} at {Node}: ZUQ {Zuq}, USDC {Usdc}, ZemboNft {Zembo}, treasury {Treasury}",
                _options.ChainId, NodeName, _ready.Zuq, _ready.Usdc, _ready.Zembo, _ready.Treasury.Address);
            return true;
        }
        catch (Exception fault) when (IsNodeFault(fault))
        {
            NodeDown(fault);
            return false;
        }
        catch (Exception fault) when (fault is not (ChainStartException or OperationCanceledException))
        {
            // The type only: messages of storage errors can quote values.
            _log.LogError("connecting to the chain failed ({Type}); trying again", fault.GetType().Name);
            return false;
        }
    }

    public void NodeDown(Exception fault)
    {
        var reason = fault.GetType().Name;
        if (reason == _lastDownReason) return;
        _lastDownReason = reason;
        _log.LogWarning("the chain node at {Node} does not answer ({Reason}); chain calls are refused and the outbox waits until it does", NodeName, reason);
    }

    /// <summary>The node is down, slow, or answered with an error.</summary>
    public static bool IsNodeFault(Exception fault) => fault is Nethereum.JsonRpc.Client.RpcClientUnknownException or Nethereum.JsonRpc.Client.RpcClientTimeoutException
        or Nethereum.JsonRpc.Client.RpcResponseException or HttpRequestException or TimeoutException or System.Net.Sockets.SocketException
        or TaskCanceledException { CancellationToken.IsCancellationRequested: false };

    private void CheckSettings()
    {
        if (_options.IsDevChain) return;
        if (string.IsNullOrWhiteSpace(_options.TreasuryKey))
            throw new ChainStartException($"Chain:TreasuryKey must be set on chain {_options.ChainId}; the server makes its own treasury only on a development chain ({ChainOptions.DevChainId})");
        if (new[] { _options.ZuqToken, _options.UsdcToken, _options.ZemboNft }.Any(string.IsNullOrWhiteSpace))
            throw new ChainStartException($"Chain:ZuqToken, Chain:UsdcToken and Chain:ZemboNft must be set on chain {_options.ChainId}; the server deploys its contracts only on a development chain ({ChainOptions.DevChainId})");
    }

    private async Task<Connection> ConnectAsync(CancellationToken ct)
    {
        var reported = await Node.ChainIdAsync();
        if (reported != _options.ChainId)
            throw new ChainStartException($"the chain node at {NodeName} is chain {reported}, but Chain:ChainId is {_options.ChainId}");
        var treasury = await TreasuryAsync(ct);
        if (_options.IsDevChain) await FundFromDevAccountAsync(treasury);
        var configured = new[] { (ContractArtifact.ZuqToken, _options.ZuqToken), (ContractArtifact.UsdcToken, _options.UsdcToken), (ContractArtifact.ZemboNft, _options.ZemboNft) };
        var addresses = new Dictionary<string, string>();
        foreach (var (name, setting) in configured)
        {
            if (!string.IsNullOrWhiteSpace(setting))
            {
                if (!await Node.HasCodeAsync(setting))
                    throw new ChainStartException($"there is no contract code at Chain:{(name == ContractArtifact.ZemboNft ? "ZemboNft" : name)} {setting} on chain {_options.ChainId}");
                addresses[name] = setting;
            }
            else
            {
                addresses[name] = await DevContractAsync(name, treasury, ct);
            }
        }
        return new Connection(treasury, addresses[ContractArtifact.ZuqToken], addresses[ContractArtifact.UsdcToken], addresses[ContractArtifact.ZemboNft]);
    }

    private string SettingName(string what) => $"{what}:{_options.ChainId}";

    private async Task<Treasury> TreasuryAsync(CancellationToken ct)
    {
        if (!string.IsNullOrWhiteSpace(_options.TreasuryKey)) return new Treasury(_options.TreasuryKey, _options.ChainId);
        // A dev chain's own treasury, sealed under the master key; the first node to write it wins.
        var sealedKey = await _db.InTransactionAsync(tx => ChainStore.SettingOnceAsync(tx, SettingName("treasury"), _secrets.Seal(Treasury.NewKeyHex())), ct);
        try
        {
            return new Treasury(_secrets.Open(sealedKey), _options.ChainId);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            throw new ChainStartException("the treasury key kept in the database does not open with this node's master key; nodes sharing a database must share Security:MasterKey");
        }
    }

    private async Task FundFromDevAccountAsync(Treasury treasury)
    {
        if (await Node.EtherAsync(treasury.Address) >= 10 * Ether) return;
        var accounts = await Node.Web3.Eth.Accounts.SendRequestAsync();
        if (accounts is not { Length: > 0 })
            throw new ChainStartException($"the development chain at {NodeName} has no unlocked account to fund the treasury from; set Chain:TreasuryKey to a funded key");
        var hash = await Node.Web3.Eth.TransactionManager.SendTransactionAsync(accounts[0], treasury.Address, new HexBigInteger(1000 * Ether));
        await WaitForReceiptAsync(hash);
        _log.LogInformation("funded the treasury {Treasury} with 1000 ether from the development account {Account}", treasury.Address, accounts[0]);
    }

    /// <summary>A dev chain's contract: the one kept in the database when it still has code there, else a new deployment.</summary>
    private async Task<string> DevContractAsync(string name, Treasury treasury, CancellationToken ct)
    {
        var setting = SettingName("contract:" + name);
        var kept = await _db.ReadAsync(tx => ChainStore.SettingAsync(tx, setting), ct);
        if (kept is not null)
        {
            if (await Node.HasCodeAsync(kept)) return kept;
            _log.LogWarning("the {Contract} kept for chain {ChainId} at {Address} has no code: the node was reset; deploying it again", name, _options.ChainId, kept);
            // A reset node forgot the treasury's nonces and every transaction in flight: those are signed again from the start.
            await _db.InTransactionAsync(async tx =>
            {
                await ChainStore.DeleteSettingAsync(tx, setting, kept);
                return await ChainStore.ForgetNodeAsync(tx, $"nonce:{_options.ChainId}:", _clock.NowMs);
            }, ct);
        }
        var artifact = ContractArtifact.Get(name);
        var data = Node.Web3.Eth.DeployContract.GetData(artifact.Bytecode, artifact.Abi, treasury.Address);
        var nonce = await Node.NonceAsync(treasury.Address, pending: true);
        var signed = treasury.Sign(null, data, nonce, await Node.FeesAsync(), 5_000_000);
        await Node.SendRawAsync(signed.Raw);
        var receipt = await WaitForReceiptAsync(signed.Hash);
        if (receipt.Status.Value != 1 || string.IsNullOrEmpty(receipt.ContractAddress))
            throw new ChainStartException($"deploying {name} on chain {_options.ChainId} failed in transaction {signed.Hash}");
        var address = Nethereum.Util.AddressUtil.Current.ConvertToChecksumAddress(receipt.ContractAddress);
        // Nodes that deployed at the same time all take the first address kept, so they share one contract.
        var shared = await _db.InTransactionAsync(tx => ChainStore.SettingOnceAsync(tx, setting, address), ct);
        _log.LogInformation("deployed {Contract} at {Address} on chain {ChainId}{Note}", name, address, _options.ChainId,
            shared == address ? "" : $"; another node's {shared} is kept instead");
        return shared;
    }

    private async Task<TransactionReceipt> WaitForReceiptAsync(string hash)
    {
        for (var attempt = 0; attempt < 600; attempt++)
        {
            var receipt = await Node.ReceiptAsync(hash);
            if (receipt is not null) return receipt;
            await Task.Delay(100);
        }
        throw new TimeoutException($"no receipt for {hash}");
    }

    public void Dispose() => Node.Dispose();
}
