/*
 * Turns calls about a player's spending account into work for AssetService, PricingService and
 * HistoryService, and shapes what they return for the client. A handler reads and checks its
 * fields first, the asset ahead of the amount, so a bad field is refused before money moves.
 * Exchange and Apply, which move money, then hand CallContext.MoveAsync the normalised request
 * parts and a callback that works in the transaction it is given. The other handlers read or price
 * something, apart from UpdateUnread, which marks withdrawal records as read. The class holds no
 * state of its own.
 */
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Endpoints;

/// <summary>"assets:*" and "withdraw:*": balances of the spending account, the exchange and withdrawals to the wallet.</summary>
internal static class AssetEndpoints
{
    /// <summary>
    /// Balance and Free carry the same text and Freeze is fixed at "0", so nothing is reported as
    /// held back. Icon repeats the asset code.
    /// </summary>
    public sealed record AssetsBalanceData(string AssetsType, string Balance, long Order, string Free, string Freeze, string Icon, string ToUsd);

    public sealed record QueryFeeData(string Amount, string Asset);

    /// <summary>
    /// Amount is a whole number from Amount.ToMicros here, while WithdrawRecord gives the same kind
    /// of value as formatted text. A client must not read the two alike.
    /// </summary>
    public sealed record WithdrawApplyData(string WithdrawId, long UserId, long WithdrawTime, long Amount, string AssetsType, long Status);

    /// <summary>A withdrawal record; <c>txHash</c> and <c>chainState</c> tell where its transfer stands on an EVM chain (null on the ledger).</summary>
    public sealed record WithdrawRecord(string WithdrawId, long UserId, long WithdrawTime, string Amount, string AssetsType, long Status, long Unread, string Description,
        string? TxHash, string? ChainState);

    public sealed record WithdrawRecordsPage(long Count, List<WithdrawRecord> List);

    /// <summary>
    /// One movement of the spending account for the history screen: what left it (<c>amount</c> of <c>assetsType</c>; for a
    /// sign-in reward what came in), the <c>fee</c> taken, what arrived (<c>toAmount</c> of <c>toAssetsType</c>: the wallet's
    /// share of a withdrawal, an exchange's other asset), and <c>status</c> "done", "pending" or "refunded".
    /// </summary>
    public sealed record AssetsRecord(string RecordId, string RecordType, long Time, string AssetsType, string Amount, string Fee,
        string ToAssetsType, string ToAmount, string Status, string Description, string? TxHash, string? ChainState);

    public sealed record AssetsRecordsPage(long Count, List<AssetsRecord> List);

    /// <summary>
    /// Counted after blank entries are dropped but with duplicates kept, so one id repeated 201
    /// times is refused.
    /// </summary>
    private const int MaxIds = 200;
    private const int MaxPageSize = 100;

