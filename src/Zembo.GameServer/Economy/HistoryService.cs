using System.Globalization;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>
/// What moved in a player's spending account, newest first: withdrawals, exchanges, shop purchases, sign-in
/// rewards, what levels earned (a record per day), grants and send-outs from the wallet (whose fee the spending
/// account pays), one page at a time. Each part is read through an index on the player's own rows.
/// </summary>
internal sealed class HistoryService(Database db)
{
    public const string Withdrawal = "withdraw";
    public const string Exchange = "exchange";
    public const string Purchase = "purchase";
    public const string CheckIn = "check-in";
    public const string Send = "send";

    /// <summary>What the levels of one day (UTC) earned; the record of the current day grows with each level.</summary>
    public const string Level = "level";

    /// <summary>A grant: the starting USDC of a new account, or an operator's credit.</summary>
    public const string Grant = "grant";

    /// <summary>
    /// One movement: <paramref name="Amount"/> of <paramref name="Asset"/> out of (or, for a reward, into) the spending account,
    /// <paramref name="Fee"/> taken from it, and <paramref name="ToAmount"/> of <paramref name="ToAsset"/> that arrived elsewhere.
    /// </summary>
    public sealed record Entry(string Id, string Kind, long Time, string Asset, decimal Amount, decimal Fee, string ToAsset, decimal ToAmount,
        long Status, string Detail, string? TxHash, string? ChainState);

    // The two spending legs of an exchange are written from-leg first, so the lower id is what was given.
    private const string Union = """
        SELECT 'withdraw' AS kind, w.withdraw_id AS ref, w.withdraw_time AS at, w.id AS seq, w.asset AS asset, w.amount AS amount, w.fee AS fee,
               w.asset AS to_asset, NULL AS to_amount, w.status AS status, w.description AS detail, o.tx_hash AS tx_hash, o.state AS chain_state
          FROM withdrawals w LEFT JOIN chain_outbox o ON o.kind = 'withdraw' AND o.ref = w.withdraw_id WHERE w.user_id = @u
        UNION ALL
        SELECT 'exchange', l.entry, l.created_at, l.id, l.asset, l.amount, NULL, r.asset, r.amount, 1, '', NULL, NULL
          FROM ledger l JOIN ledger r ON r.account = l.account AND r.kind = 'exchange' AND r.entry = l.entry AND r.asset <> l.asset AND r.id > l.id
         WHERE l.account = @a AND l.kind = 'exchange'
        UNION ALL
        SELECT 'purchase', order_id, create_time, id, currency, price, NULL, '', NULL, status, product_id, NULL, NULL FROM orders WHERE user_id = @u
        UNION ALL
        SELECT 'check-in', entry, created_at, id, asset, amount, NULL, '', NULL, 1, '', NULL, NULL FROM ledger WHERE account = @a AND kind = 'check-in'
        UNION ALL
        SELECT 'level', 'level-' || day, last_at, day, 'ZUQ', total, NULL, '', NULL, 1, '', NULL, NULL FROM earning_days WHERE user_id = @u
        UNION ALL
        SELECT 'level', 'level-' || day, last_at, day, 'ZUQ', day_total, NULL, '', NULL, 1, '', NULL, NULL FROM earning_summary WHERE user_id = @u AND day_total > 0
        UNION ALL
        SELECT 'grant', entry, created_at, id, asset, amount, NULL, '', NULL, 1, kind, NULL, NULL FROM ledger
         WHERE account = @a AND kind IN ('dev-grant', 'operator-credit')
        UNION ALL
        SELECT 'send', s.send_id, s.send_time, s.id, s.asset, s.amount, s.fee, s.asset, s.amount, s.status, s.to_address, o.tx_hash, o.state
          FROM sends s LEFT JOIN chain_outbox o ON o.kind = 'send' AND o.ref = s.send_id WHERE s.user_id = @u
        """;

    public static readonly string[] Kinds = [Withdrawal, Exchange, Purchase, CheckIn, Level, Grant, Send];

    /// <summary>
    /// The player's movements from <paramref name="start"/> (0 is the newest), at most <paramref name="size"/>, and how many there are
    /// in all; only those of <paramref name="kind"/> when one is given.
    /// </summary>
    public Task<(long Count, List<Entry> Page)> PageAsync(long userId, string? kind, int start, int size, CancellationToken ct) => db.ReadForDisplayAsync(async tx =>
    {
        var account = Accounts.Spending(userId);
        var where = kind is null ? "" : " WHERE kind = @k";
        (string, object?)[] parameters = kind is null ? [("@u", userId), ("@a", account)] : [("@u", userId), ("@a", account), ("@k", kind)];
        var count = await tx.LongAsync($"SELECT COUNT(*) FROM ({Union}) h{where}", parameters) ?? 0;
        var page = await tx.ListAsync($"SELECT * FROM ({Union}) h{where} ORDER BY at DESC, kind, seq DESC LIMIT {size} OFFSET {start}", r =>
        {
            var kind = r.Text("kind");
            var amount = Math.Abs(r.Decimal("amount"));
            var fee = r.Decimal("fee");
            var toAmount = kind == Withdrawal ? amount - fee : r.Decimal("to_amount");
            var detail = kind switch
            {
                Purchase => Catalogue.Find(r.Text("detail"))?.Name ?? "",
                Level => DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(r.Long("seq") * OwnedZembo.DayMs).UtcDateTime).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " (UTC)",
                Grant => r.Text("detail") == "dev-grant" ? "starting grant" : "credit",
                Send => "to " + r.Text("detail"),
                _ => r.Text("detail"),
            };
            return new Entry(r.Text("ref"), kind, r.Long("at"), r.Text("asset"), amount, fee, r.Text("to_asset"), toAmount, r.Long("status"), detail,
                r.TextOrNull("tx_hash"), r.TextOrNull("chain_state"));
        }, parameters);
        return (count, page);
    }, ct);
}
