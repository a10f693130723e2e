/*
 * Runs the game server against chain nodes that are misconfigured, absent, reset or short of gas,
 * and checks that money is neither lost nor paid twice. Most cases follow one path: register a
 * player with 100 USDC, apply for a withdrawal, disturb the chain, then wait for the record to
 * settle as done or refunded. A probe reads the chain directly, so the server's own records are
 * checked against real transfers. Cases that use the fixture's node share its state and have to
 * leave it mining; the others start a node of their own. Several also search the captured log or
 * the error for private keys.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>Settings that cannot work, a node that is away, a transfer that reverts or is dropped, a treasury without gas.</summary>
public sealed class ChainFaultTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    // Anvil's second and third dev accounts (its well-known test mnemonic), funded with ether.
    private const string FundedKeyB = "0x59c6995e998f97a5a0044966f0945389dc9e86dae88c7a8412f4603b6b78690d";
    /// <summary>
    /// The revert case takes the minting role from key B and the nonce case uses up nonces of key
    /// C. Both run on the same node, so a shared key would let one case spoil the other.
    /// </summary>
    private const string FundedKeyC = "0x5de4111afa1a4b94908f83103eb1f1706367c2e68ca870fc3fb9a804cdab365a";

    private ChainProbe Probe => new(anvil.RpcUrl);

    /// <summary>
    /// A well-formed address with no contract behind it: it passes as a setting, but the code check
    /// on the chain finds nothing there.
    /// </summary>
    private const string Dead = "0x000000000000000000000000000000000000dEaD";

    /// <summary>Settings as "key=value" pairs ({keyfile}: an owner-only file holding a key), and the line the start stops with.</summary>
    public static TheoryData<string[], string> BadSettings => new()
    {
        { ["Chain:ChainId=5", "Chain:TreasuryKeyFile={keyfile}", "Chain:AdminAddress=" + Dead, "Chain:ZuqToken=" + Dead, "Chain:UsdcToken=" + Dead, "Chain:ZemboNft=" + Dead],
            "the chain node at {node} is chain 31337, but Chain:ChainId is 5" },
        { ["Chain:ZuqToken=" + Dead], $"there is no contract code at Chain:ZuqToken {Dead} on chain 31337" },
        { ["Chain:ChainId=1"], "Chain:TreasuryKeyFile must be set on chain 1" },
        { ["Chain:ChainId=1", "Chain:TreasuryKey=" + FundedKeyB], "Chain:TreasuryKey is for the development chain only; on chain 1 give the key in Chain:TreasuryKeyFile" },
        { ["Chain:ChainId=1", "Chain:TreasuryKeyFile={keyfile}"], "Chain:ZuqToken, Chain:UsdcToken and Chain:ZemboNft must be set on chain 1" },
        { ["Chain:ChainId=1", "Chain:TreasuryKeyFile={keyfile}", "Chain:ZuqToken=" + Dead, "Chain:UsdcToken=" + Dead, "Chain:ZemboNft=" + Dead],
            "Chain:AdminAddress must be set on chain 1" },
        { ["Chain:TreasuryKey=0xnot-a-key"], "Chain:TreasuryKey is not a hex private key" },
    };

    [ChainTheory]
    [MemberData(nameof(BadSettings))]
    public async Task ASettingThatCannotWorkStopsTheStartWithOneClearLine(string[] pairs, string expected)
    {
        using var keys = new Zembo.Testing.TempFolder();
        var keyFile = keys.File("treasury.key");
        await File.WriteAllTextAsync(keyFile, FundedKeyB);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var settings = ChainSupport.Settings(anvil.RpcUrl);
        // Splits at the first '=' only, so a value may hold more of them. "Chain:ChainId=5" sets
        // Chain:ChainId to "5", and a pair replaces a default from ChainSupport.Settings with the
        // same key.
        foreach (var pair in pairs) settings[pair[..pair.IndexOf('=')]] = pair[(pair.IndexOf('=') + 1)..].Replace("{keyfile}", keyFile);
        var fault = await Assert.ThrowsAsync<ChainStartException>(() => TestServer.StartAsync(settings));
        // The node's address is known only once the fixture runs, after the static rows are
        // written, hence the {node} placeholder.
        Assert.Contains(expected.Replace("{node}", anvil.RpcUrl), fault.Message);
        Assert.DoesNotContain("\n", fault.Message);
        // The key is compared without its 0x prefix and without regard to case, so that it is
        // found in whatever hex form it might be printed.
        Assert.DoesNotContain(FundedKeyB[2..], fault.Message, StringComparison.OrdinalIgnoreCase);
    }

    [ChainPostgresFact]
    public async Task ANodeWhoseMasterKeyCannotOpenTheSharedTreasuryStopsWithOneClearLine()
    {
        // Both starts get the same settings and so the same database, and no Security:MasterKey is
        // among them.
        var settings = ChainSupport.Settings(anvil.RpcUrl);
        foreach (var (key, value) in StorageBackend.PostgresSettings("zt_" + Guid.NewGuid().ToString("N"))) settings[key] = value;
        await using var first = await TestServer.StartAsync(settings);
        // Waits until the first node has connected, so that its treasury key is in the database
        // before the second node tries to open it.
        await ChainSupport.ContractsAsync(first);
        // A second node on the same database with a master key of its own (its own data folder's).
        var fault = await Assert.ThrowsAsync<ChainStartException>(() => TestServer.StartAsync(settings));
        Assert.Equal("the treasury key kept in the database does not open with this node's master key; nodes sharing a database must share Security:MasterKey", fault.Message);
    }

    [ChainFact]
    public async Task ANodeThatIsDownAtStartRefusesBalancesAndTheOutboxWaitsForIt()
    {
        // Nothing listens on this port until the node is started further down, so the server
        // begins with a dead RPC address.
        var port = FreePort();
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(ChainSupport.Settings($"http://127.0.0.1:{port}", ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();

        var balance = await server.GetAsync("wallet:balance", player.Token);
        // Balances are read from the chain and have to be refused while it is away, but a
        // withdrawal is still accepted because it only needs to be queued.
        balance.Refused(Api.ResultCodes.Unavailable);
        var withdrawId = await ChainSupport.WithdrawAsync(server, player, "4");
        // The amount leaves the spending balance when the withdrawal is applied for, not when it
        // is sent: 100 - 4 = 96.
        Assert.Equal(96m, await ChainSupport.SpendingUsdcAsync(server, player));
        Assert.Equal(WithdrawalStatus.Pending, (await ChainSupport.RecordAsync(server, player, withdrawId)).Long("status"));
        Assert.Contains($"the chain node at http://127.0.0.1:{port} does not answer", ChainSupport.Logged(capture));

        // The node comes up on the very port the running server has been trying; the server is not
        // restarted.
        await using var node = await LocalNode.StartAsync(port);
        var record = await ChainSupport.SettledAsync(server, player, withdrawId);
        Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // 4 USDC less the 0.5 fee is 3.5, or 3,500,000 units at six decimals. The list has to hold
        // exactly one transfer, so a retry that paid twice would fail here.
        Assert.Equal([new BigInteger(3_500_000)], await new ChainProbe($"http://127.0.0.1:{port}").TransfersToAsync(usdc, player.Address));
    }

    [ChainFact]
    public async Task ARevertedTransferIsRefundedAndNoKeyIsLogged()
    {
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(
            ChainSupport.Settings(anvil.RpcUrl, ("Chain:TreasuryKey", FundedKeyB), ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // Once the starter Zembo's mint is through, the treasury gives up its minting role on the USDC token, so the next USDC mint reverts.
        await ChainSupport.MintedZemboAsync(server, player);
        // The test signs with the same key as the server, so both draw on one sequence of nonces.
        // With the starter mint finished and no withdrawal made yet, the two do not compete for a
        // nonce.
        var treasury = Probe.As(FundedKeyB);
        var token = treasury.Eth.GetContract(ContractArtifact.Get(ContractArtifact.UsdcToken).Abi, usdc);
        var role = await token.GetFunction("TREASURY_ROLE").CallAsync<byte[]>();
        // Waiting for the receipt makes sure the role is gone before the withdrawal is applied
        // for; otherwise the mint could still succeed.
        await token.GetFunction("renounceRole").SendTransactionAndWaitForReceiptAsync(treasury.TransactionManager.Account.Address,
            new HexBigInteger(100_000), null, null, role, treasury.TransactionManager.Account.Address);

        var withdrawId = await ChainSupport.WithdrawAsync(server, player, "10");
        var record = await ChainSupport.SettledAsync(server, player, withdrawId);

        Assert.Equal(WithdrawalStatus.Refunded, record.Long("status"));
        Assert.Equal("refunded", record.Text("chainState"));
        // Status 0 in a receipt means the transaction was mined and reverted, so the refund
        // follows a real failure on the chain and not merely a refused estimate.
        Assert.Equal(0, (int)(await Probe.Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(record.Text("txHash"))).Status.Value);
        // The refund includes the fee: all 10 come back, not the 9.5 that would have been sent.
        Assert.Equal(100m, await ChainSupport.SpendingUsdcAsync(server, player));
        Assert.Empty(await Probe.TransfersToAsync(usdc, player.Address));
        await Conservation.AssertAsync(server);
        Assert.Contains($"withdrawal {withdrawId}: transaction {record.Text("txHash")} reverted", ChainSupport.Logged(capture));

        // The player's key is fetched last and only the log is searched for it, so this also
        // covers the export call itself.
        var playerKey = (await server.GetAsync("wallet:exportKey", player.Token)).Ok().GetValue<string>();
        Assert.DoesNotContain(FundedKeyB[2..], ChainSupport.Logged(capture), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(playerKey[2..], ChainSupport.Logged(capture), StringComparison.OrdinalIgnoreCase);
    }

    [ChainFact]
    public async Task ATransferWhoseNonceWentElsewhereIsRefundedAndAMintIsSentAgain()
    {
        // Both servers use this folder, so the second one finds the first one's withdrawal and its
        // stored nonce.
        var folder = Path.Combine(Path.GetTempPath(), "zembo-chain-" + Guid.NewGuid().ToString("N"));
        var settings = ChainSupport.Settings(anvil.RpcUrl, ("Chain:TreasuryKey", FundedKeyC));
        var probe = Probe;
        try
        {
            Player player;
            string withdrawId;
            long nonce;
            // The ticker stays paused until the replacement transactions are mined, so that no
            // block picks up the server's transactions before they are dropped.
            var pause = await anvil.Ticker.PauseAsync();
            await using (var server = await TestServer.StartAsync(settings, folder, postgres: false))
            {
                await ChainSupport.ContractsAsync(server);
                // Switched off only after the contracts are in place. From here the starter mint
                // and the withdrawal are sent but stay unmined.
                await probe.SetAutomineAsync(false);
                player = await server.RegisterAsync();
                withdrawId = await ChainSupport.WithdrawAsync(server, player, "6");
                // A row in another state is turned into null, which makes the wait go on. Only the
                // sent state is of use here, as the nonce is read from the row next.
                var row = await ChainProbe.EventuallyAsync(() => server.Service<Database>().ReadAsync(tx => ChainStore.FindAsync(tx, OutboxRow.Withdraw, withdrawId))
                    .ContinueWith(t => t.Result?.State == OutboxRow.Sent ? t.Result : null), "the withdrawal to be sent");
                nonce = row.Nonce!.Value;
            }
            // While the server is away the node forgets its transactions and the treasury's nonces go to other transactions.
            await probe.DropAllPendingAsync();
            var treasury = new Account(FundedKeyC, 31337);
            // With the pending transactions dropped, this count is the first nonce the chain still
            // expects from the treasury.
            var mined = (long)(await probe.Web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(treasury.Address)).Value;
            var other = probe.As(FundedKeyC);
            // Fills each nonce up to and including the withdrawal's. If the chain expects 7 and
            // the withdrawal had 8, two transactions go out, with nonces 7 and 8. A gap would
            // leave the later ones waiting and the withdrawal's nonce unused.
            for (var n = mined; n <= nonce; n++)
            {
                // A transfer of 1 wei from the treasury to itself does nothing but use up its
                // nonce. Once it is mined, the server's signed transaction with that nonce can
                // never be included.
                await other.Eth.TransactionManager.SendTransactionAsync(new Nethereum.RPC.Eth.DTOs.TransactionInput
                {
                    From = treasury.Address, To = treasury.Address, Value = new HexBigInteger(1), Nonce = new HexBigInteger(n), Gas = new HexBigInteger(21_000),
                    GasPrice = new HexBigInteger(5_000_000_000),
                });
            }
            await probe.SetAutomineAsync(true);
            // The replacements have to be in a block before the second server starts, so that it
            // finds the nonces already spent.
            await probe.MineAsync();
            await pause.DisposeAsync();

            await using var again = await TestServer.StartAsync(settings, folder, postgres: false);
            var record = await ChainSupport.SettledAsync(again, player, withdrawId);
            Assert.Equal(WithdrawalStatus.Refunded, record.Long("status"));
            // The 6 USDC taken at the application are back in full, and the empty transfer list
            // shows that they were not paid out as well.
            Assert.Equal(100m, await ChainSupport.SpendingUsdcAsync(again, player));
            var (_, usdc, nft) = await ChainSupport.ContractsAsync(again);
            Assert.Empty(await probe.TransfersToAsync(usdc, player.Address));
            // The starter Zembo's mint lost its nonce too; it is signed again and lands once.
            var zembo = await ChainSupport.MintedZemboAsync(again, player);
            Assert.Equal(player.Address, await probe.OwnerOfAsync(nft, zembo.Long("id")), StringComparer.OrdinalIgnoreCase);
            await Conservation.AssertAsync(again);
        }
        finally
        {
            // The node is shared with the other cases of this class, which would wait in vain for
            // blocks if a failure here left automine off.
            await probe.SetAutomineAsync(true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [ChainFact]
    public async Task ATreasuryWithoutGasIsLoggedAndTheTransferGoesOnceItIsFunded()
    {
        // A chain that is not a dev chain: the contracts are deployed by someone else, and nothing funds the treasury.
        await using var chain = await ForeignChain.StartAsync();
        // Gives the capture to the server before it starts, since the only sign of the missing gas
        // is a log line.
        var capture = new LogCapture();
        await using var server = await TestServer.StartAsync(chain.Settings(ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var player = await server.RegisterAsync();
        var withdrawId = await ChainSupport.WithdrawAsync(server, player, "3");
        var usdc = chain.Addresses[ContractArtifact.UsdcToken];

        // The wait ends on any value that isn't null, so the empty string merely stands for
        // "found".
        await ChainProbe.EventuallyAsync(() => Task.FromResult(ChainSupport.Logged(capture).Contains($"the treasury {chain.Treasury} has too little ether to pay gas") ? "" : null), "the gas line");
        // Missing gas is no failed transfer: the withdrawal has to stay pending, without a refund,
        // until it can be sent.
        Assert.Equal(WithdrawalStatus.Pending, (await ChainSupport.RecordAsync(server, player, withdrawId)).Long("status"));
        Assert.Empty(await chain.Probe.TransfersToAsync(usdc, player.Address));

        await chain.FundTreasuryAsync();
        var record = await ChainSupport.SettledAsync(server, player, withdrawId);
        Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
        // 3 USDC less the 0.5 fee, paid once although the server had been held up before.
        Assert.Equal([new BigInteger(2_500_000)], await chain.Probe.TransfersToAsync(usdc, player.Address));
        Assert.DoesNotContain(chain.TreasuryKey[2..], ChainSupport.Logged(capture), StringComparison.OrdinalIgnoreCase);
    }

    [ChainFact]
    public async Task AResetDevNodeGetsNewContractsAndTheTreasuryStartsItsNoncesAgain()
    {
        var port = FreePort();
        var folder = Path.Combine(Path.GetTempPath(), "zembo-chain-" + Guid.NewGuid().ToString("N"));
        var settings = ChainSupport.Settings($"http://127.0.0.1:{port}");
        // Held outside the try because the variable is reassigned when the node is replaced; the
        // finally block disposes whichever node it holds then.
        var first = await LocalNode.StartAsync(port);
        try
        {
            Player player;
            await using (var server = await TestServer.StartAsync(settings, folder, postgres: false))
            {
                player = await server.RegisterAsync();
                // Two settled withdrawals move the treasury's nonce on, so what the server has
                // stored is ahead of the fresh chain that follows.
                await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "2"));
                await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "3"));
            }
            await first.DisposeAsync();
            // Same port, new chain: the old contracts and the treasury's transaction count are
            // gone, while the server's folder still remembers them.
            first = await LocalNode.StartAsync(port);

            await using var again = await TestServer.StartAsync(settings, folder, postgres: false);
            var (_, usdc, _) = await ChainSupport.ContractsAsync(again);
            // An address without code answers "0x", which is two characters long, so anything
            // longer means a contract is there.
            Assert.True(await new ChainProbe($"http://127.0.0.1:{port}").Web3.Eth.GetCode.SendRequestAsync(usdc) is { Length: > 2 }, "the new USDC token has code");
            var record = await ChainSupport.SettledAsync(again, player, await ChainSupport.WithdrawAsync(again, player, "4"));
            Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
            // Only the third withdrawal shows, 4 - 0.5 = 3.5 USDC. The first two were paid on the
            // old chain and must not be sent again.
            Assert.Equal([new BigInteger(3_500_000)], await new ChainProbe($"http://127.0.0.1:{port}").TransfersToAsync(usdc, player.Address));
        }
        finally
        {
            await first.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is closed on return, so that a
        // node can bind to the port later.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
