using System.Globalization;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Holds each token's supply on chain against what the outbox knows it minted (its withdrawals included with success,
/// less refunds), every <see cref="ChainOptions.ReconcileSeconds"/>. Both are read at one block. A difference seen on two
/// checks in a row (one may fall between a block and its receipt) is logged once and pauses the asset's transfers until an
/// operator resumes them: then neither more minting nor a refund goes on while nobody knows which side is wrong.
/// </summary>
internal sealed class Reconciler(EvmChain evm, Database db, ILogger log)
{
    private static readonly string[] Tokens = [Accounts.Zuq, Accounts.Usdc];
    private readonly Dictionary<string, (decimal Supply, decimal Expected)> _seen = [];
    private DateTime _next = DateTime.MinValue;

    /// <summary>The minted sums of a database whose outbox is older than them, summed once from its rows.</summary>
    public Task InitializeAsync(CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        foreach (var asset in Tokens)
        {
            if (await ChainSettings.GetAsync(tx, ChainSettings.MintedName(evm.ChainId, asset)) is not null) continue;
            var amounts = await tx.ListAsync("SELECT amount FROM chain_outbox WHERE kind = @w AND asset = @a AND state IN (@i, @f) AND (receipt_ok IS NULL OR receipt_ok = 1)",
                r => r.Decimal("amount"), ("@w", OutboxRow.Withdraw), ("@a", asset), ("@i", OutboxRow.Included), ("@f", OutboxRow.Final));
            await ChainSettings.OnceAsync(tx, ChainSettings.MintedName(evm.ChainId, asset), amounts.Sum().ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }, ct);

    /// <summary>Checks when one is due; true when an asset was paused now.</summary>
    public async Task<bool> CheckIfDueAsync(ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        if (DateTime.UtcNow < _next) return false;
        _next = DateTime.UtcNow.AddSeconds(Math.Max(1, evm.Options.ReconcileSeconds));
        var block = view.Head.Number;
        var (minted, above) = await db.ReadAsync(async tx =>
        {
            var sums = new Dictionary<string, decimal>();
            foreach (var asset in Tokens)
                sums[asset] = await ChainSettings.MintedAsync(tx, evm.ChainId, asset) + await ChainSettings.AcceptedAsync(tx, evm.ChainId, asset);
            return (sums, await ChainStore.MintedAboveAsync(tx, block));
        }, ct);
        var paused = false;
        foreach (var asset in Tokens)
        {
            var supplyFunction = evm.Nodes.Current.Web3.Eth.GetContract(EvmChain.AbiOf(asset), ready.TokenOf(asset)).GetFunction("totalSupply");
            var raw = await evm.Nodes.ReadAsync(n => n.CallAsync(ready.TokenOf(asset), supplyFunction.GetData(), block));
            var supply = TokenUnits.FromBase(new Nethereum.Hex.HexTypes.HexBigInteger(raw).Value, EvmChain.Decimals(asset));
            var expected = minted[asset] - above.GetValueOrDefault(asset);
            if (supply == expected)
            {
                _seen.Remove(asset);
                continue;
            }
            if (_seen.TryGetValue(asset, out var before) && before == (supply, expected)) paused |= await PauseAsync(asset, supply, expected, block, ct);
            _seen[asset] = (supply, expected);
        }
        return paused;
    }

    private async Task<bool> PauseAsync(string asset, decimal supply, decimal expected, long block, CancellationToken ct)
    {
        var reason = $"at block {block} the {asset} token's supply is {Amount.Format(supply)} but the outbox minted {Amount.Format(expected)}";
        if (!await db.InTransactionAsync(tx => ChainSettings.PauseAsync(tx, asset, supply - expected, reason), ct)) return false;
        log.LogError("reconciliation: {Reason}; transfers of {Asset} are paused until an operator resumes them (`resume {Asset}`)", reason, asset, asset);
        return true;
    }
}
