/*
 * Follows the normal course of chain mode on a development node: contracts are deployed,
 * withdrawals become USDC mints and each starter Zembo becomes a token. The tests act through the
 * server's HTTP routes, wait for its background sending with the ChainSupport helpers, then read
 * the chain through a probe and compare. Each test starts its own server and players, but those on
 * the fixture's node share one chain, so checks look at a player's own address and not at totals.
 * One case runs without a chain to pin down what ledger mode reports.
 */
using System.Numerics;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>The server on a development anvil node: its own contracts, balances read from the chain, withdrawals and Zembos as tokens.</summary>
public sealed class EvmChainTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    private ChainProbe Probe => new(anvil.RpcUrl);

    [ChainFact]
    public async Task DevChainGetsItsContractsOnceAndSysChainNamesThem()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zembo-chain-" + Guid.NewGuid().ToString("N"));
        try
        {
            (string, string, string) first;
            // Ends before the second start, which opens the same folder and has to find the stored
            // addresses there.
            await using (var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl), folder, postgres: false))
            {
                var data = (await server.GetAsync("sys:chain")).Ok();
                Assert.Equal("evm", data.Text("mode"));
                Assert.Equal(31337, data.Long("chainId"));
                Assert.Equal(18, data["tokens"]!["ZUQ"]!.Long("decimals"));
                Assert.Equal(6, data["tokens"]!["USDC"]!.Long("decimals"));
                first = await ChainSupport.ContractsAsync(server);
            }
            var (zuq, usdc, nft) = first;
            // Three different addresses, so that no contract is reported under two names.
            Assert.Equal(3, new[] { zuq, usdc, nft }.Distinct().Count());
            // The contracts on chain say what they are.
            Assert.Equal(18, await Probe.Web3.Eth.GetContract(ContractArtifact.Get(ContractArtifact.ZuqToken).Abi, zuq).GetFunction("decimals").CallAsync<int>());
            Assert.Equal(6, await Probe.Web3.Eth.GetContract(ContractArtifact.Get(ContractArtifact.UsdcToken).Abi, usdc).GetFunction("decimals").CallAsync<int>());
            Assert.Equal("ZEMBO", await Probe.Web3.Eth.GetContract(ContractArtifact.Get(ContractArtifact.ZemboNft).Abi, nft).GetFunction("symbol").CallAsync<string>());

            await using var again = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl), folder, postgres: false);
            // Tuples compare by value, so this holds only if all three addresses survived the
            // restart; a second deployment would give new ones.
            Assert.Equal(first, await ChainSupport.ContractsAsync(again));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task LedgerModeNamesNoAddresses()
    {
        // No chain settings are given, which leaves the server in ledger mode.
        await using var server = await TestServer.StartAsync();
        var data = (await server.GetAsync("sys:chain")).Ok();
        Assert.Equal("ledger", data.Text("mode"));
        Assert.Null(data["chainId"]);
        Assert.Null(data["tokens"]!["ZUQ"]!["address"]);
        Assert.Null(data["tokens"]!["USDC"]!["address"]);
        Assert.Null(data["zembo"]!["address"]);
    }

    [ChainFact]
    public async Task WithdrawalMintsToThePlayersAddressAndItsRecordShowsTheHash()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);

        var first = await ChainSupport.WithdrawAsync(server, player, "10");
        var second = await ChainSupport.WithdrawAsync(server, player, "2.25");
        // Both amounts are gone from the spending balance at once, fees included: 100 - 10 - 2.25
        // = 87.75.
        Assert.Equal(87.75m, await ChainSupport.SpendingUsdcAsync(server, player));
        var records = new[] { await ChainSupport.SettledAsync(server, player, first), await ChainSupport.SettledAsync(server, player, second) };

        foreach (var record in records)
        {
            Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
            Assert.Equal("final", record.Text("chainState"));
            var receipt = await Probe.Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(record.Text("txHash"));
            Assert.Equal(1, (int)receipt.Status.Value);
            // A token transfer is a call to the token contract, so the receipt names the contract
            // as its target; the player appears only in the transfer event.
            Assert.Equal(usdc, receipt.To, StringComparer.OrdinalIgnoreCase);
        }
        // Net of the 0.5 fee each, in six-decimal base units, one transfer per withdrawal.
        Assert.Equal([new BigInteger(9_500_000), new BigInteger(1_750_000)], await Probe.TransfersToAsync(usdc, player.Address));
        // The balance is the sum of both transfers, 9,500,000 + 1,750,000, so nothing else was
        // minted to the player.
        Assert.Equal(new BigInteger(11_250_000), await Probe.BalanceOfAsync(usdc, player.Address));

        var wallet = (await server.GetAsync("wallet:balance", player.Token)).Ok().AsArray();
        // The server has to turn base units back into a plain decimal: 11,250,000 at six decimals
        // reads "11.25", without padding zeros.
        Assert.Equal("11.25", wallet.Single(i => i!.Text("asset") == "USDC")!.Text("balance"));
        Assert.Equal("0", wallet.Single(i => i!.Text("asset") == "ZUQ")!.Text("balance"));
        // The ledger still balances: what left for the chain sits in the chain's system account.
        await Conservation.AssertAsync(server);
    }

    [ChainFact]
    public async Task AWithdrawalIsDoneOnlyOnceItsBlockHasTheConfirmationsAsked()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:Confirmations", "3")));
        var player = await server.RegisterAsync();
        // The starter mint has to be through before blocks are counted, because its transaction
        // could otherwise add a block and with it a confirmation.
        await ChainSupport.MintedZemboAsync(server, player);
        // From here blocks come only from transactions and from the explicit mining below, which
        // keeps the number of confirmations under the test's control.
        await using var pause = await anvil.Ticker.PauseAsync();
        var withdrawId = await ChainSupport.WithdrawAsync(server, player, "1.5");
        var record = await ChainProbe.EventuallyAsync(async () =>
        {
            var r = await ChainSupport.RecordAsync(server, player, withdrawId);
            return r["txHash"] is null ? null : r;
        }, "the withdrawal to be sent");
        // The node answers null until the transaction is mined, and the wait goes on while it
        // does.
        await ChainProbe.EventuallyAsync(() => Probe.Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(record.Text("txHash")), "its receipt");
        // Mined in the newest block: one confirmation of three; a few polls later it is still pending, its transfer included.
        await Task.Delay(300);
        var waiting = await ChainSupport.RecordAsync(server, player, withdrawId);
        Assert.Equal(WithdrawalStatus.Pending, waiting.Long("status"));
        Assert.Equal("included", waiting.Text("chainState"));
        // Two more blocks on top of the one that holds the transfer make the three confirmations
        // asked for.
        await Probe.MineAsync();
        await Probe.MineAsync();
        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, withdrawId)).Long("status"));
    }

    [ChainPostgresFact]
    public async Task NodesSharingADatabaseShareTheContractsAndSendEachWithdrawalOnce()
    {
        // With a lease this short, sending can pass from node to node during the test.
        var settings = ChainSupport.Settings(anvil.RpcUrl, ("Chain:LeaseMilliseconds", "300"));
        foreach (var (key, value) in StorageBackend.PostgresSettings("zt_" + Guid.NewGuid().ToString("N"))) settings[key] = value;
        // Nodes on one database share its secrets: the treasury key is sealed under the master key.
        settings["Security:MasterKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var nodes = await TestServer.StartManyAsync(3, settings);
        try
        {
            var contracts = await Task.WhenAll(nodes.Select(ChainSupport.ContractsAsync));
            // Nodes that start together must settle on one set of contracts; if each deployed its
            // own, there would be up to three.
            Assert.Single(contracts.Distinct());
            var players = await Task.WhenAll(nodes.Select(n => n.RegisterAsync()));
            // Every node takes withdrawals of every player at once; whichever node holds the lease sends them.
            var applied = await Task.WhenAll(Enumerable.Range(0, 18).Select(async i =>
            {
                // Spreads 18 withdrawals evenly: i = 0, 1, 2 send player 0 through nodes 0, 1, 2,
                // and i = 3 starts player 1. From i = 9 the pattern repeats, so each of the nine
                // pairs comes up twice.
                var (node, player) = (nodes[i % 3], players[i / 3 % 3]);
                // Amounts run from 1.00 to 1.17 and none occurs twice, so a withdrawal sent two
                // times or left out can't hide behind another of the same size.
                var amount = (1m + i / 100m).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Net carries the amount applied for; the fee is taken off only when the expected
                // transfers are worked out.
                return (Player: player, Id: await ChainSupport.WithdrawAsync(node, player, amount), Net: amount);
            }));
            foreach (var (player, id, _) in applied)
                Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(nodes[0], player, id)).Long("status"));
            var usdc = contracts[0].Usdc;
            foreach (var player in players)
            {
                // For i = 4 the amount 1.04 less 0.5 is 0.54, or 540,000 units. Both sides are
                // sorted because the order of sending isn't fixed, while duplicates still count.
                var expected = applied.Where(a => a.Player == player)
                    .Select(a => TokenUnits.ToBase(decimal.Parse(a.Net, System.Globalization.CultureInfo.InvariantCulture) - 0.5m, 6)).Order();
                Assert.Equal(expected, (await Probe.TransfersToAsync(usdc, player.Address)).Order());
            }
            // Run against one node only, as all three keep their ledger in the same database.
            await Conservation.AssertAsync(nodes[0]);
        }
        finally
        {
            foreach (var node in nodes) await node.DisposeAsync();
        }
    }

    [ChainFact]
    public async Task EveryNewZemboIsMintedToItsOwnerWithItsOwnId()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var player = await server.RegisterAsync();
        var (_, _, nft) = await ChainSupport.ContractsAsync(server);

        var zembo = await ChainSupport.MintedZemboAsync(server, player);
        var id = zembo.Long("id");
        Assert.StartsWith("0x", zembo.Text("mintTx"));
        // Addresses may differ in the case of their hex letters, as a checksum is written through
        // it, so case is ignored.
        Assert.Equal(player.Address, await Probe.OwnerOfAsync(nft, id), StringComparer.OrdinalIgnoreCase);
    }

    [ChainFact]
    public async Task AZemboTokensUriLeadsToItsMetadataServedByTheServer()
    {
        // A public base address that differs from the test server's, so the token's URI must come
        // from the setting and not from the address the server listens on.
        const string Base = "https://zembo.example/metadata/zembo/";
        using var folder = new Zembo.Testing.TempFolder();
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:MetadataBaseUrl", Base)), folder.Path, postgres: false);
        var player = await server.RegisterAsync();
        var (_, _, nft) = await ChainSupport.ContractsAsync(server);
        var zembo = await ChainSupport.MintedZemboAsync(server, player);
        var id = zembo.Long("id");

        var uri = await Probe.Web3.Eth.GetContract(ContractArtifact.Get(ContractArtifact.ZemboNft).Abi, nft).GetFunction("tokenURI").CallAsync<string>(new BigInteger(id));
        Assert.Equal(Base + id, uri);
        // Metadata is served outside the API path, so the root is cut off before "/api/v1/". The
        // test asks the local server for the same path that the token's URI has under the public
        // base.
        var root = server.Server.RootUrl[..server.Server.RootUrl.IndexOf("/api/v1/", StringComparison.Ordinal)];
        // Sent without a player's token, as a wallet or marketplace reading the URI would have
        // none.
        using var reply = await server.Http.GetAsync(root + "/metadata/zembo/" + id);
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        var metadata = System.Text.Json.Nodes.JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        Assert.Equal(zembo.Text("name"), metadata.Text("name"));
        Assert.Equal($"{root}/images/zembo/{zembo.Text("image")}", metadata.Text("image"));
        // Values are kept as JSON text so that their types are checked too: a string shows its
        // quotes, as in "\"free\"", and a number such as 30 does not.
        var traits = metadata["attributes"]!.AsArray().ToDictionary(a => a!.Text("trait_type"), a => a!["value"]!.ToJsonString());
        Assert.Equal(("1", "\"free\"", "\"10~30\"", "30", "10"), (traits["Level"], traits["Quality"], traits["Efficiency"], traits["Health (days)"], traits["Stamina"]));
        // An id that was never handed out has to give a plain 404, not an empty description.
        using var missing = await server.Http.GetAsync(root + "/metadata/zembo/999999");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }

    [ChainFact]
    public async Task OnlyTheTreasuryMayMint()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var (zuq, usdc, nft) = await ChainSupport.ContractsAsync(server);
        // A dev account with ether of its own, so a refusal can't be put down to missing gas
        // money.
        var outsider = Probe.As(AnvilFixture.DevKey);
        foreach (var (name, address) in new[] { (ContractArtifact.ZuqToken, zuq), (ContractArtifact.UsdcToken, usdc), (ContractArtifact.ZemboNft, nft) })
        {
            // All three contracts take an address and a number here, the number being an amount
            // for the tokens and an id for the Zembo, so one call fits them all.
            var mint = outsider.Eth.GetContract(ContractArtifact.Get(name).Abi, address).GetFunction("mint");
            // The node refuses to even estimate a call that reverts.
            await Assert.ThrowsAnyAsync<Exception>(() => mint.EstimateGasAsync(outsider.TransactionManager.Account.Address, null, null,
                outsider.TransactionManager.Account.Address, new BigInteger(999_999)));
        }
    }

    [ChainFact]
    public async Task TheExportedKeyMovesTheWithdrawnUsdcInAPlainWallet()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // 5.5 less the 0.5 fee leaves exactly 5 USDC on the chain, the starting point for the sums
        // below.
        await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "5.5"));

        // Gas for the player's own transaction comes from the node's dev account, not from the game.
        var dev = Probe.As(AnvilFixture.DevKey);
        await dev.Eth.GetEtherTransferService().TransferEtherAndWaitForReceiptAsync(player.Address, 1m);

        var key = (await server.GetAsync("wallet:exportKey", player.Token)).Ok().GetValue<string>();
        // An ordinary Web3 client with the exported key and the node's address; the game server
        // has no part in the transfer.
        var wallet = new Nethereum.Web3.Web3(new Account(key, 31337), anvil.RpcUrl);
        // Proves that the exported key belongs to the address the withdrawal was paid to.
        Assert.Equal(player.Address, wallet.TransactionManager.Account.Address, StringComparer.OrdinalIgnoreCase);
        // A freshly generated account has no earlier balance, so the amount it ends up with is the
        // transfer alone.
        var friend = new Account(Nethereum.Signer.EthECKey.GenerateKey().GetPrivateKey(), 31337).Address;
        var transfer = wallet.Eth.GetContract(ContractArtifact.Get(ContractArtifact.UsdcToken).Abi, usdc).GetFunction("transfer");
        var receipt = await transfer.SendTransactionAndWaitForReceiptAsync(player.Address, new Nethereum.Hex.HexTypes.HexBigInteger(100_000), null, null, friend, new BigInteger(1_250_000));
        Assert.Equal(1, (int)receipt.Status.Value);

        Assert.Equal(new BigInteger(1_250_000), await Probe.BalanceOfAsync(usdc, friend));
        // 5,000,000 - 1,250,000 = 3,750,000; gas is paid in ether and takes nothing from the USDC.
        Assert.Equal(new BigInteger(3_750_000), await Probe.BalanceOfAsync(usdc, player.Address));
        var shown = (await server.GetAsync("wallet:balance", player.Token)).Ok().AsArray();
        // The server was not told of this transfer, so it can show 3.75 only by reading the
        // balance from the chain.
        Assert.Equal("3.75", shown.Single(i => i!.Text("asset") == "USDC")!.Text("balance"));
    }
}
