using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>Servers on an anvil node and the waits the chain cases share.</summary>
internal static class ChainSupport
{
    public static Dictionary<string, string?> Settings(string rpcUrl, params (string Key, string? Value)[] more)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Chain:RpcUrl"] = rpcUrl,
            ["Chain:PollMilliseconds"] = "20",
            ["Dev:StartingUsdc"] = "100",
        };
        foreach (var (key, value) in more) settings[key] = value;
        return settings;
    }

    /// <summary>Lets information lines through to a <see cref="LogCapture"/>.</summary>
    public static readonly (string Key, string? Value) Verbose = ("Logging:LogLevel:Default", "Information");

    public static Action<IServiceCollection> Into(LogCapture capture) => services => services.AddSingleton<ILoggerProvider>(capture);

    public static string Logged(LogCapture capture) => string.Join("\n", capture.Lines);

    public static async Task<JsonNode> RecordAsync(TestServer server, Player player, string withdrawId) =>
        (await server.GetAsync("withdraw:userRecords", player.Token, ("ids", withdrawId))).Ok()["list"]![0]!;

    /// <summary>Waits until the withdrawal's record leaves the pending status and returns it.</summary>
    public static Task<JsonNode> SettledAsync(TestServer server, Player player, string withdrawId, int seconds = 60) =>
        ChainProbe.EventuallyAsync(async () =>
        {
            var record = await RecordAsync(server, player, withdrawId);
            return record.Long("status") == 0 ? null : record;
        }, "withdrawal " + withdrawId + " to settle", seconds);

    /// <summary>Waits until the withdrawal's transfer is in <paramref name="chainState"/> and returns its record.</summary>
    public static Task<JsonNode> StateAsync(TestServer server, Player player, string withdrawId, string chainState, int seconds = 60) =>
        ChainProbe.EventuallyAsync(async () =>
        {
            var record = await RecordAsync(server, player, withdrawId);
            return record["chainState"]?.GetValue<string>() == chainState ? record : null;
        }, $"withdrawal {withdrawId} to be {chainState}", seconds);

    /// <summary>Waits until <paramref name="owner"/> holds exactly <paramref name="units"/> of the token.</summary>
    public static Task BalanceAsync(ChainProbe probe, string token, string owner, long units, int seconds = 60) =>
        ChainProbe.EventuallyAsync(async () => await probe.BalanceOfAsync(token, owner) == units ? "" : null, $"{owner} to hold {units} of {token}", seconds);

    /// <summary>Waits until the player's one Zembo says its token is minted and returns its record.</summary>
    public static Task<JsonNode> MintedZemboAsync(TestServer server, Player player) =>
        ChainProbe.EventuallyAsync(async () =>
        {
            var list = (await server.GetAsync("nfts:myZembos", player.Token)).Ok().AsArray();
            return list.Count == 1 && list[0]!["minted"]!.GetValue<bool>() ? list[0] : null;
        }, "the starter Zembo to be minted");

    public static async Task<string> WithdrawAsync(TestServer server, Player player, string amount)
    {
        var applied = (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", amount))).Ok();
        return applied.Text("withdrawId");
    }

    public static async Task<decimal> SpendingUsdcAsync(TestServer server, Player player)
    {
        var list = (await server.GetAsync("assets:balance", player.Token)).Ok().AsArray();
        return decimal.Parse(list.Single(i => i!.Text("assetsType") == "USDC")!.Text("balance"), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The contracts sys:chain names, once the node has connected (a node that lost a start-up race connects on its next try).</summary>
    public static async Task<(string Zuq, string Usdc, string Zembo)> ContractsAsync(TestServer server)
    {
        var data = await ChainProbe.EventuallyAsync(async () =>
        {
            var reply = (await server.GetAsync("sys:chain")).Ok();
            return reply["zembo"]!["address"] is null ? null : reply;
        }, "the node to connect");
        return (data["tokens"]!["ZUQ"]!.Text("address"), data["tokens"]!["USDC"]!.Text("address"), data["zembo"]!.Text("address"));
    }
}
