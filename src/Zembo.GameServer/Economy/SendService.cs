using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Economy;

/// <summary>
/// Sending USDC or a Zembo from the player's own address to any other. The player's address holds no ether: the game pays the
/// gas, and takes its fee in USDC from the spending account in the transaction that writes the transfer to the chain's outbox,
/// so the fee comes back if the transfer provably never happens.
/// </summary>
internal sealed class SendService(Database db, IClock clock, Ledger ledger, IChain chain, PricingService pricing)
{
    public const string Zembo = "ZEMBO";

    /// <summary>What a send-out will do: <paramref name="Receive"/> is what reaches <paramref name="To"/> (one Zembo, or the amount).</summary>
    public sealed record Quote(string To, string Asset, decimal Amount, OwnedZembo? Zembo, decimal Fee, decimal Receive);

    /// <summary>A send-out as recorded; <paramref name="TxHash"/> and <paramref name="ChainState"/> follow its transfer.</summary>
    public sealed record Record(string SendId, long SendTime, string To, string Asset, decimal Amount, long? ZemboId, decimal Fee, long Status,
        string? TxHash, string? ChainState);

    /// <summary>
    /// Checks a send-out as <see cref="SendAsync"/> would carry it out, and prices it, without moving anything. With
    /// <paramref name="check"/> false only the fields are read (a retry whose first reply is kept moves nothing again).
    /// </summary>
    public async Task<Quote> QuoteAsync(long userId, string to, string asset, string? amount, string? zembo, CancellationToken ct, bool check = true)
    {
        if (!check) return new Quote(AddressText.Parse(to, "recipient"), asset, asset == Zembo ? 1 : Amount.ParsePositive(amount, "amount", asset), null, pricing.SendFee(), 0);
        var recipient = AddressText.Parse(to, "recipient");
        var (sender, owned) = await db.ReadAsync(async tx => (await SenderAsync(tx, userId), asset == Zembo ? await SendableZemboAsync(tx, userId, zembo) : null), ct);
        CheckRecipient(recipient, sender);
        var fee = pricing.SendFee();
        if (asset == Zembo) return new Quote(recipient, asset, 1, owned, fee, 1);
        if (asset != Accounts.Usdc) throw RefusalException.BadInput("only USDC and Zembos can be sent out");
        var value = Amount.ParsePositive(amount, "amount", asset);
        var inWallet = (await chain.WalletBalancesAsync(userId, ct)).Single(b => b.Asset == Accounts.Usdc).Balance;
        var pending = await db.ReadAsync(tx => PendingUsdcAsync(tx, userId), ct);
        if (value > inWallet - pending)
            throw new RefusalException(ResultCodes.InsufficientBalance, $"the wallet holds {Amount.Format(inWallet - pending)} USDC that is not on its way out already");
        return new Quote(recipient, asset, value, null, fee, value);
    }

    /// <summary>
    /// Takes the fee and writes the send-out to the chain's outbox inside <paramref name="tx"/>, the call's one transaction; what the
    /// quote checked of the Zembo is checked again there, under the player's lock.
    /// </summary>
    public async Task<Record> SendAsync(Tx tx, long userId, Quote quote, string? zembo)
    {
        var id = Guid.NewGuid().ToString("N");
        var now = clock.NowMs;
        await tx.LockUserAsync(userId);
        var sender = await SenderAsync(tx, userId);
        // A second send-out of the same Zembo may have gone in since the quote.
        if (quote.Asset == Zembo) await SendableZemboAsync(tx, userId, zembo);
        if (quote.Fee > 0) await ledger.PostAsync(tx, "send", new Leg(Accounts.Spending(userId), Accounts.Usdc, -quote.Fee), new Leg(Accounts.Fees, Accounts.Usdc, quote.Fee));
        await tx.ExecAsync("INSERT INTO sends (send_id, user_id, asset, amount, zembo_id, to_address, fee, status, send_time) VALUES (@s, @u, @a, @m, @z, @to, @f, @st, @t)",
            ("@s", id), ("@u", userId), ("@a", quote.Asset), ("@m", quote.Amount), ("@z", quote.Zembo?.Id), ("@to", quote.To), ("@f", quote.Fee),
            ("@st", WithdrawalStatus.Pending), ("@t", now));
        var status = await chain.SendOutAsync(tx, new ChainSend(id, userId, sender, quote.To, quote.Asset, quote.Asset == Zembo ? 0m : quote.Amount, quote.Zembo?.Id));
        return new Record(id, now, quote.To, quote.Asset, quote.Amount, quote.Zembo?.Id, quote.Fee, status, null, null);
    }

    /// <summary>The player's send-outs, newest first; with <paramref name="ids"/> only those.</summary>
    public async Task<List<Record>> RecordsAsync(long userId, IReadOnlyCollection<string> ids, CancellationToken ct)
    {
        var rows = await db.ReadAsync(tx => tx.ListAsync(
            "SELECT s.send_id, s.send_time, s.to_address, s.asset, s.amount, s.zembo_id, s.fee, s.status, o.tx_hash, o.state FROM sends s " +
            "LEFT JOIN chain_outbox o ON o.kind = 'send' AND o.ref = s.send_id WHERE s.user_id = @u ORDER BY s.send_time DESC, s.id DESC",
            r => new Record(r.Text("send_id"), r.Long("send_time"), r.Text("to_address"), r.Text("asset"), r.Decimal("amount"), r.LongOrNull("zembo_id"),
                r.Decimal("fee"), r.Long("status"), r.TextOrNull("tx_hash"), r.TextOrNull("state")), ("@u", userId)), ct);
        return ids.Count == 0 ? rows : rows.Where(r => ids.Contains(r.SendId)).ToList();
    }

    private static async Task<string> SenderAsync(Tx tx, long userId) =>
        await AccountService.AddressAsync(tx, userId) ?? throw new RefusalException(ResultCodes.NotFound, "this account has no wallet");

    private void CheckRecipient(string recipient, string sender)
    {
        switch (chain.CheckRecipient(recipient, sender))
        {
            case ChainRecipient.Self:
                throw RefusalException.BadInput("that is this wallet's own address");
            case ChainRecipient.Game:
                throw RefusalException.BadInput("that address is one of the game's own contracts or its treasury; what is sent there is lost");
        }
    }

    /// <summary>One of the player's own Zembos whose token is minted and not already on its way out.</summary>
    private static async Task<OwnedZembo> SendableZemboAsync(Tx tx, long userId, string? key)
    {
        if (string.IsNullOrWhiteSpace(key)) throw RefusalException.BadInput("\"zembo\" is required: the ID of the Zembo to send");
        var zembo = await ZemboService.OwnAsync(tx, userId, key.Trim());
        if (zembo.TokenAddress is null) throw new RefusalException(ResultCodes.Conflict, "this Zembo's token is not minted yet; try again shortly");
        if (await tx.LongAsync("SELECT 1 FROM sends WHERE zembo_id = @z AND status = @p AND user_id = @u", ("@z", zembo.Id), ("@p", WithdrawalStatus.Pending), ("@u", userId)) is not null)
            throw new RefusalException(ResultCodes.Conflict, "this Zembo is already on its way out");
        return zembo;
    }

    /// <summary>USDC of the player's send-outs that has not reached its recipient yet.</summary>
    private static async Task<decimal> PendingUsdcAsync(Tx tx, long userId) =>
        (await tx.ListAsync("SELECT amount FROM sends WHERE user_id = @u AND asset = @a AND status = @p", r => r.Decimal("amount"),
            ("@u", userId), ("@a", Accounts.Usdc), ("@p", WithdrawalStatus.Pending))).Sum();
}