    /// <summary>
    /// The handlers below take the player's id from call.UserId and not from a request field, so a
    /// caller cannot name another player's account.
    /// </summary>
    public static IEndpointRouteBuilder MapAssetApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("assets:balance", HttpMethods.Get, token: true, Balance);
        app.MapCall("assets:exchangeRate", HttpMethods.Get, token: true, ExchangeRate);
        app.MapCall("assets:exchange", HttpMethods.Post, token: true, Exchange);
        app.MapCall("assets:records", HttpMethods.Get, token: true, Records);
        app.MapCall("withdraw:queryFee", HttpMethods.Get, token: true, QueryFee);
        app.MapCall("withdraw:apply", HttpMethods.Post, token: true, Apply);
        app.MapCall("withdraw:userRecords", HttpMethods.Get, token: true, UserRecords);
        app.MapCall("withdraw:updateUnread", HttpMethods.Post, token: true, UpdateUnread);
        return app;
    }

    private static async Task<object?> Balance(CallContext call)
    {
        // Fetched once, before the rows are built, so all rows of a reply are valued with the same
        // price object.
        var usd = call.Service<PricingService>().InDollars();
        var balances = await call.Service<AssetService>().BalancesAsync(Accounts.Spending(call.UserId), call.Http.RequestAborted);
        return balances.Select((b, i) =>
        {
            var text = Amount.Format(b.Balance);
            // Order is the 1-based position in the list BalancesAsync returns, so a change of its
            // order changes this number. The dollar value is worked out from the raw balance, not
            // from the formatted text.
            return new AssetsBalanceData(b.Asset, text, i + 1, text, "0", b.Asset, Amount.Format(usd.Of(b.Asset, b.Balance)));
        }).ToList();
    }

    /// <summary>The "from" and "to" assets and their rate; a pair without one is refused before the amount is read.</summary>
    private static PricingService.ExchangeQuote Quote(CallContext call)
    {
        // The "from" field is checked first, so when both codes are unknown the refusal names that
        // one.
        var from = Asset(call, "from");
        var to = Asset(call, "to");
        return call.Service<PricingService>().Quote(from, to);
    }

    /// <summary>
    /// Upper-cases the code before the check, so "usdc" and "USDC" count as one asset and later
    /// steps see the upper-case form only.
    /// </summary>
    private static string Asset(CallContext call, string field)
    {
        var code = call.Fields.Required(field, 16).ToUpperInvariant();
        return Accounts.IsAsset(code) ? code : throw RefusalException.BadInput($"unknown asset \"{code}\"");
    }

    private static Task<object?> ExchangeRate(CallContext call) => Task.FromResult<object?>(Amount.Format(Quote(call).Rate));

    private static async Task<object?> Exchange(CallContext call)
    {
        var quote = Quote(call);
        // Optional lets a missing amount through, which leaves ParsePositive to judge missing and
        // malformed amounts alike.
        var amount = Amount.ParsePositive(call.Fields.Optional("amount", 64), "amount", quote.From);
        var assets = call.Service<AssetService>();
        // The parts are built from parsed values, so two spellings of one amount give the same
        // parts. The quote was taken before the movement, and the callback exchanges at that quote
        // instead of asking for a new one.
        return await call.MoveAsync([quote.From, Amount.Format(amount), quote.To],
            async tx => Amount.Format(await assets.ExchangeAsync(tx, call.UserId, quote, amount)));
    }

    private static async Task<object?> Records(CallContext call)
    {
        // The upper bound of int.MaxValue is what makes the cast to int lossless.
        var start = (int)call.Fields.RequiredLong("pageStart", 0, int.MaxValue);
        var size = (int)call.Fields.RequiredLong("pageSize", 1, MaxPageSize);
        // A missing or empty type becomes null, meaning no particular kind. Any other text must be
        // in HistoryService.Kinds, so a misspelt filter is refused instead of giving an empty
        // page.
        var kind = call.Fields.Optional("recordType", 16) is { Length: > 0 } type
            ? HistoryService.Kinds.Contains(type) ? type : throw RefusalException.BadInput($"unknown record type \"{type}\"")
            : null;
        var (count, page) = await call.Service<HistoryService>().PageAsync(call.UserId, kind, start, size, call.Http.RequestAborted);
        // A zero fee or zero arriving amount is sent as an empty text, not as "0", so the client
        // can tell that there is nothing to show.
        return new AssetsRecordsPage(count, page.Select(e => new AssetsRecord(e.Id, e.Kind, e.Time, e.Asset, Amount.Format(e.Amount),
            e.Fee == 0 ? "" : Amount.Format(e.Fee), e.ToAsset, e.ToAmount == 0 ? "" : Amount.Format(e.ToAmount), StatusName(e), e.Detail, e.TxHash, e.ChainState)).ToList());
    }

    /// <summary>
    /// Only withdrawals and send-outs have a status that counts; other kinds read "done" whatever
    /// their entry holds. Within those two, a status other than Pending or Refunded also falls to
    /// "done", so a new status needs its own case here.
    /// </summary>
    private static string StatusName(HistoryService.Entry entry) => entry.Kind is HistoryService.Withdrawal or HistoryService.Send
        ? entry.Status switch { WithdrawalStatus.Pending => "pending", WithdrawalStatus.Refunded => "refunded", _ => "done" }
        : "done";

    private static Task<object?> QueryFee(CallContext call)
    {
        var asset = Asset(call, "asset");
        // Parsed only to refuse a bad amount, and the value is dropped: WithdrawFee depends on the
        // asset alone, so asking about 1 or 1000 gives the same fee.
        _ = Amount.ParsePositive(call.Fields.Optional("amount", 64), "amount", asset);
        return Task.FromResult<object?>(new QueryFeeData(Amount.Format(call.Service<PricingService>().WithdrawFee(asset)), asset));
    }

    private static async Task<object?> Apply(CallContext call)
    {
        var asset = Asset(call, "asset");
        var amount = Amount.ParsePositive(call.Fields.Optional("amount", 64), "amount", asset);
        var assets = call.Service<AssetService>();
        return await call.MoveAsync([asset, Amount.Format(amount)], async tx =>
        {
            var done = await assets.WithdrawAsync(tx, call.UserId, asset, amount);
            // The reply is built from what WithdrawAsync returned, not from the request, so it
            // shows the withdrawal as the service recorded it.
            return new WithdrawApplyData(done.WithdrawId, done.UserId, done.WithdrawTime, Amount.ToMicros(done.Amount), done.Asset, done.Status);
        });
    }

    /// <summary>The ids of the "ids" field; an empty field means all of the caller's records.</summary>
    private static string[] Ids(CallContext call)
    {
        // Entries are trimmed and blank ones dropped, so " a, ,b" gives "a" and "b". A field of
        // commas alone therefore gives an empty array too, which means all records.
        var ids = (call.Fields.Optional("ids", 8192) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (ids.Length > MaxIds) throw RefusalException.BadInput($"at most {MaxIds} ids at once");
        return ids;
    }

    private static async Task<object?> UserRecords(CallContext call)
    {
        var rows = (await call.Service<AssetService>().WithdrawalsAsync(call.UserId, Ids(call), call.Http.RequestAborted))
            .Select(r => new WithdrawRecord(r.WithdrawId, r.UserId, r.WithdrawTime, Amount.Format(r.Amount), r.Asset, r.Status, r.Unread, r.Description, r.TxHash, r.ChainState)).ToList();
        // Count is the number of rows in this reply; there is no paging here, so it is not a wider
        // total.
        return new WithdrawRecordsPage(rows.Count, rows);
    }

    /// <summary>
    /// With no ids given, this marks all of the caller's records. The cast makes the boxed reply a
    /// long.
    /// </summary>
    private static async Task<object?> UpdateUnread(CallContext call) =>
        (long)await call.Service<AssetService>().MarkReadAsync(call.UserId, Ids(call), call.Http.RequestAborted);
}
