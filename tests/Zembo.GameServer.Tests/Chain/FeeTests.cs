/*
 * Runs withdrawals against a live anvil node whose base fee is set by hand, and checks the
 * arithmetic of Broadcaster.Raised on its own. Both chain tests start a server, let the starter
 * Zembo's mint through, then pause the block ticker and switch automine off, so that a sent
 * transfer stays in the pool while the base fee climbs past its offer. The outcome is read from
 * the server's records, its captured log and the chain itself. The class fixture gives the tests
 * one node, so automine and the ticker are shared state that the next test inherits.
 */
using System.Numerics;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// A base fee that jumps after a transfer was signed: the transfer is replaced, same nonce, at higher fees within
/// Chain:MaxFeePerGasGwei, and lands in a block its first version could never have entered; at the ceiling it waits and says so once.
/// </summary>
public sealed class FeeTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    /// <summary>
    /// Wei in one gwei. As a BigInteger it keeps products such as 10 * Gwei, which is past the
    /// range of int, from overflowing.
    /// </summary>
    private static readonly BigInteger Gwei = 1_000_000_000;

    private ChainProbe Probe => new(anvil.RpcUrl);

    [ChainFact]
    public async Task ATransferLeftBehindByABaseFeeSpikeIsReplacedAtHigherFeesWithinTheCeiling()
    {
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:MaxFeePerGasGwei", "15"), ("Chain:BumpAfterBlocks", "3"),
            ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // The mint has to be through before blocks stop: left in the pool, it would hold an
        // earlier nonce and keep the transfer from being mined.
        await ChainSupport.MintedZemboAsync(server, player);

        string withdrawId;
        await using (await anvil.Ticker.PauseAsync())
        {
            await Probe.SetAutomineAsync(false);
            withdrawId = await ChainSupport.WithdrawAsync(server, player, "4");
            await ChainSupport.StateAsync(server, player, withdrawId, "sent");
            // Set only after the transfer is sent, so its offer was made before the jump; 10 gwei
            // lies under the ceiling of 15, which leaves room for a replacement.
            await Probe.SetNextBaseFeeAsync(10 * Gwei);
        }
        try
        {
            var record = await ChainSupport.StateAsync(server, player, withdrawId, "final");
            var versions = await VersionsAsync(server, withdrawId);
            Assert.True(versions.Count >= 2, "the transfer was replaced");
            Assert.Equal(versions[^1].Hash, record.Text("txHash"));
            // Of several transactions with one nonce the chain takes at most one, so a replacement
            // cannot pay the player twice.
            Assert.All(versions, v => Assert.Equal(versions[0].Nonce, v.Nonce));
            var mined = (await Probe.TransactionAsync(record.Text("txHash")))!;
            Assert.True(mined.MaxFeePerGas.Value <= 15 * Gwei, $"max fee {mined.MaxFeePerGas.Value} within the ceiling");
            Assert.True(mined.MaxFeePerGas.Value >= versions[0].MaxFee + versions[0].MaxFee / 8, "at least an eighth above the first version");
            // The block it landed in asks more per gas than the first version offered: without the replacement it would still wait.
            var block = (await Probe.BlockAsync(mined.BlockNumber.Value))!;
            Assert.True(block.BaseFeePerGas.Value > versions[0].MaxFee, $"base fee {block.BaseFeePerGas.Value} above the first offer {versions[0].MaxFee}");
            // 4 USDC less 0.5 is 3.5, or 3,500,000 units at six decimals; the single entry also
            // shows that just one version paid.
            Assert.Equal([new BigInteger(3_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
            Assert.Contains($"replaced transaction {versions[0].Hash} (withdrawal {withdrawId}", ChainSupport.Logged(capture));
        }
        finally
        {
            await Probe.SetAutomineAsync(true);
        }
    }

    [ChainFact]
    public async Task AtTheCeilingATransferWaitsSaysSoOnceAndGoesWhenTheBaseFeeFalls()
    {
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:MaxFeePerGasGwei", "5"), ("Chain:BumpAfterBlocks", "2"),
            ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        await ChainSupport.MintedZemboAsync(server, player);

        string withdrawId;
        await using (await anvil.Ticker.PauseAsync())
        {
            await Probe.SetAutomineAsync(false);
            withdrawId = await ChainSupport.WithdrawAsync(server, player, "4");
            await ChainSupport.StateAsync(server, player, withdrawId, "sent");
            // Blocks that keep asking 10 gwei, twice the ceiling, for a while.
            for (var i = 0; i < 12; i++)
            {
                // The value holds for the next block only; after that the node derives the fee
                // from the parent block again, so it is set anew each time round.
                await Probe.SetNextBaseFeeAsync(10 * Gwei);
                await Probe.MineAsync();
                await Task.Delay(60);
            }
            Assert.Equal("sent", (await ChainSupport.RecordAsync(server, player, withdrawId)).Text("chainState"));
            // Empty blocks lower the base fee by an eighth each: 10, 8.75, 7.66, 6.70, 5.86, 5.13,
            // 4.49. The sixth fall brings it under 5 gwei and the waiting transfer can be mined.
            await Probe.SetAutomineAsync(true);
        }
        var record = await ChainSupport.StateAsync(server, player, withdrawId, "final");
        var mined = (await Probe.TransactionAsync(record.Text("txHash")))!;
        Assert.Equal(5 * Gwei, mined.MaxFeePerGas.Value);
        Assert.Equal([new BigInteger(3_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
        var lines = ChainSupport.Logged(capture).Split('\n');
        Assert.Single(lines, l => l.Contains("waits at the fee ceiling of 5 gwei (Chain:MaxFeePerGasGwei)", StringComparison.Ordinal));
    }

    /// <summary>
    /// An eighth more is rounded up: 1,000 gives 1,125, 100 gives 113 (from 112.5) and 7 gives 8.
    /// The higher of that and the market wins, for max fee and tip separately, and the max fee is
    /// cut to 5,000. From 5,000 an eighth more would be 5,625, over the ceiling, so there is no
    /// replacement.
    /// </summary>
    [Theory]
    [InlineData(1_000, 100, 1_000, 100, 1_125, 113)]
    [InlineData(1_000, 100, 4_000, 200, 4_000, 200)]
    [InlineData(1_000, 100, 9_000, 100, 5_000, 113)]
    [InlineData(5_000, 100, 9_000, 100, null, null)]
    [InlineData(7, 0, 0, 0, 8, 0)]
    public void AReplacementOffersAnEighthMoreOrTheMarketCutToTheCeiling(int oldMax, int oldTip, int marketMax, int marketTip, int? max, int? tip)
    {
        var raised = Broadcaster.Raised(new GasFees(oldMax, oldTip, false), new GasFees(marketMax, marketTip, false), ceiling: 5_000);
        // A null result passes through the conditional access as null, which is how the row
        // without a replacement is matched.
        Assert.Equal(max, (int?)raised?.MaxFeePerGas);
        Assert.Equal(tip, (int?)raised?.PriorityFeePerGas);
    }

    /// <summary>
    /// Finds the versions through the outbox row whose ref is the withdrawal id. The order by id
    /// matters: callers take the first entry as the original offer and the last as the one that was
    /// mined.
    /// </summary>
    private static Task<List<SignedVersion>> VersionsAsync(TestServer server, string withdrawId) => server.Service<Database>().ReadAsync(tx => tx.ListAsync(
        "SELECT v.outbox_id, v.nonce, v.tx_hash, v.raw_tx, v.max_fee, v.tip FROM chain_txs v JOIN chain_outbox o ON o.id = v.outbox_id WHERE o.ref = @r ORDER BY v.id",
        SignedVersion.Read, ("@r", withdrawId)));
}
