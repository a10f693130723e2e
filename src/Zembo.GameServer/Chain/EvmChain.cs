using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Wallets on an EVM node: ZUQ and USDC are ERC-20 tokens and Zembos ERC-721 tokens of our own contracts,
/// minted by the treasury. Reads go to the nodes; everything that moves value is an outbox row written in
/// the caller's transaction and sent by <see cref="ChainWorker"/>.
/// </summary>
internal sealed class EvmChain : IChain, IDisposable
{
    public const int ZuqDecimals = 18;
    public const int UsdcDecimals = 6;

    public const string ChainAccount = OutboxOutcomes.ChainAccount;

    private readonly ChainOptions _options;
    private readonly Database _db;
    private readonly Ledger _ledger;
    private readonly PricingService _pricing;
    private readonly IClock _clock;
    private readonly ILogger<EvmChain> _log;
    private readonly EvmSetup _setup;
    private volatile Connection? _ready;
    private volatile string[] _paused = [];
    private string? _lastDownReason;

    public EvmChain(IOptions<ChainOptions> options, Database db, SecretBox secrets, DataFolder folder, Ledger ledger, PricingService pricing, IClock clock,
        ILogger<EvmChain> log)
    {
        _options = options.Value;
        _db = db;
        _ledger = ledger;
        _pricing = pricing;
        _clock = clock;
        _log = log;
        Nodes = new EvmNodes(_options.Urls, log);
        _setup = new EvmSetup(_options, Nodes, db, secrets, folder, pricing, clock, log);
    }

    /// <summary>The treasury, the contracts and their admin, once the node has answered and they are checked.</summary>
    public sealed record Connection(Treasury Treasury, string Zuq, string Usdc, string Zembo, string Admin, long ZemboDeployBlock)
    {
        public string TokenOf(string asset) => asset == Accounts.Zuq ? Zuq : asset == Accounts.Usdc ? Usdc : Zembo;

        public bool IsContract(string address) => new[] { Zuq, Usdc, Zembo }.Contains(address, StringComparer.OrdinalIgnoreCase);
    }

    public EvmNodes Nodes { get; }

    public ChainOptions Options => _options;

    public Connection? Ready => _ready;

    public long ChainId => _options.ChainId;

    /// <summary>The assets an operator has to look at before their transfers go on, as the worker last read them.</summary>
    public IReadOnlyList<string> Paused
    {
        get => _paused;
        set => _paused = value.ToArray();
    }

    /// <summary>What the worker saw in its last round; null before the first.</summary>
    public ChainFigures? Figures { get; set; }

