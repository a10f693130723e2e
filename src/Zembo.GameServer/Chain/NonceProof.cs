using System.Numerics;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Proof that a nonce of the treasury went to a given transaction: the final block where the treasury's count of mined
/// transactions first passes the nonce, and the treasury's transaction with that nonce in it. A node answering null for a
/// receipt proves nothing; this finds the transaction itself, and a second node must know it in the same block.
/// </summary>
internal static class NonceProof
{
    /// <summary>The transaction that used <paramref name="nonce"/>, searched from block <paramref name="from"/> to the final block; null while that is not final.</summary>
    public static async Task<(string Hash, long Block, string BlockHash)?> FindAsync(EvmNodes nodes, string treasury, long nonce, long from, long finalHeight)
    {
        if (finalHeight < 0 || await nodes.ReadAsync(n => n.NonceAtAsync(treasury, finalHeight)) <= nonce) return null;
        var low = Math.Max(0, from);
        if (await nodes.ReadAsync(n => n.NonceAtAsync(treasury, low)) > nonce) low = 0;
        var high = finalHeight;
        // The count only grows with the height: find the first block whose count passes the nonce.
        while (low < high)
        {
            var middle = low + (high - low) / 2;
            if (await nodes.ReadAsync(n => n.NonceAtAsync(treasury, middle)) > nonce) high = middle;
            else low = middle + 1;
        }
        var block = await nodes.ReadAsync(n => n.BlockWithTransactionsAsync(low));
        var taker = block?.Transactions?.FirstOrDefault(t => string.Equals(t.From, treasury, StringComparison.OrdinalIgnoreCase) && t.Nonce.Value == new BigInteger(nonce));
        return taker is null ? null : (taker.TransactionHash, low, block!.BlockHash);
    }

    /// <summary>Whether a node knows <paramref name="hash"/> as the treasury's transaction with <paramref name="nonce"/> in block <paramref name="blockHash"/>.</summary>
    public static async Task<bool> KnownAsync(EvmNode node, string treasury, string hash, long nonce, string blockHash)
    {
        var transaction = await node.TransactionAsync(hash);
        return transaction is not null && string.Equals(transaction.BlockHash, blockHash, StringComparison.OrdinalIgnoreCase)
               && string.Equals(transaction.From, treasury, StringComparison.OrdinalIgnoreCase) && transaction.Nonce.Value == new BigInteger(nonce);
    }
}
