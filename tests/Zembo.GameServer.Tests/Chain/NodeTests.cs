using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// Several nodes behind Chain:RpcUrls: a node that answers null for a mined transaction (lagging, or behind a load balancer)
/// never makes a refund, and reads go on through the next node while one is away.
/// </summary>
public sealed class NodeTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    private static readonly string[] Forgetful = ["eth_getTransactionReceipt", "eth_getTransactionByHash"];

    private ChainProbe Probe => new(anvil.RpcUrl);

    [ChainFact]
    public async Task ANodeAnsweringNullForAMinedTransferMakesNoRefundWhileAnotherNodeHasItsReceipt()
    {
        await using var forgetful = await RpcProxy.StartAsync(anvil.RpcUrl, Forgetful);
        // The forgetful node comes first and alone under Chain:RpcUrl, where a server that knew one node would read it.
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(forgetful.Url, ("Chain:RpcUrls:0", forgetful.Url), ("Chain:RpcUrls:1", anvil.RpcUrl)));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);

        var record = await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "4"));

        Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
        Assert.True(forgetful.Nulled > 0, "the forgetful node was asked and answered null");
        Assert.Equal([new BigInteger(3_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
        Assert.Equal(96m, await ChainSupport.SpendingUsdcAsync(server, player));
        await Conservation.AssertAsync(server);
    }

    [ChainFact]
    public async Task ALoneNodeAnsweringNullLeavesTheWithdrawalPendingAndNeverRefundsIt()
    {
        using var folder = new Zembo.Testing.TempFolder();
        Player player;
        // The contracts are deployed while the server still reads the node itself; the forgetful node comes after.
        await using (var first = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl), folder.Path, postgres: false))
        {
            player = await first.RegisterAsync();
            await ChainSupport.MintedZemboAsync(first, player);
        }
        await using var forgetful = await RpcProxy.StartAsync(anvil.RpcUrl, Forgetful);
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(forgetful.Url), folder.Path, postgres: false);
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        var withdrawId = await ChainSupport.WithdrawAsync(server, player, "4");

        // Mined, and its block long final; all the server hears of it is null.
        await ChainSupport.BalanceAsync(Probe, usdc, player.Address, 3_500_000);
        var mined = await Probe.HeadAsync();
        await ChainProbe.EventuallyAsync(async () => await Probe.HeadAsync() > mined + 10 ? "" : null, "ten blocks more");
        await Task.Delay(500);

        var record = await ChainSupport.RecordAsync(server, player, withdrawId);
        Assert.Equal(WithdrawalStatus.Pending, record.Long("status"));
        Assert.Equal("sent", record.Text("chainState"));
        Assert.Equal(96m, await ChainSupport.SpendingUsdcAsync(server, player));
        Assert.Equal([new BigInteger(3_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
    }

    [ChainFact]
    public async Task ReadsAndTransfersGoThroughTheNextNodeWhileTheFirstIsAway()
    {
        var away = $"http://127.0.0.1:{FreePort()}";
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(away, ("Chain:RpcUrls:0", away), ("Chain:RpcUrls:1", anvil.RpcUrl)));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);

        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "2"))).Long("status"));
        var wallet = (await server.GetAsync("wallet:balance", player.Token)).Ok().AsArray();
        Assert.Equal("1.5", wallet.Single(i => i!.Text("asset") == "USDC")!.Text("balance"));
        Assert.Equal(new BigInteger(1_500_000), await Probe.BalanceOfAsync(usdc, player.Address));
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
