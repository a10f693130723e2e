using System.Numerics;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// The chain takes back what it held: a rollback to a snapshot from before a withdrawal that was already final, a reorg of
/// the blocks that held one, and the hole in the treasury's nonces a rollback leaves. No money is lost, none paid twice, and
/// the withdrawals after it go through.
/// </summary>
public sealed class ReorgTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    private ChainProbe Probe => new(anvil.RpcUrl);

    public enum Rollback { RevertToSnapshotAfterFinal, ReorgBeforeFinal }

    [ChainTheory]
    [InlineData(Rollback.RevertToSnapshotAfterFinal)]
    [InlineData(Rollback.ReorgBeforeFinal)]
    public async Task AWithdrawalTheChainTookBackLandsOnceAndTheNextGoesThrough(Rollback rollback)
    {
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:Confirmations", "3"), ChainSupport.Verbose),
            services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        await ChainSupport.MintedZemboAsync(server, player);

        string withdrawId;
        await using (await anvil.Ticker.PauseAsync())
        {
            var snapshot = await Probe.SnapshotAsync();
            withdrawId = await ChainSupport.WithdrawAsync(server, player, "10");
            await ChainSupport.StateAsync(server, player, withdrawId, "included");
            // From here what the server sends waits in the pool until the blocks come again.
            await Probe.SetAutomineAsync(false);
            if (rollback == Rollback.RevertToSnapshotAfterFinal)
            {
                // Two blocks on its own: three confirmations, and the node's finalized block reaches it. The record says done.
                await Probe.MineAsync();
                await Probe.MineAsync();
                Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.StateAsync(server, player, withdrawId, "final")).Long("status"));
                await Probe.RevertAsync(snapshot);
            }
            else
            {
                await Probe.ReorgAsync(1);
            }
            Assert.Equal(BigInteger.Zero, await Probe.BalanceOfAsync(usdc, player.Address));
            await Probe.SetAutomineAsync(true);
        }

        // The blocks come again: the same signed bytes go out again and land, once.
        await ChainSupport.BalanceAsync(Probe, usdc, player.Address, 9_500_000);
        var record = await ChainSupport.StateAsync(server, player, withdrawId, "final");
        Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
        Assert.Equal([new BigInteger(9_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
        Assert.Equal(90m, await ChainSupport.SpendingUsdcAsync(server, player));
        Assert.Contains($"reorg: transaction {record.Text("txHash")} (withdrawal {withdrawId}) left block", ChainSupport.Logged(capture));

        var next = await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "2"));
        Assert.Equal(WithdrawalStatus.Done, next.Long("status"));
        Assert.Equal(new BigInteger(11_000_000), await Probe.BalanceOfAsync(usdc, player.Address));
        await Conservation.AssertAsync(server);
    }

    [ChainFact]
    public async Task AHoleARollbackLeavesInTheNoncesIsFilledAndTheTransfersBehindItGoThrough()
    {
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        await ChainSupport.MintedZemboAsync(server, player);
        var treasury = (await server.GetAsync("sys:chain")).Ok().Text("treasury");
        var snapshot = await Probe.SnapshotAsync();

        // The admin takes the minting role away for one withdrawal, which reverts and is refunded, then gives it back.
        await Probe.SendAsync(AnvilFixture.DevKey, ContractArtifact.UsdcToken, usdc, "revokeRole", EvmSetup.TreasuryRole, treasury);
        var reverted = await ChainSupport.WithdrawAsync(server, player, "5");
        Assert.Equal(WithdrawalStatus.Refunded, (await ChainSupport.SettledAsync(server, player, reverted)).Long("status"));
        await Probe.SendAsync(AnvilFixture.DevKey, ContractArtifact.UsdcToken, usdc, "grantRole", EvmSetup.TreasuryRole, treasury);
        var paid = await ChainSupport.WithdrawAsync(server, player, "3");
        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, paid)).Long("status"));

        // Back to before all of it: the refunded withdrawal's nonce is free again and no transfer of ours holds it, so the
        // paid one, sent again with the nonce after it, would wait in the pool for ever.
        await Probe.RevertAsync(snapshot);
        await ChainSupport.BalanceAsync(Probe, usdc, player.Address, 2_500_000);
        var record = await ChainSupport.StateAsync(server, player, paid, "final");

        Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
        Assert.Equal(WithdrawalStatus.Refunded, (await ChainSupport.RecordAsync(server, player, reverted)).Long("status"));
        Assert.Equal([new BigInteger(2_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
        Assert.Equal(97m, await ChainSupport.SpendingUsdcAsync(server, player));
        var logged = ChainSupport.Logged(capture);
        Assert.Contains("nonce gap: the treasury's nonce", logged);
        // The filler is a self-transfer of nothing that took the hole's nonce.
        var fillerHash = logged[(logged.IndexOf("filled with the self-transfer ", StringComparison.Ordinal) + "filled with the self-transfer ".Length)..][..66];
        var filler = await Probe.TransactionAsync(fillerHash);
        Assert.NotNull(filler);
        Assert.Equal(treasury, filler.To, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(BigInteger.Zero, filler.Value.Value);
        await Conservation.AssertAsync(server);
    }
}
