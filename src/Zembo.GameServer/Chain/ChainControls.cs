using System.Globalization;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// What an operator decides for the chain: releasing or turning down a transfer held for review, and resuming an asset that
/// a reconciliation paused. Run as commands against the database, by whoever holds the server's settings.
/// </summary>
internal static class ChainControls
{
    public sealed record HeldTransfer(string Kind, string Ref, long UserId, string Asset, decimal Amount, string To);

    public static Task<List<HeldTransfer>> HeldAsync(Database db) => db.ReadAsync(tx => tx.ListAsync(
        "SELECT kind, ref, user_id, asset, amount, to_address FROM chain_outbox WHERE state = @h ORDER BY id",
        r => new HeldTransfer(r.Text("kind"), r.Text("ref"), r.Long("user_id"), r.Text("asset"), r.Decimal("amount"), r.Text("to_address")), ("@h", OutboxRow.Held)));

    /// <summary>Lets a held withdrawal or send-out (by its id) go to the chain; null when none such is held.</summary>
    public static Task<HeldTransfer?> ReleaseAsync(Database db, IClock clock, string reference) => db.InTransactionAsync(async tx =>
    {
        var row = await HeldRowAsync(tx, reference);
        if (row is null || !await ChainStore.SettleAsync(tx, row.Id, OutboxRow.Held, OutboxRow.Queued, clock.NowMs)) return null;
        return Describe(row);
    });

    /// <summary>Turns a held transfer down: nothing was signed, so what it took goes back at once; null when none such is held.</summary>
    public static Task<HeldTransfer?> RejectAsync(Database db, Ledger ledger, IClock clock, string reference) => db.InTransactionAsync(async tx =>
    {
        var row = await HeldRowAsync(tx, reference);
        if (row is null || !await ChainStore.SettleAsync(tx, row.Id, OutboxRow.Held, OutboxRow.Refunded, clock.NowMs)) return null;
        await OutboxOutcomes.GiveBackAsync(tx, ledger, row with { State = OutboxRow.Refunded });
        return Describe(row);
    });

    /// <summary>
    /// Resumes a paused asset: the operator has looked at the difference and takes the chain's supply as it stands, so the
    /// next check holds the chain against the outbox from there. The reason it was paused for, or null when it was not.
    /// </summary>
    public static Task<string?> ResumeAsync(Database db, long chainId, string asset) => db.InTransactionAsync(async tx =>
    {
        var paused = await ChainSettings.PausedAsync(tx, asset);
        if (paused is null || !await ChainSettings.ResumeAsync(tx, asset)) return null;
        var (difference, reason) = ChainSettings.ReadPause(paused);
        var accepted = await ChainSettings.AcceptedAsync(tx, chainId, asset);
        await ChainSettings.SetAsync(tx, ChainSettings.AcceptedName(chainId, asset), (accepted + difference).ToString(CultureInfo.InvariantCulture));
        return reason;
    });

    private static Task<OutboxRow?> HeldRowAsync(Tx tx, string reference) =>
        tx.FirstAsync($"SELECT {OutboxRow.Columns} FROM chain_outbox WHERE ref = @r AND state = @h AND kind IN (@w, @s)", OutboxRow.Read,
            ("@r", reference), ("@h", OutboxRow.Held), ("@w", OutboxRow.Withdraw), ("@s", OutboxRow.Send));

    private static HeldTransfer Describe(OutboxRow row) => new(row.Kind, row.Ref, row.UserId, row.Asset, row.Amount, row.ToAddress);

    public static string Line(HeldTransfer held) =>
        $"{(held.Kind == OutboxRow.Withdraw ? "withdrawal" : "send-out")} {held.Ref} of user {held.UserId}: {Amount.Format(held.Amount)} {held.Asset} to {held.To}";
}