    public ChainInfo Describe()
    {
        var ready = _ready;
        return new ChainInfo("evm", _options.ChainId,
            new Dictionary<string, ChainToken>
            {
                [Accounts.Zuq] = new(ready?.Zuq ?? NullIfEmpty(_options.ZuqToken), ZuqDecimals),
                [Accounts.Usdc] = new(ready?.Usdc ?? NullIfEmpty(_options.UsdcToken), UsdcDecimals),
            },
            new ChainContract(ready?.Zembo ?? NullIfEmpty(_options.ZemboNft)), ready?.Treasury.Address, ready?.Admin, _paused);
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
            var units = await Task.WhenAll(Accounts.Assets.Select(asset => Nodes.ReadAsync(n => n.BalanceOfAsync(AbiOf(asset), ready.TokenOf(asset), address))));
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

    /// <summary>A withdrawal worth more than <see cref="ChainOptions.ReviewAboveUsdc"/> dollars waits for an operator; one of a paused asset is refused.</summary>
    public async Task<long> WithdrawAsync(Tx tx, ChainWithdrawal w)
    {
        var address = await AccountService.AddressAsync(tx, w.UserId) ?? throw new RefusalException(ResultCodes.NotFound, "this account has no wallet");
        await RefuseIfPausedAsync(tx, w.Asset);
        await _ledger.PostAsync(tx, "withdraw",
            new Leg(Accounts.Spending(w.UserId), w.Asset, -w.Amount), new Leg(ChainAccount, w.Asset, w.Net), new Leg(Accounts.Fees, w.Asset, w.Fee));
        await ChainStore.EnqueueAsync(tx, OutboxRow.Withdraw, w.WithdrawId, w.UserId, address, w.Asset, w.Net, _clock.NowMs, StateFor(w.Asset, w.Amount));
        return WithdrawalStatus.Pending;
    }

    private string StateFor(string asset, decimal amount) =>
        _options.ReviewAboveUsdc > 0 && _pricing.InDollars().Of(asset, amount) > _options.ReviewAboveUsdc ? OutboxRow.Held : OutboxRow.Queued;

    private static async Task RefuseIfPausedAsync(Tx tx, string asset)
    {
        if (await ChainSettings.PausedAsync(tx, asset) is not null)
            throw new RefusalException(ResultCodes.Unavailable, $"transfers of {asset} are paused while an operator checks the chain; try again later");
    }

    public async Task<long> SendOutAsync(Tx tx, ChainSend send)
    {
        await RefuseIfPausedAsync(tx, send.Asset);
        var state = send.Asset == OutboxRow.Zembo ? OutboxRow.Queued : StateFor(send.Asset, send.Amount);
        await ChainStore.EnqueueAsync(tx, OutboxRow.Send, send.SendId, send.UserId, send.ToAddress, send.Asset, send.Amount, _clock.NowMs, state, send.FromAddress);
        return WithdrawalStatus.Pending;
    }

    public ChainRecipient CheckRecipient(string checksummed, string sender)
    {
        var ready = _ready ?? throw Unreachable();
        if (string.Equals(checksummed, sender, StringComparison.OrdinalIgnoreCase)) return ChainRecipient.Self;
        if (ready.IsContract(checksummed) || string.Equals(checksummed, ready.Treasury.Address, StringComparison.OrdinalIgnoreCase)) return ChainRecipient.Game;
        return ChainRecipient.Ok;
    }

    public async Task ZemboCreatedAsync(Tx tx, long userId, long zemboId)
    {
        var address = await AccountService.AddressAsync(tx, userId);
        // Without an address there is nowhere to mint to, so no row is queued and the caller's
        // transaction goes on, whereas WithdrawAsync refuses in the same case.
        if (address is null) return;
        // The Zembo's id travels as the row's Ref and becomes the token id, so the amount is
        // unused and stays 0. Invariant formatting keeps the text the same under any server
        // culture.
        await ChainStore.EnqueueAsync(tx, OutboxRow.Mint, zemboId.ToString(System.Globalization.CultureInfo.InvariantCulture), userId, address, OutboxRow.Zembo, 0m, _clock.NowMs);
    }

    public Task<IReadOnlyDictionary<string, ZemboMint>> MintsAsync(Tx tx, long userId) => ChainStore.MintsOfUserAsync(tx, userId);

    /// <summary>A Zembo's token as ERC-721 wallets and CAIP-19 name it: chain, contract and token id; null before the contracts are known.</summary>
    public string? TokenName(long zemboId) =>
        _ready is { } ready ? $"eip155:{_options.ChainId}/erc721:{ready.Zembo}/{zemboId.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : null;

    /// <summary>
    /// Checks the settings that need no node first, then connects. Returns false while the node does not
    /// answer (logged once per cause); a setting that can never work throws <see cref="ChainStartException"/>.
    /// </summary>
    public async Task<bool> TryConnectAsync(CancellationToken ct)
    {
        if (_ready is not null) return true;
        var key = _setup.CheckSettings();
        try
        {
            _ready = await _setup.ConnectAsync(key, ct);
            _lastDownReason = null;
            _log.LogInformation("chain {ChainId} at {Node}: ZUQ {Zuq}, USDC {Usdc}, ZemboNft {Zembo}, admin {Admin}, treasury {Treasury}",
                _options.ChainId, Nodes.Names, _ready.Zuq, _ready.Usdc, _ready.Zembo, _ready.Admin, _ready.Treasury.Address);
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
        _log.LogWarning("the chain node at {Node} does not answer ({Reason}); chain calls are refused and the outbox waits until it does", Nodes.Names, reason);
    }

    /// <summary>The node is down, slow, or answered with an error.</summary>
    public static bool IsNodeFault(Exception fault) => fault is Nethereum.JsonRpc.Client.RpcClientUnknownException or Nethereum.JsonRpc.Client.RpcClientTimeoutException
        or Nethereum.JsonRpc.Client.RpcResponseException or HttpRequestException or TimeoutException or System.Net.Sockets.SocketException
        or TaskCanceledException { CancellationToken.IsCancellationRequested: false };

    public void Dispose() => Nodes.Dispose();
}
