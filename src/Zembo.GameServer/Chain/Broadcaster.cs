using System.Numerics;
using Nethereum.JsonRpc.Client;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Puts signed transactions before the nodes, and replaces one that waits too long: the same nonce and call at fees
/// at least 12.5 % higher on both EIP-1559 fees (or the market's, if higher), never above the configured ceiling.
/// Each refusal is logged once per transaction and reason, not once per round.
/// </summary>
internal sealed class Broadcaster(EvmChain evm, Database db, IClock clock, ILogger log)
{
    private static readonly BigInteger Gwei = 1_000_000_000;
    private readonly HashSet<(long Row, string Reason)> _told = [];
    private bool _gasWarned;

    public BigInteger Ceiling => new(evm.Options.MaxFeePerGasGwei * 1_000_000_000m);

    /// <summary>Sends signed bytes; a refusal is logged and left for the next round, which decides by the chain's state.</summary>
    public async Task SendAsync(OutboxRow row, string raw, string hash)
    {
        try
        {
            await evm.Nodes.BroadcastAsync(raw);
            _gasWarned = false;
        }
        catch (RpcResponseException refused)
        {
            var text = refused.RpcError?.Message ?? refused.Message;
            if (text.Contains("already known", StringComparison.OrdinalIgnoreCase) || text.Contains("nonce too low", StringComparison.OrdinalIgnoreCase)) return;
            if (text.Contains("insufficient funds", StringComparison.OrdinalIgnoreCase))
            {
                if (_gasWarned) return;
                _gasWarned = true;
                log.LogError("the treasury {Treasury} has too little ether to pay gas ({Reason}); transfers wait until it is funded", evm.Ready?.Treasury.Address, text);
                return;
            }
            Tell(row.Id, text, () => log.LogWarning("the node refused transaction {Hash} ({Row}): {Reason}; it is sent again, or replaced at higher fees after {Blocks} blocks",
                hash, OutboxSettler.Name(row), text, evm.Options.BumpAfterBlocks));
        }
    }

    /// <summary>Replaces a transaction that has waited <see cref="ChainOptions.BumpAfterBlocks"/> blocks unmined; true when a replacement went out.</summary>
    public async Task<bool> BumpIfDueAsync(OutboxRow row, SignedVersion latest, ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        if (row.SentBlock is not { } since || view.Head.Number - since < Math.Max(1, evm.Options.BumpAfterBlocks)) return false;
        if (row.Target is null || row.CallData is null || row.GasLimit is null) return false;
        var fees = Raised(new GasFees(latest.MaxFee, latest.Tip, view.Fees.Legacy), view.Fees, Ceiling);
        if (fees is null)
        {
            Tell(row.Id, "ceiling", () => log.LogWarning("transaction {Hash} ({Row}) waits at the fee ceiling of {Ceiling} gwei (Chain:MaxFeePerGasGwei); " +
                                                          "it goes once the base fee ({BaseFee} gwei) falls below it", latest.Hash, OutboxSettler.Name(row),
                evm.Options.MaxFeePerGasGwei, GweiText(view.Head.BaseFee ?? 0)));
            return false;
        }
        var signed = ready.Treasury.Sign(row.Target, row.CallData, latest.Nonce, fees, row.GasLimit.Value);
        if (!await db.InTransactionAsync(tx => ChainStore.ReplaceAsync(tx, row.Id, signed, fees, view.Head.Number, clock.NowMs), ct)) return false;
        log.LogInformation("replaced transaction {Old} ({Row}, nonce {Nonce}) with {New} at {MaxFee} gwei, tip {Tip} gwei, after {Blocks} blocks unmined",
            latest.Hash, OutboxSettler.Name(row), latest.Nonce, signed.Hash, GweiText(fees.MaxFeePerGas), GweiText(fees.PriorityFeePerGas), view.Head.Number - since);
        Forget(row.Id);
        await SendAsync(row with { TxHash = signed.Hash }, signed.Raw, signed.Hash);
        return true;
    }

    /// <summary>
    /// Fees for a replacement of <paramref name="old"/>: each at least an eighth more (rounded up), or the market's when that is more, cut to the
    /// ceiling; null when the old fees are at the ceiling already, so a replacement would not be taken.
    /// </summary>
    public static GasFees? Raised(GasFees old, GasFees market, BigInteger ceiling)
    {
        if (old.MaxFeePerGas >= ceiling) return null;
        var max = BigInteger.Min(ceiling, BigInteger.Max(Eighth(old.MaxFeePerGas), market.MaxFeePerGas));
        var tip = BigInteger.Min(max, BigInteger.Max(Eighth(old.PriorityFeePerGas), market.PriorityFeePerGas));
        return new GasFees(max, tip, market.Legacy);
    }

    /// <summary>Fees for a new transaction: the market's, cut to the ceiling.</summary>
    public GasFees Capped(GasFees market)
    {
        var max = BigInteger.Min(Ceiling, market.MaxFeePerGas);
        return new GasFees(max, BigInteger.Min(max, market.PriorityFeePerGas), market.Legacy);
    }

    /// <summary>A row that left the outbox's watch is forgotten, so its next refusal is told again.</summary>
    public void Forget(long rowId) => _told.RemoveWhere(t => t.Row == rowId);

    private static BigInteger Eighth(BigInteger fee) => fee + (fee + 7) / 8;

    private void Tell(long rowId, string reason, Action write)
    {
        if (_told.Add((rowId, reason))) write();
    }

    private static string GweiText(BigInteger wei) => ((decimal)wei / (decimal)Gwei).ToString("0.#########", System.Globalization.CultureInfo.InvariantCulture);
}
