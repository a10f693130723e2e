using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>The embedded default: each player's wallet is an account of the ledger, and a withdrawal settles at once.</summary>
internal sealed class LedgerChain(Database db, Ledger ledger) : IChain
{
    public ChainInfo Describe() => new("ledger", null,
        new Dictionary<string, ChainToken> { [Accounts.Zuq] = new(null, EvmChain.ZuqDecimals), [Accounts.Usdc] = new(null, EvmChain.UsdcDecimals) },
        new ChainContract(null));

    public async Task<IReadOnlyList<WalletBalance>> WalletBalancesAsync(long userId, CancellationToken ct) =>
        (await db.ReadForDisplayAsync(tx => Ledger.BalancesAsync(tx, Accounts.Wallet(userId)), ct)).Select(b => new WalletBalance(b.Asset, b.Balance, b.UpdatedAt)).ToList();

    public async Task<long> WithdrawAsync(Tx tx, ChainWithdrawal w)
    {
        await ledger.PostAsync(tx, "withdraw",
            new Leg(Accounts.Spending(w.UserId), w.Asset, -w.Amount), new Leg(Accounts.Wallet(w.UserId), w.Asset, w.Net), new Leg(Accounts.Fees, w.Asset, w.Fee));
        return WithdrawalStatus.Done;
    }

    public Task ZemboCreatedAsync(Tx tx, long userId, long zemboId) => Task.CompletedTask;

    public Task<long> SendOutAsync(Tx tx, ChainSend send) => throw NoChain();

    public ChainRecipient CheckRecipient(string checksummed, string sender) => throw NoChain();

    private static Api.RefusalException NoChain() =>
        new(Api.ResultCodes.Unavailable, "sending out needs the wallets on a chain; this server keeps them in its ledger");

    // Read all the same: a database once run against an EVM node keeps its mints.
    public Task<IReadOnlyDictionary<string, ZemboMint>> MintsAsync(Tx tx, long userId) => ChainStore.MintsOfUserAsync(tx, userId);
}
