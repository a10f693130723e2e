using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// The chain behind the wallets: the database's own ledger by default, an EVM node when one is configured.
/// The spending account and its postings stay in the ledger either way; the chain decides where a
/// withdrawal's value goes and what a wallet holds. The economy owns this port and <c>Chain/</c> implements it,
/// so the chains may use the ledger while the economy knows no chain.
/// </summary>
internal interface IChain
{
    ChainInfo Describe();

    /// <summary>The wallet's balance of each asset (in <see cref="Accounts.Assets"/> order) and when it last changed, 0 when unknown.</summary>
    Task<IReadOnlyList<WalletBalance>> WalletBalancesAsync(long userId, CancellationToken ct);

    /// <summary>
    /// Moves a withdrawal's value off the spending account inside <paramref name="tx"/>, the caller's transaction,
    /// and returns the status its record starts with.
    /// </summary>
    Task<long> WithdrawAsync(Tx tx, ChainWithdrawal withdrawal);

    /// <summary>A new Zembo, inside the transaction that created it.</summary>
    Task ZemboCreatedAsync(Tx tx, long userId, long zemboId);

    /// <summary>The token mints of the player's Zembos, by the Zembo's id as text (the ledger chain mints none).</summary>
    Task<IReadOnlyDictionary<string, ZemboMint>> MintsAsync(Tx tx, long userId);

    /// <summary>
    /// Sends USDC or a Zembo from the player's own address to another inside <paramref name="tx"/>, the caller's transaction,
    /// and returns the status its record starts with; a chain that cannot send out refuses.
    /// </summary>
    Task<long> SendOutAsync(Tx tx, ChainSend send);

    /// <summary>Whether <paramref name="checksummed"/> may receive a send-out from <paramref name="sender"/>.</summary>
    ChainRecipient CheckRecipient(string checksummed, string sender);
}

/// <summary>A send-out of <paramref name="Amount"/> USDC, or of Zembo <paramref name="ZemboId"/> (asset "ZEMBO", amount 0), from the player's address.</summary>
internal sealed record ChainSend(string SendId, long UserId, string FromAddress, string ToAddress, string Asset, decimal Amount, long? ZemboId);

/// <summary>What a send-out's recipient is: any other address, the sender itself, or one of the game's own (its contracts, its treasury).</summary>
internal enum ChainRecipient
{
    Ok,
    Self,
    Game,
}

internal sealed record WalletBalance(string Asset, decimal Balance, long UpdatedAt);

/// <summary>Where a Zembo's token mint stands: <paramref name="Minted"/> once its transaction is final.</summary>
internal sealed record ZemboMint(bool Minted, string? TxHash);

/// <summary>A withdrawal of <paramref name="Amount"/>, of which <paramref name="Fee"/> stays with the game.</summary>
internal sealed record ChainWithdrawal(string WithdrawId, long UserId, string Asset, decimal Amount, decimal Fee)
{
    public decimal Net => Amount - Fee;
}

/// <summary>The `status` of a withdrawal record.</summary>
internal static class WithdrawalStatus
{
    /// <summary>Waiting for its transfer to be final on chain (or for an operator's review).</summary>
    public const long Pending = 0;

    /// <summary>In the wallet: settled on the ledger, or its transfer final on chain.</summary>
    public const long Done = 1;

    /// <summary>Its transfer provably never happened (it reverted, or its nonce went to another transaction), and the amount went back to the spending account.</summary>
    public const long Refunded = 2;
}
