/*
 * Checks the two places where transfers stop until a person acts: the review hold on large
 * withdrawals, and the pause set when a token's supply on chain disagrees with the outbox. Each
 * test starts its own server against the class's shared Anvil node, drives it through the player
 * endpoints, and gives operator commands in process through RunAsync. Outcomes are read twice,
 * from the server's records and, through Probe, from the node itself, so a record that says done
 * without a matching transfer fails the test.
 */
using System.Numerics;
using Zembo.GameServer.Api;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// What waits for an operator: a withdrawal above Chain:ReviewAboveUsdc until it is released (or turned down and given back),
/// and an asset whose supply on chain differs from what the outbox minted, until the operator resumes it.
/// </summary>
public sealed class OperatorTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    // Anvil's third dev account, funded with ether.
    private const string FundedKeyC = "0x5de4111afa1a4b94908f83103eb1f1706367c2e68ca870fc3fb9a804cdab365a";

    private ChainProbe Probe => new(anvil.RpcUrl);

    /// <summary>
    /// Three withdrawals from 200 USDC, one at the threshold and two above it. One held withdrawal
    /// is released and the other rejected, so both ways out of review are seen beside a payment
    /// that never waited.
    /// </summary>
    [ChainFact]
    public async Task AWithdrawalAboveTheReviewThresholdWaitsUntilAnOperatorReleasesIt()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:ReviewAboveUsdc", "50"), ("Dev:StartingUsdc", "200")));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // Exactly 50 is not above the threshold of 50, so this one goes out without an operator.
        var small = await ChainSupport.WithdrawAsync(server, player, "50");
        var large = await ChainSupport.WithdrawAsync(server, player, "60");
        var refused = await ChainSupport.WithdrawAsync(server, player, "70");

        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, small)).Long("status"));
        // Held withdrawals give no event to wait for, so the half second leaves room for a wrongly
        // sent one to show itself.
        await Task.Delay(500);
        foreach (var held in new[] { large, refused })
        {
            var record = await ChainSupport.RecordAsync(server, player, held);
            Assert.Equal(WithdrawalStatus.Pending, record.Long("status"));
            Assert.Equal("held", record.Text("chainState"));
        }
        // Only the small withdrawal has reached the chain: 50 less the 0.5 fee is 49.5 USDC, or
        // 49,500,000 base units at six decimals.
        Assert.Equal([new BigInteger(49_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
        var listing = await RunAsync(server, 0, "held");
        Assert.Contains($"withdrawal {large} of user {player.UserId}: 59.5 USDC to {player.Address}", listing);
        Assert.Contains("2 held for review", listing);

        Assert.Contains("released: withdrawal " + large, await RunAsync(server, 0, "release", large));
        Assert.Contains("rejected, and given back: withdrawal " + refused, await RunAsync(server, 0, "reject", refused));
        // A rejected transfer cannot be released afterwards, which would both refund and pay it.
        // The command answers with exit code 2.
        Assert.Contains("no transfer " + refused + " is held for review", await RunAsync(server, 2, "release", refused));

        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, large)).Long("status"));
        Assert.Equal(WithdrawalStatus.Refunded, (await ChainSupport.RecordAsync(server, player, refused)).Long("status"));
        // 49.5 from the small withdrawal and 59.5 from the released one make 109 USDC; nothing of
        // the rejected 70 arrives.
        Assert.Equal(new BigInteger(109_000_000), await Probe.BalanceOfAsync(usdc, player.Address));
        // 200 - 50 - 60 - 70 leaves 20, and the rejection gives back the full 70, fee included,
        // which makes 90.
        Assert.Equal(90m, await ChainSupport.SpendingUsdcAsync(server, player));
        await Conservation.AssertAsync(server);
    }

    [ChainFact]
    public async Task ASupplyTheOutboxDidNotMintPausesTheAssetUntilAnOperatorResumesIt()
    {
        var capture = new LogCapture();
        // The treasury runs on a key the test holds, so the test can later mint with the same role
        // as the server. Reconciling every second keeps the wait for the pause short.
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:TreasuryKey", FundedKeyC), ("Chain:ReconcileSeconds", "1"),
            ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        await ChainSupport.MintedZemboAsync(server, player);
        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "3"))).Long("status"));

        // The treasury's key mints past the outbox, as whoever stole it would.
        var thief = new Nethereum.Web3.Accounts.Account(Nethereum.Signer.EthECKey.GenerateKey().GetPrivateKey(), 31337).Address;
        // One USDC on top of the 2.5 the withdrawal of 3 minted, so the supply becomes 3.5 while
        // the outbox still counts 2.5.
        await Probe.SendAsync(FundedKeyC, ContractArtifact.UsdcToken, usdc, "mint", thief, new BigInteger(1_000_000));

        // A null answer makes EventuallyAsync ask again; the empty string is just a non-null value
        // that ends the wait.
        await ChainProbe.EventuallyAsync(async () => (await server.GetAsync("sys:chain")).Ok()["paused"]!.AsArray().Count == 1 ? "" : null, "USDC to be paused");
        Assert.Equal("USDC", (await server.GetAsync("sys:chain")).Ok()["paused"]![0]!.GetValue<string>());
        Assert.Contains("reconciliation: at block", ChainSupport.Logged(capture));
        Assert.Contains("the USDC token's supply is 3.5 but the outbox minted 2.5; transfers of USDC are paused", ChainSupport.Logged(capture));
        (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "2"))).Refused(ResultCodes.Unavailable);
        // 100 less the first withdrawal of 3: the one refused during the pause took nothing from
        // the account.
        Assert.Equal(97m, await ChainSupport.SpendingUsdcAsync(server, player));

        Assert.Contains("resumed transfers of USDC, paused as at block", await RunAsync(server, 0, "resume", "usdc"));
        var after = await ChainSupport.WithdrawAsync(server, player, "2");
        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, after)).Long("status"));
        // The difference the operator accepted is not paused over again.
        await Task.Delay(2_500);
        Assert.Empty((await server.GetAsync("sys:chain")).Ok()["paused"]!.AsArray());
        // The wait above spans at least two reconciliation intervals, so a difference reported
        // again would add a second line here.
        Assert.Single(ChainSupport.Logged(capture).Split('\n'), l => l.Contains("reconciliation:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs one operator command and checks its exit code before handing back the printed text, so
    /// a caller's text check never hides a wrong code.
    /// </summary>
    private static async Task<string> RunAsync(TestServer server, int exitCode, params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(exitCode, await server.Server.RunOperatorCommandAsync(args, output));
        return output.ToString();
    }
}
