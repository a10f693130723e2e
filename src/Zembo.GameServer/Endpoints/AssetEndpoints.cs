using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Endpoints;

/// <summary>
/// The spending account: balances, the exchange between assets and the withdrawal of USDC to the
/// wallet. Every change is one ledger posting inside one transaction behind the player's row lock.
/// </summary>
public static class AssetEndpoints
{
    public sealed record AssetsBalanceData(string AssetsType, string Balance, long Order, string Free, string Freeze, string Icon, string ToUsd);

    public sealed record QueryFeeData(string Amount, string Asset);

    public sealed record WithdrawApplyData(string WithdrawId, long UserId, long WithdrawTime, long Amount, string AssetsType, long Status);

    /// <summary>A withdrawal record; <c>txHash</c> and <c>chainState</c> tell where its transfer stands on an EVM chain (null on the ledger).</summary>
    public sealed record WithdrawRecord(string WithdrawId, long UserId, long WithdrawTime, string Amount, string AssetsType, long Status, long Unread, string Description,
        string? TxHash, string? ChainState);

    public sealed record WithdrawRecordsPage(long Count, List<WithdrawRecord> List);

    private const int MaxIds = 200;

    public static IEndpointRouteBuilder MapAssetApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("assets:balance", HttpMethods.Get, token: true, Balance);
        app.MapCall("assets:exchangeRate", HttpMethods.Get, token: true, ExchangeRate);
        app.MapCall("assets:exchange", HttpMethods.Post, token: true, Exchange);
        app.MapCall("withdraw:queryFee", HttpMethods.Get, token: true, QueryFee);
        app.MapCall("withdraw:apply", HttpMethods.Post, token: true, Apply);
        app.MapCall("withdraw:userRecords", HttpMethods.Get, token: true, UserRecords);
        app.MapCall("withdraw:updateUnread", HttpMethods.Post, token: true, UpdateUnread);
        return app;
    }

    /// <summary>Dollar value of one unit of each asset: USDC is the dollar, ZUQ goes by its USDC rate.</summary>
    public static Dictionary<string, decimal> UsdRates(CallContext call)
    {
        var options = call.Service<IOptionsSnapshot<EconomyOptions>>().Value;
        return new()
        {
            [Accounts.Usdc] = 1m,
            [Accounts.Zuq] = TryRate(options, Accounts.Zuq, Accounts.Usdc) ?? 0m,
        };
    }

    private static decimal? TryRate(EconomyOptions options, string from, string to) =>
        options.ExchangeRates.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var text) ? Amount.ParseSetting(text) : null;

    private static async Task<object?> Balance(CallContext call)
    {
        var usd = UsdRates(call);
        return await call.Service<Database>().ReadAsync(async tx =>
        {
            var list = new List<AssetsBalanceData>();
            for (var i = 0; i < Accounts.Assets.Length; i++)
            {
                var asset = Accounts.Assets[i];
                var (balance, _) = await Ledger.BalanceAsync(tx, Accounts.Spending(call.UserId), asset);
                var text = Amount.Format(balance);
                list.Add(new AssetsBalanceData(asset, text, i + 1, text, "0", asset, Amount.Format(Amount.Truncate(balance * usd[asset]))));
            }
            return list;
        }, call.Http.RequestAborted);
    }

    private static (string From, string To, decimal Rate) Pair(CallContext call)
    {
        var from = Asset(call, "from");
        var to = Asset(call, "to");
        var rate = TryRate(call.Service<IOptionsSnapshot<EconomyOptions>>().Value, from, to)
                   ?? throw RefusalException.BadInput($"{from} cannot be exchanged for {to}");
        return (from, to, rate);
    }

    private static string Asset(CallContext call, string field)
    {
        var code = call.Fields.Required(field, 16).ToUpperInvariant();
        return Accounts.IsAsset(code) ? code : throw RefusalException.BadInput($"unknown asset \"{code}\"");
    }

    private static Task<object?> ExchangeRate(CallContext call) => Task.FromResult<object?>(Amount.Format(Pair(call).Rate));

    private static async Task<object?> Exchange(CallContext call)
    {
        var (from, to, rate) = Pair(call);
        var amount = Amount.ParsePositive(call.Fields.Optional("amount", 64), "amount");
        var received = Amount.Truncate(amount * rate);
        if (received <= 0) throw RefusalException.BadInput($"the amount is too small to give any {to}");
        await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            return await call.Service<Ledger>().PostAsync(tx, "exchange",
                new Leg(Accounts.Spending(call.UserId), from, -amount), new Leg(Accounts.Exchange, from, amount),
                new Leg(Accounts.Exchange, to, -received), new Leg(Accounts.Spending(call.UserId), to, received));
        }, call.Http.RequestAborted);
        return Amount.Format(received);
    }

    private static decimal Fee(CallContext call, string asset)
    {
        var fees = call.Service<IOptionsSnapshot<EconomyOptions>>().Value.WithdrawFees;
        return fees.TryGetValue(asset, out var fee) ? Amount.ParseSetting(fee) : throw RefusalException.BadInput($"{asset} cannot be withdrawn");
    }

    private static Task<object?> QueryFee(CallContext call)
    {
        var asset = Asset(call, "asset");
        _ = Amount.ParsePositive(call.Fields.Optional("amount", 64), "amount");
        return Task.FromResult<object?>(new QueryFeeData(Amount.Format(Fee(call, asset)), asset));
    }

    private static async Task<object?> Apply(CallContext call)
    {
        var asset = Asset(call, "asset");
        var amount = Amount.ParsePositive(call.Fields.Optional("amount", 64), "amount");
        var fee = Fee(call, asset);
        if (amount <= fee) throw RefusalException.BadInput($"the amount must be more than the fee of {Amount.Format(fee)} {asset}");
        var now = call.Service<IClock>().NowMs;
        var id = Guid.NewGuid().ToString("N");
        var status = await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            var status = await call.Service<IChain>().WithdrawAsync(tx, new ChainWithdrawal(id, call.UserId, asset, amount, fee));
            await tx.ExecAsync(
                "INSERT INTO withdrawals (withdraw_id, user_id, asset, amount, fee, status, unread, description, withdraw_time) VALUES (@w, @u, @a, @m, @f, @s, 1, @d, @t)",
                ("@w", id), ("@u", call.UserId), ("@a", asset), ("@m", amount), ("@f", fee), ("@s", status),
                ("@d", $"{Amount.Format(amount - fee)} {asset} to the wallet, fee {Amount.Format(fee)} {asset}"), ("@t", now));
            return status;
        }, call.Http.RequestAborted);
        return new WithdrawApplyData(id, call.UserId, now, Amount.ToMicros(amount), asset, status);
    }

    /// <summary>The ids of the "ids" field; an empty field means all of the caller's records.</summary>
    private static string[] Ids(CallContext call)
    {
        var ids = (call.Fields.Optional("ids", 8192) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (ids.Length > MaxIds) throw RefusalException.BadInput($"at most {MaxIds} ids at once");
        return ids;
    }

    private static async Task<object?> UserRecords(CallContext call)
    {
        var ids = Ids(call);
        var rows = await call.Service<Database>().ReadAsync(tx => tx.ListAsync(
            "SELECT w.withdraw_id, w.user_id, w.withdraw_time, w.amount, w.asset, w.status, w.unread, w.description, o.tx_hash, o.state FROM withdrawals w " +
            "LEFT JOIN chain_outbox o ON o.kind = 'withdraw' AND o.ref = w.withdraw_id WHERE w.user_id = @u ORDER BY w.withdraw_time DESC, w.id DESC",
            r => new WithdrawRecord(r.Text("withdraw_id"), r.Long("user_id"), r.Long("withdraw_time"), Amount.Format(r.Decimal("amount")), r.Text("asset"),
                r.Long("status"), r.Long("unread"), r.Text("description"), r.TextOrNull("tx_hash"), r.TextOrNull("state")),
            ("@u", call.UserId)), call.Http.RequestAborted);
        if (ids.Length > 0) rows = rows.Where(r => ids.Contains(r.WithdrawId)).ToList();
        return new WithdrawRecordsPage(rows.Count, rows);
    }

    private static async Task<object?> UpdateUnread(CallContext call)
    {
        var ids = Ids(call);
        return (long)await call.Service<Database>().InTransactionAsync(async tx =>
        {
            if (ids.Length == 0)
                return await tx.ExecAsync("UPDATE withdrawals SET unread = 0 WHERE user_id = @u AND unread <> 0", ("@u", call.UserId));
            var changed = 0;
            foreach (var id in ids)
                changed += await tx.ExecAsync("UPDATE withdrawals SET unread = 0 WHERE user_id = @u AND withdraw_id = @w AND unread <> 0", ("@u", call.UserId), ("@w", id));
            return changed;
        }, call.Http.RequestAborted);
    }
}
