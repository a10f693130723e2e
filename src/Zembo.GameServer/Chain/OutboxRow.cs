using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// One transaction the treasury owes the chain. Its life: queued (written with its posting), sent (nonce,
/// hash and signed bytes recorded before the first broadcast), then confirmed, refunded (a withdrawal
/// whose transfer reverted or was dropped) or failed (a mint that reverted).
/// </summary>
internal sealed record OutboxRow(long Id, string Kind, string Ref, long UserId, string ToAddress, string Asset, decimal Amount, string State,
    long? Nonce, string? TxHash, string? RawTx, long? Block)
{
    public const string Withdraw = "withdraw";
    public const string Mint = "mint";

    public const string Queued = "queued";
    public const string Sent = "sent";
    public const string Confirmed = "confirmed";
    public const string Refunded = "refunded";
    public const string Failed = "failed";

    /// <summary>The asset name of a Zembo mint; its token id is <see cref="Ref"/>.</summary>
    public const string Zembo = "ZEMBO";

    public const string Columns = "id, kind, ref, user_id, to_address, asset, amount, state, nonce, tx_hash, raw_tx, block";

    public static OutboxRow Read(Row r) => new(r.Long("id"), r.Text("kind"), r.Text("ref"), r.Long("user_id"), r.Text("to_address"), r.Text("asset"),
        r.Decimal("amount"), r.Text("state"), r.LongOrNull("nonce"), r.TextOrNull("tx_hash"), r.TextOrNull("raw_tx"), r.LongOrNull("block"));
}
