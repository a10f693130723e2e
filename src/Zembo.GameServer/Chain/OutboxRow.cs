using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// One transaction the treasury owes the chain. Its life: queued (written with its posting; held first when it waits for
/// an operator's review), sent (nonce, hash and signed bytes recorded before the first broadcast), included (a receipt
/// in a block, re-checked every round), then final (its block finalized with the same hash), refunded (a withdrawal or
/// send-out whose transfer provably never happened) or failed (a mint that reverted). A reorg takes an included or even
/// a final row back to sent.
/// </summary>
internal sealed record OutboxRow(long Id, string Kind, string Ref, long UserId, string ToAddress, string Asset, decimal Amount, string State,
    long? Nonce, string? TxHash, string? RawTx, long? Block, string? BlockHash, long? SentBlock, string? Target, string? CallData, long? GasLimit,
    string? FromAddress, bool? ReceiptOk)
{
    public const string Withdraw = "withdraw";
    public const string Mint = "mint";
    public const string Send = "send";

    /// <summary>A self-transfer of nothing that takes a nonce no transfer of ours holds, so the ones after it can be mined.</summary>
    public const string Filler = "filler";

    public const string Held = "held";
    public const string Queued = "queued";
    public const string Sent = "sent";
    public const string Included = "included";
    public const string Final = "final";
    public const string Refunded = "refunded";
    public const string Failed = "failed";

    /// <summary>The asset name of a Zembo mint or send-out; its token id is <see cref="Ref"/> for a mint, the send's Zembo otherwise.</summary>
    public const string Zembo = "ZEMBO";

    public const string Columns = "id, kind, ref, user_id, to_address, asset, amount, state, nonce, tx_hash, raw_tx, block, block_hash, sent_block, " +
                                  "target, call_data, gas_limit, from_address, receipt_ok";

    /// <summary>Whether the chain may hold this row's transaction, so it is watched each round.</summary>
    public bool InFlight => State is Sent or Included;

    public static OutboxRow Read(Row r) => new(r.Long("id"), r.Text("kind"), r.Text("ref"), r.Long("user_id"), r.Text("to_address"), r.Text("asset"),
        r.Decimal("amount"), r.Text("state"), r.LongOrNull("nonce"), r.TextOrNull("tx_hash"), r.TextOrNull("raw_tx"), r.LongOrNull("block"),
        r.TextOrNull("block_hash"), r.LongOrNull("sent_block"), r.TextOrNull("target"), r.TextOrNull("call_data"), r.LongOrNull("gas_limit"),
        r.TextOrNull("from_address"), r.LongOrNull("receipt_ok") is { } ok ? ok == 1 : null);
}

/// <summary>One signed version of a row's transaction: the first, or a replacement at higher fees with the same nonce.</summary>
internal sealed record SignedVersion(long OutboxId, long Nonce, string Hash, string Raw, System.Numerics.BigInteger MaxFee, System.Numerics.BigInteger Tip)
{
    public static SignedVersion Read(Row r) => new(r.Long("outbox_id"), r.Long("nonce"), r.Text("tx_hash"), r.Text("raw_tx"),
        System.Numerics.BigInteger.Parse(r.Text("max_fee"), System.Globalization.CultureInfo.InvariantCulture),
        System.Numerics.BigInteger.Parse(r.Text("tip"), System.Globalization.CultureInfo.InvariantCulture));
}
