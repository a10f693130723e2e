using System.Globalization;
using System.Numerics;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// The server process is killed with SIGKILL at different moments of its withdrawals and started again on the
/// same data folder; in the end every withdrawal is one transfer on chain, never none and never two.
/// </summary>
public sealed class KillTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    /// <summary>How a round ends: killed a given time after the last apply, or once its transfers wait unmined in the node's pool (and maybe are dropped from it).</summary>
    public enum Moment { RightAfterApply, After5Ms, After40Ms, After150Ms, SentNotMined, SentThenDroppedFromPool }

    [ChainFact]
    public async Task EveryWithdrawalIsExactlyOneTransferAcrossKills()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zembo-kill-" + Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            ["Storage:DataDirectory"] = folder,
            ["Chain:RpcUrl"] = anvil.RpcUrl,
            ["Chain:PollMilliseconds"] = "10",
            ["Chain:LeaseMilliseconds"] = "500",
            ["Dev:Enabled"] = "true",
            ["Dev:StartingUsdc"] = "1000",
            ["Logging:LogLevel:Default"] = "Information",
        };
        var words = WalletKeys.NewMnemonic();
        var address = WalletKeys.Address(words);
        var probe = new ChainProbe(anvil.RpcUrl);
        var applied = new List<string>();
        var serial = 0;
        try
        {
            foreach (var moment in Enum.GetValues<Moment>())
            {
                await using var server = await ServerProcess.StartAsync(settings);
                var token = (await server.PostAsync("wallet:login", null, ("mnemonic", words))).Ok().Text("token");
                var waitsInPool = moment is Moment.SentNotMined or Moment.SentThenDroppedFromPool;
                if (waitsInPool) await WaitUntilQuietAsync(server, token);
                var pause = waitsInPool ? await anvil.Ticker.PauseAsync() : null;
                if (waitsInPool) await probe.SetAutomineAsync(false);
                var round = new List<string>();
                for (var i = 0; i < 4; i++)
                {
                    // Distinct amounts, so each transfer on chain names its withdrawal.
                    serial++;
                    var amount = (1m + serial / 100m).ToString(CultureInfo.InvariantCulture);
                    round.Add((await server.PostAsync("withdraw:apply", token, ("asset", "USDC"), ("amount", amount))).Ok().Text("withdrawId"));
                }
                applied.AddRange(round);
                switch (moment)
                {
                    case Moment.After5Ms: await Task.Delay(5); break;
                    case Moment.After40Ms: await Task.Delay(40); break;
                    case Moment.After150Ms: await Task.Delay(150); break;
                    case Moment.SentNotMined or Moment.SentThenDroppedFromPool:
                        await ChainProbe.EventuallyAsync(async () =>
                        {
                            var list = (await server.GetAsync("withdraw:userRecords", token, ("ids", string.Join(",", round)))).Ok()["list"]!.AsArray();
                            return list.All(r => r!["txHash"] is not null) ? "" : null;
                        }, "the round's transfers to be sent");
                        break;
                }
                server.KillHard();
                if (moment == Moment.SentThenDroppedFromPool) await probe.DropAllPendingAsync();
                if (waitsInPool)
                {
                    await probe.SetAutomineAsync(true);
                    await probe.MineAsync();
                    await pause!.DisposeAsync();
                }
            }

            await using var last = await ServerProcess.StartAsync(settings);
            var lastToken = (await last.PostAsync("wallet:login", null, ("mnemonic", words))).Ok().Text("token");
            var records = await ChainProbe.EventuallyAsync(async () =>
            {
                var list = (await last.GetAsync("withdraw:userRecords", lastToken)).Ok()["list"]!.AsArray();
                return list.All(r => r!.Long("status") != WithdrawalStatus.Pending) ? list : null;
            }, "every withdrawal to settle");

            // Every reply the test got is a record; a call cut short by a kill may have left one more.
            Assert.Subset(records.Select(r => r!.Text("withdrawId")).ToHashSet(), applied.ToHashSet());
            Assert.All(records, r => Assert.Equal(WithdrawalStatus.Done, r!.Long("status")));
            var usdc = (await last.GetAsync("sys:chain", null)).Ok()["tokens"]!["USDC"]!.Text("address");
            var transfers = await probe.TransfersToAsync(usdc, address);
            var expected = records.Select(r => TokenUnits.ToBase(decimal.Parse(r!.Text("amount"), CultureInfo.InvariantCulture) - 0.5m, 6)).Order().ToList();
            Assert.Equal(expected, transfers.Order().ToList());
            Assert.Equal(transfers.Aggregate(BigInteger.Zero, (a, b) => a + b), await probe.BalanceOfAsync(usdc, address));
            // Each record's own hash is the transfer that paid it.
            foreach (var record in records)
            {
                var receipt = await probe.Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(record!.Text("txHash"));
                Assert.Equal(1, (int)receipt.Status.Value);
            }
        }
        finally
        {
            await probe.SetAutomineAsync(true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Waits until the outbox has nothing in flight (the starter Zembo's mint, an earlier round's transfers).</summary>
    private static Task WaitUntilQuietAsync(ServerProcess server, string token) =>
        ChainProbe.EventuallyAsync(async () =>
        {
            var records = (await server.GetAsync("withdraw:userRecords", token)).Ok()["list"]!.AsArray();
            var zembos = (await server.GetAsync("nfts:myZembos", token)).Ok().AsArray();
            return records.All(r => r!.Long("status") != WithdrawalStatus.Pending) && zembos.All(z => z!["minted"]!.GetValue<bool>()) ? "" : null;
        }, "the outbox to empty");
}
