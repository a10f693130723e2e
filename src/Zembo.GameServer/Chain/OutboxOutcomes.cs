using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// A row's moves and what follows from each, in one transaction: a withdrawal's or send-out's record follows its
/// transfer (pending until final, pending again when a rollback takes it back), a refund gives back what was taken,
/// a final mint names the Zembo's token, and the sum the outbox knows it minted follows every successful inclusion.
/// </summary>
internal sealed class OutboxOutcomes(EvmChain evm, Database db, Ledger ledger, IClock clock)
{
    /// <summary>Value that left the ledger for the chain: withdrawals' net amounts, less refunds.</summary>
    public const string ChainAccount = "system:chain";

    public Task<bool> IncludeAsync(OutboxRow row, string hash, long block, string blockHash, bool ok, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        if (!await ChainStore.IncludeAsync(tx, row, hash, block, blockHash, ok, clock.NowMs)) return false;
        await CountMintedAsync(tx, row, Counted(row) ? -1 : 0);
        await CountMintedAsync(tx, row, row.Kind == OutboxRow.Withdraw && ok ? 1 : 0);
        if (row.State == OutboxRow.Final) await RecordFollowsAsync(tx, row, WithdrawalStatus.Pending, null);
        return true;
    }, ct);

    public Task<bool> FinalAsync(OutboxRow row, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        if (!await ChainStore.SettleAsync(tx, row.Id, OutboxRow.Included, OutboxRow.Final, clock.NowMs)) return false;
        await RecordFollowsAsync(tx, row, WithdrawalStatus.Done, row.Kind == OutboxRow.Mint ? evm.TokenName(long.Parse(row.Ref, System.Globalization.CultureInfo.InvariantCulture)) : null);
        return true;
    }, ct);

    /// <summary>The chain no longer holds the row's receipt; what it had counted as done is pending again.</summary>
    public Task<bool> BackToSentAsync(OutboxRow row, long head, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        if (!await ChainStore.BackToSentAsync(tx, row, head, clock.NowMs)) return false;
        await CountMintedAsync(tx, row, Counted(row) ? -1 : 0);
        if (row.State == OutboxRow.Final) await RecordFollowsAsync(tx, row, WithdrawalStatus.Pending, null);
        return true;
    }, ct);

    /// <summary>
    /// The row's transfer provably never happened: a withdrawal or send-out gives back what it took, a mint is signed
    /// again (its nonce went elsewhere) or given up (it reverted), and a filler has done its work either way.
    /// </summary>
    public Task<bool> NeverHappenedAsync(OutboxRow row, bool reverted, CancellationToken ct) => db.InTransactionAsync(async tx =>
    {
        switch (row.Kind)
        {
            case OutboxRow.Mint:
                return reverted
                    ? await ChainStore.SettleAsync(tx, row.Id, row.State, OutboxRow.Failed, clock.NowMs)
                    : await ChainStore.RequeueAsync(tx, row.Id, clock.NowMs);
            case OutboxRow.Filler:
                return await ChainStore.SettleAsync(tx, row.Id, row.State, OutboxRow.Final, clock.NowMs);
            default:
                return await ChainStore.SettleAsync(tx, row.Id, row.State, OutboxRow.Refunded, clock.NowMs) && await GiveBackAsync(tx, ledger, row);
        }
    }, ct);

    /// <summary>Gives back what a row took whose transfer never happened (or, held, was turned down): a withdrawal's whole amount, a send-out's fee.</summary>
    public static async Task<bool> GiveBackAsync(Tx tx, Ledger ledger, OutboxRow row)
    {
        if (row.Kind == OutboxRow.Withdraw)
        {
            var withdrawal = await tx.FirstAsync("SELECT withdraw_id, user_id, asset, amount, fee FROM withdrawals WHERE withdraw_id = @w",
                r => new ChainWithdrawal(r.Text("withdraw_id"), r.Long("user_id"), r.Text("asset"), r.Decimal("amount"), r.Decimal("fee")), ("@w", row.Ref));
            if (withdrawal is null) return true;
            await tx.LockUserAsync(withdrawal.UserId);
            await ledger.PostAsync(tx, "withdraw-refund", new Leg(Accounts.Spending(withdrawal.UserId), withdrawal.Asset, withdrawal.Amount),
                new Leg(ChainAccount, withdrawal.Asset, -withdrawal.Net), new Leg(Accounts.Fees, withdrawal.Asset, -withdrawal.Fee));
        }
        else if (row.Kind == OutboxRow.Send)
        {
            var fee = await tx.FirstValueAsync("SELECT fee FROM sends WHERE send_id = @s", r => r.Decimal("fee"), ("@s", row.Ref));
            await tx.LockUserAsync(row.UserId);
            if (fee is > 0 and var paid)
                await ledger.PostAsync(tx, "send-refund", new Leg(Accounts.Spending(row.UserId), Accounts.Usdc, paid), new Leg(Accounts.Fees, Accounts.Usdc, -paid));
        }
        await RecordFollowsAsync(tx, row, WithdrawalStatus.Refunded, null);
        return true;
    }

    /// <summary>The player-facing record of the row: a withdrawal's or send-out's status, a mint's token name.</summary>
    private static async Task RecordFollowsAsync(Tx tx, OutboxRow row, long status, string? tokenName)
    {
        switch (row.Kind)
        {
            case OutboxRow.Withdraw:
                await tx.ExecAsync("UPDATE withdrawals SET status = @s, unread = 1 WHERE withdraw_id = @w", ("@s", status), ("@w", row.Ref));
                break;
            case OutboxRow.Send:
                await tx.ExecAsync("UPDATE sends SET status = @s WHERE send_id = @r", ("@s", status), ("@r", row.Ref));
                break;
            case OutboxRow.Mint:
                await tx.ExecAsync("UPDATE zembos SET token_address = @t WHERE id = @id",
                    ("@t", tokenName), ("@id", long.Parse(row.Ref, System.Globalization.CultureInfo.InvariantCulture)));
                break;
        }
    }

    /// <summary>Whether the minted sum counts the row now: a withdrawal included or final with a successful receipt.</summary>
    private static bool Counted(OutboxRow row) => row.Kind == OutboxRow.Withdraw && row.State is OutboxRow.Included or OutboxRow.Final && row.ReceiptOk == true;

    private Task CountMintedAsync(Tx tx, OutboxRow row, int sign) =>
        sign == 0 ? Task.CompletedTask : ChainSettings.AddMintedAsync(tx, evm.ChainId, row.Asset, sign * row.Amount);
}
