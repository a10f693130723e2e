namespace Zembo.GameServer.Chain;

/// <summary>
/// What the outbox worker last saw, for operators' figures (outbox depth, how far the final block lags the head, the
/// treasury's ether): read-only, replaced whole after each round, never read from the chain by whoever asks.
/// </summary>
/// <param name="Depth">Rows by state: held, queued, sent, included.</param>
/// <param name="TreasuryWei">The treasury's ether, in wei, as of <paramref name="At"/>.</param>
/// <param name="At">When the round that read these ended, in Unix milliseconds.</param>
internal sealed record ChainFigures(IReadOnlyDictionary<string, long> Depth, long Head, long FinalHeight, bool FinalizedTag, System.Numerics.BigInteger TreasuryWei,
    IReadOnlyList<string> Paused, long At)
{
    /// <summary>Blocks between the newest block and the newest final one.</summary>
    public long FinalityLag => Math.Max(0, Head - FinalHeight);
}
