using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Endpoints;

/// <summary>"wallet:sendQuote", "wallet:send" and "wallet:sendRecords": USDC or a Zembo from the player's own address to any other.</summary>
internal static class SendEndpoints
{
    /// <summary>What a send-out will do, for the review: what leaves, the fee (in <c>feeAsset</c>, from the spending account) and what arrives.</summary>
    public sealed record SendQuoteData(string To, string Asset, string Amount, string Zembo, string Fee, string FeeAsset, string Receive);

    /// <summary>A send-out; <c>status</c> as a withdrawal's (0 pending, 1 done, 2 given back), <c>txHash</c> and <c>chainState</c> its transfer's.</summary>
    public sealed record SendRecordData(string SendId, long SendTime, string To, string Asset, string Amount, string Zembo, string Fee, string FeeAsset, long Status,
        string? TxHash, string? ChainState);

    public sealed record SendRecordsPage(long Count, List<SendRecordData> List);

    private const int MaxIds = 200;

    public static IEndpointRouteBuilder MapSendApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("wallet:sendQuote", HttpMethods.Get, token: true, QuoteAsync);
        app.MapCall("wallet:send", HttpMethods.Post, token: true, SendAsync);
        app.MapCall("wallet:sendRecords", HttpMethods.Get, token: true, RecordsAsync);
        return app;
    }

    private static (string To, string Asset, string? Amount, string? Zembo) Read(CallContext call) => (
        call.Fields.Required("to", 64),
        call.Fields.Required("asset", 16).ToUpperInvariant(),
        call.Fields.Optional("amount", 64),
        call.Fields.Optional("zembo", 128));

    private static async Task<object?> QuoteAsync(CallContext call)
    {
        var (to, asset, amount, zembo) = Read(call);
        var quote = await call.Service<SendService>().QuoteAsync(call.UserId, to, asset, amount, zembo, call.Http.RequestAborted);
        return new SendQuoteData(quote.To, quote.Asset, Amount.Format(quote.Amount), quote.Zembo?.Key ?? "", Amount.Format(quote.Fee), Accounts.Usdc, Amount.Format(quote.Receive));
    }

    /// <summary>A money call: with an Idempotency-Key, a retry of one intent hears the first reply and sends nothing more.</summary>
    private static async Task<object?> SendAsync(CallContext call)
    {
        var (to, asset, amount, zembo) = Read(call);
        var sends = call.Service<SendService>();
        var kept = await call.Service<IdempotentCalls>().KeptAsync(call);
        var quote = await sends.QuoteAsync(call.UserId, to, asset, amount, zembo, call.Http.RequestAborted, check: !kept);
        return await call.MoveAsync([quote.To, quote.Asset, Amount.Format(quote.Amount), zembo?.Trim() ?? ""],
            async tx => ToData(await sends.SendAsync(tx, call.UserId, quote, zembo)));
    }

    private static async Task<object?> RecordsAsync(CallContext call)
    {
        var ids = (call.Fields.Optional("ids", 8192) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (ids.Length > MaxIds) throw RefusalException.BadInput($"at most {MaxIds} ids at once");
        var rows = (await call.Service<SendService>().RecordsAsync(call.UserId, ids, call.Http.RequestAborted)).Select(ToData).ToList();
        return new SendRecordsPage(rows.Count, rows);
    }

    private static SendRecordData ToData(SendService.Record r) => new(r.SendId, r.SendTime, r.To, r.Asset, Amount.Format(r.Amount),
        r.ZemboId?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", Amount.Format(r.Fee), Accounts.Usdc, r.Status, r.TxHash, r.ChainState);
}
