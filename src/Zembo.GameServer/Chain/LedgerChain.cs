using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>The embedded default: each player's wallet is an account of the ledger, and a withdrawal settles at once.</summary>
public sealed class LedgerChain(Ledger ledger) : IChain
{
    public ChainInfo Describe() => new("ledger", null,
        new Dictionary<string, ChainToken> { [Accounts.Zuq] = new(null, EvmChain.ZuqDecimals), [Accounts.Usdc] = new(null, EvmChain.UsdcDecimals) },
        new ChainContract(null));

    public Task<IReadOnlyList<WalletBalance>> WalletBalancesAsync(Database db, long userId, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<WalletBalance>>(async tx =>
        {
            var list = new List<WalletBalance>();
            foreach (var asset in Accounts.Assets)
            {
                var (balance, updated) = await Ledger.BalanceAsync(tx, Accounts.Wallet(userId), asset);
                list.Add(new WalletBalance(asset, balance, updated));
            }
            return list;
        }, ct);

    public async Task<long> WithdrawAsync(Tx tx, ChainWithdrawal w)
    {
        await ledger.PostAsync(tx, "withdraw",
            new Leg(Accounts.Spending(w.UserId), w.Asset, -w.Amount), new Leg(Accounts.Wallet(w.UserId), w.Asset, w.Net), new Leg(Accounts.Fees, w.Asset, w.Fee));
        return WithdrawalStatus.Done;
    }

    public Task ZemboCreatedAsync(Tx tx, long userId, long zemboId) => Task.CompletedTask;
}
