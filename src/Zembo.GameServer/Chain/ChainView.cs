namespace Zembo.GameServer.Chain;

/// <summary>
/// What one round of the worker sees of the chain, read once at its start: the newest block, how far the chain is final,
/// the treasury's nonces (mined, and with the node's pool) and the fees a new transaction offers.
/// </summary>
/// <param name="FinalHeight">
/// The highest block that is final: the node's finalized block where it serves that tag, and never nearer the head than
/// <see cref="ChainOptions.Confirmations"/> blocks (the block itself counting).
/// </param>
internal sealed record ChainView(BlockHeader Head, long FinalHeight, bool TagServed, long Mined, long Pending, GasFees Fees)
{
    public bool IsFinal(long block) => block <= FinalHeight;

    /// <summary>The view at <paramref name="head"/>, the newest block as the round's first read found it.</summary>
    public static async Task<ChainView> ReadAsync(EvmNodes nodes, BlockHeader head, string treasury, int confirmations)
    {
        var tagged = await nodes.ReadAsync(n => n.FinalizedAsync());
        var byDepth = head.Number - confirmations + 1;
        var final = Math.Min(byDepth, tagged?.Number ?? long.MaxValue);
        var mined = await nodes.ReadAsync(n => n.NonceAsync(treasury, pending: false));
        var pending = await nodes.ReadAsync(n => n.NonceAsync(treasury, pending: true));
        var fees = await nodes.ReadAsync(n => n.FeesAsync(head));
        return new ChainView(head, final, tagged is not null, mined, Math.Max(mined, pending), fees);
    }
}
