using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Every call that moves money or buys, as the game sends it, and a player who can make each of them.</summary>
public static class MoneyCalls
{
    public sealed record Call(string Key, string Method, (string Key, string Value)[] Fields);

    public static readonly IReadOnlyDictionary<string, Call> ByName = new Dictionary<string, Call>
    {
        ["withdraw"] = new("withdraw:apply", "POST", [("asset", "USDC"), ("amount", "2")]),
        ["exchange"] = new("assets:exchange", "POST", [("from", "ZUQ"), ("amount", "10000"), ("to", "USDC")]),
        ["zembo"] = new("product:buy", "GET", [("productId", "3")]),
        ["stamina potion"] = new("product:buy", "GET", [("productId", "1")]),
        ["renewal"] = new("product:buy", "GET", [("productId", "2")]),
        ["sign-in claim"] = new("tasks:do", "POST", [("taskId", "1")]),
    };

    public static TheoryData<string> Names => new(ByName.Keys);

    /// <summary>The three moves a lost answer hurt most, for the slower cases.</summary>
    public static readonly string[] Spends = ["withdraw", "exchange", "zembo"];

    /// <summary>A fresh random key, as the game makes one per confirmed intent.</summary>
    public static string NewKey() => Guid.NewGuid().ToString();

    /// <summary>A new player with 100 USDC and 100000 ZUQ whose Zembo has spent a stamina point: every money call can go through.</summary>
    public static async Task<Player> PlayerAsync(TestServer server)
    {
        var player = await server.RegisterAsync();
        await FundAsync(server, player, Accounts.Usdc, 100m);
        await FundAsync(server, player, Accounts.Zuq, 100_000m);
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        return player;
    }

    public static Task FundAsync(TestServer server, Player player, string asset, decimal amount) =>
        server.Service<Database>().InTransactionAsync(tx => server.Service<Ledger>()
            .TransferAsync(tx, "test", Accounts.Rewards, Accounts.Spending(player.UserId), asset, amount));

    public static Task<Reply> SendAsync(this TestServer server, Player player, string name, string? idempotencyKey)
    {
        var call = ByName[name];
        return server.CallOnceAsync(call.Key, call.Method, player.Token, idempotencyKey, call.Fields);
    }

    /// <summary>What the player's money calls have left behind: balances, and how many withdrawals, exchanges, orders and claims.</summary>
    public static async Task<string> MovesAsync(TestServer server, Player player)
    {
        var db = server.Service<Database>();
        async Task<long> Count(string sql) => await db.ReadAsync(tx => sql.Contains("@a")
            ? tx.LongAsync(sql, ("@a", Accounts.Spending(player.UserId)))
            : tx.LongAsync(sql, ("@u", player.UserId))) ?? 0;
        var balances = await db.ReadAsync(tx => Ledger.BalancesAsync(tx, Accounts.Spending(player.UserId)));
        return string.Join(" ", balances.Select(b => $"{b.Asset}:{Amount.Format(b.Balance)}")) +
               $" withdrawals:{await Count("SELECT COUNT(*) FROM withdrawals WHERE user_id = @u")}" +
               $" exchanges:{await Count("SELECT COUNT(*) FROM ledger WHERE account = @a AND kind = 'exchange'") / 2}" +
               $" orders:{await Count("SELECT COUNT(*) FROM orders WHERE user_id = @u")}" +
               $" claims:{await Count("SELECT COUNT(*) FROM task_records WHERE user_id = @u")}";
    }
}
