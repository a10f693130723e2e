/*
 * Starts servers with good and bad key settings and checks which ones refuse to start, and what
 * the treasury key can do on chain once one runs. Tests of the rules off the dev chain each start
 * their own ForeignChain, with its own node, contracts and key folder, and change one thing about
 * it before the server starts. The last test uses the fixture's anvil node instead, where the key
 * may be given directly, and follows the daily mint cap from the server's queue down to the token
 * contract. Refusals are matched by their message, so rewording one in the server breaks these
 * tests.
 */
using System.Numerics;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// What the keys may do and where they may come from: off the dev chain the treasury key comes only from an owner-only file
/// outside the data folder, never from the command line; the contracts' admin role is the operator's address, the treasury
/// only mints, and no more than the daily cap, which the contracts hold too.
/// </summary>
public sealed class KeyTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    // Anvil's second dev account, funded with ether.
    private const string FundedKeyB = "0x59c6995e998f97a5a0044966f0945389dc9e86dae88c7a8412f4603b6b78690d";

    /// <summary>
    /// Talks to the fixture's node only; tests on a ForeignChain must go through that chain's own
    /// Probe, since the two are separate nodes.
    /// </summary>
    private ChainProbe Probe => new(anvil.RpcUrl);

    /// <summary>
    /// Each value selects how the test spoils an otherwise acceptable key file before the server
    /// starts.
    /// </summary>
    public enum KeyFileFault { OpenToOthers, InsideTheDataFolder, Missing, LinkToAKeyInsideTheDataFolder }

    /// <summary>
    /// The expected text is what follows the setting's name and the configured path in the message.
    /// Unix file modes and the link are part of the setup, hence no run on Windows.
    /// </summary>
    [ChainTheory]
    [InlineData(KeyFileFault.OpenToOthers, "may be read by other users (mode 644); make it owner-only: chmod 600")]
    [InlineData(KeyFileFault.InsideTheDataFolder, "is inside the data folder")]
    [InlineData(KeyFileFault.Missing, "does not exist")]
    [InlineData(KeyFileFault.LinkToAKeyInsideTheDataFolder, "is inside the data folder")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AKeyFileThatCouldLeakStopsTheStart(KeyFileFault fault, string expected)
    {
        await using var chain = await ForeignChain.StartAsync();
        using var data = new Zembo.Testing.TempFolder();
        var keyFile = chain.KeyFile;
        switch (fault)
        {
            case KeyFileFault.OpenToOthers:
                // Read and write for the owner make 6, read for group and others 4 each: the 644
                // that the message quotes.
                File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case KeyFileFault.InsideTheDataFolder:
                keyFile = data.File("treasury.key");
                // On Unix the copy keeps the owner-only mode of its source, so the folder is the
                // only thing wrong with it.
                File.Copy(chain.KeyFile, keyFile);
                break;
            case KeyFileFault.Missing:
                // The real key file stays where it is; only the setting points to a path that
                // nothing has created.
                keyFile = chain.KeyFile + ".gone";
                break;
            case KeyFileFault.LinkToAKeyInsideTheDataFolder:
                // The setting names a path outside the data folder, but the key it leads to lies inside, and goes with a copy of it.
                File.Move(chain.KeyFile, data.File("treasury.key"));
                // From here on keyFile is the link, so the assertion below expects the message to
                // name the configured path and not the target.
                keyFile = Path.Combine(chain.KeyFolder, "treasury.link");
                File.CreateSymbolicLink(keyFile, data.File("treasury.key"));
                break;
        }
        var failure = await Assert.ThrowsAsync<ChainStartException>(() => TestServer.StartAsync(chain.Settings(("Chain:TreasuryKeyFile", keyFile)), data.Path, postgres: false));
        Assert.Contains($"Chain:TreasuryKeyFile {keyFile} {expected}", failure.Message);
        // The key is searched for without its 0x prefix and in either letter case, so a message
        // quoting the bare hex digits would fail too.
        Assert.DoesNotContain(chain.TreasuryKey[2..], failure.Message, StringComparison.OrdinalIgnoreCase);
    }

    [ChainFact]
    public async Task TheKeyOnTheCommandLineIsRefusedOffTheDevChain()
    {
        await using var chain = await ForeignChain.StartAsync();
        using var data = new Zembo.Testing.TempFolder();
        var settings = chain.Settings(("Chain:TreasuryKeyFile", null), ("Storage:DataDirectory", data.Path));
        // The null above only overwrites the file setting; removing the entry leaves the key
        // itself as the one source given.
        settings.Remove("Chain:TreasuryKeyFile");
        settings["Chain:TreasuryKey"] = chain.TreasuryKey;
        // A separate process is needed here, because the rule concerns a real command line; the
        // exception carries what the server printed before it stopped.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(async () => await ServerProcess.StartAsync(settings));
        Assert.Contains("zembo server: Chain:TreasuryKey on the command line is refused on chain 1337: every user sees a command line", failure.Message);
    }

    [ChainTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheKeyFromItsFileSignsAndTheTreasuryOnlyMints(bool throughALink)
    {
        await using var chain = await ForeignChain.StartAsync();
        // The treasury key is freshly generated and owns no ether, so without this it could not
        // pay gas for the mints that follow.
        await chain.FundTreasuryAsync();
        // A link is judged by the key it leads to, which here is owner-only and outside any data folder: the server starts.
        var link = Path.Combine(chain.KeyFolder, "treasury.link");
        if (throughALink) File.CreateSymbolicLink(link, chain.KeyFile);
        await using var server = await TestServer.StartAsync(throughALink ? chain.Settings(("Chain:TreasuryKeyFile", link)) : chain.Settings());
        var info = (await server.GetAsync("sys:chain")).Ok();
        // Addresses are compared without regard to case, since the same hex address may be written
        // with or without checksum capitals.
        Assert.Equal(chain.Treasury, info.Text("treasury"), StringComparer.OrdinalIgnoreCase);
        Assert.Equal(chain.Admin, info.Text("admin"), StringComparer.OrdinalIgnoreCase);
        var player = await server.RegisterAsync();
        // A withdrawal that settles as done shows that the key read from the file really signs and
        // that the treasury may mint.
        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "2"))).Long("status"));

        // The hot key cannot give anyone a role, nor itself the admin's.
        var treasury = chain.Probe.As(chain.TreasuryKey, ForeignChain.Id);
        var grant = treasury.Eth.GetContract(ContractArtifact.Get(ContractArtifact.UsdcToken).Abi, chain.Addresses[ContractArtifact.UsdcToken]).GetFunction("grantRole");
        // Estimating gas executes the call without sending it, so a revert surfaces as an
        // exception and the chain stays unchanged. The first address is the caller, the treasury;
        // the last two values are the role and who would get it.
        await Assert.ThrowsAnyAsync<Exception>(() => grant.EstimateGasAsync(chain.Treasury, null, null, EvmSetup.TreasuryRole, chain.Admin));
    }

    /// <summary>
    /// True deploys the contracts with the treasury as admin and leaves the settings alone; false
    /// deploys them properly but configures an admin address that was never given the role.
    /// </summary>
    [ChainTheory]
    [InlineData(true, "holds the admin role of ZuqToken")]
    [InlineData(false, "Chain:AdminAddress 0x000000000000000000000000000000000000dEaD does not hold the admin role of ZuqToken")]
    public async Task ContractsWhoseAdminIsNotTheOperatorStopTheStart(bool treasuryAdministers, string expected)
    {
        await using var chain = await ForeignChain.StartAsync(treasuryAdministers);
        var settings = treasuryAdministers ? chain.Settings() : chain.Settings(("Chain:AdminAddress", "0x000000000000000000000000000000000000dEaD"));
        var failure = await Assert.ThrowsAsync<ChainStartException>(() => TestServer.StartAsync(settings));
        Assert.Contains(expected, failure.Message);
    }

    [ChainFact]
    public async Task OnTheDevChainTheAdminIsTheOperatorsAddressAndTheDailyCapHoldsOnBothSides()
    {
        // Only the address is kept and the private key is dropped, so nothing in this test can
        // sign as the admin.
        var admin = new Account(Nethereum.Signer.EthECKey.GenerateKey().GetPrivateKey(), 31337).Address;
        var capture = new LogCapture();
        // The treasury is an account anvil has already funded, so it needs no ether sent to it
        // first.
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl, ("Chain:AdminAddress", admin), ("Chain:TreasuryKey", FundedKeyB),
            ("Chain:DailyMintCapUsdc", "20"), ChainSupport.Verbose), services: ChainSupport.Into(capture));
        var (zuq, usdc, nft) = await ChainSupport.ContractsAsync(server);
        var treasury = new Account(FundedKeyB, 31337).Address;
        foreach (var (name, address) in new[] { (ContractArtifact.ZuqToken, zuq), (ContractArtifact.UsdcToken, usdc), (ContractArtifact.ZemboNft, nft) })
        {
            // The role id of 32 zero bytes is the administering one; it must belong to the
            // operator and not to the treasury, which holds just the minting role.
            Assert.True(await Probe.HasRoleAsync(name, address, new byte[32], admin), $"{name}: the operator administers");
            Assert.False(await Probe.HasRoleAsync(name, address, new byte[32], treasury), $"{name}: the treasury does not");
            Assert.True(await Probe.HasRoleAsync(name, address, EvmSetup.TreasuryRole, treasury), $"{name}: the treasury mints");
        }
        var player = await server.RegisterAsync();
        var first = await ChainSupport.WithdrawAsync(server, player, "15");
        // The first withdrawal has to settle before the second is applied for, so that its 14.5
        // already counts against the cap.
        Assert.Equal(WithdrawalStatus.Done, (await ChainSupport.SettledAsync(server, player, first)).Long("status"));

        // 14.5 minted today; 9.5 more would pass the cap of 20: it waits, and says so.
        var second = await ChainSupport.WithdrawAsync(server, player, "10");
        await ChainProbe.EventuallyAsync(() => Task.FromResult(ChainSupport.Logged(capture).Contains("today's mint cap of USDC (20) is reached") ? "" : null), "the cap line");
        // Reaching the cap leaves the withdrawal queued: it is neither sent nor failed.
        Assert.Equal("queued", (await ChainSupport.RecordAsync(server, player, second)).Text("chainState"));
        // The contract holds the same cap against the treasury key itself.
        var token = Probe.As(FundedKeyB).Eth.GetContract(ContractArtifact.Get(ContractArtifact.UsdcToken).Abi, usdc);
        // 20 USDC at six decimals: the server's setting and the contract's limit are the same
        // number.
        Assert.Equal(new BigInteger(20_000_000), await token.GetFunction("dailyMintCap").CallAsync<BigInteger>());
        // 14.5 already minted plus 6 makes 20.5, just over the cap, so the contract itself refuses
        // although the caller may mint.
        await Assert.ThrowsAnyAsync<Exception>(() => token.GetFunction("mint").EstimateGasAsync(treasury, null, null, treasury, new BigInteger(6_000_000)));
        // The player got 15 less 0.5 in one transfer, and nothing of the second withdrawal.
        Assert.Equal([new BigInteger(14_500_000)], await Probe.TransfersToAsync(usdc, player.Address));
    }
}
