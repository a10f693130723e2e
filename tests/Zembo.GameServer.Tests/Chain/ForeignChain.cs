using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// A chain that is not a dev chain (id 1337), as an operator sets one up: anvil's first account deploys the contracts and
/// keeps their admin role, a fresh treasury key may only mint, and the key lies in an owner-only file outside any data folder.
/// </summary>
public sealed class ForeignChain : IAsyncDisposable
{
    public const long Id = 1337;

    private readonly LocalNode _node;

    private ForeignChain(LocalNode node, string keyFolder)
    {
        _node = node;
        KeyFolder = keyFolder;
        Probe = new ChainProbe(node.RpcUrl);
    }

    public BlockTicker Ticker => _node.Ticker;

    public string RpcUrl => _node.RpcUrl;

    public ChainProbe Probe { get; }

    public string KeyFolder { get; }

    public string TreasuryKey { get; private set; } = "";

    public string Treasury => new Account(TreasuryKey, Id).Address;

    /// <summary>Anvil's first dev account: it deploys and administers.</summary>
    public string Admin => new Account(AnvilFixture.DevKey, Id).Address;

    public string KeyFile => Path.Combine(KeyFolder, "treasury.key");

    public Dictionary<string, string> Addresses { get; } = [];

    /// <param name="treasuryAdministers">Deploys with the treasury as admin too, as the contracts of before did.</param>
    public static async Task<ForeignChain> StartAsync(bool treasuryAdministers = false, decimal dailyCapUsdc = 10_000)
    {
        var node = await LocalNode.StartAsync(chainId: Id);
        var folder = Directory.CreateTempSubdirectory("zembo-treasury-key-").FullName;
        var chain = new ForeignChain(node, folder) { TreasuryKey = Nethereum.Signer.EthECKey.GenerateKey().GetPrivateKey() };
        await File.WriteAllTextAsync(chain.KeyFile, chain.TreasuryKey + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(chain.KeyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var deployer = chain.Probe.As(AnvilFixture.DevKey, Id);
        var admin = treasuryAdministers ? chain.Treasury : chain.Admin;
        foreach (var name in new[] { ContractArtifact.ZuqToken, ContractArtifact.UsdcToken, ContractArtifact.ZemboNft })
        {
            var artifact = ContractArtifact.Get(name);
            object[] arguments = name == ContractArtifact.ZemboNft
                ? [admin, chain.Treasury, new BigInteger(10_000), ""]
                : [admin, chain.Treasury, name == ContractArtifact.UsdcToken ? new BigInteger(dailyCapUsdc * 1_000_000m) : BigInteger.Pow(10, 30)];
            var receipt = await deployer.Eth.DeployContract.SendRequestAndWaitForReceiptAsync(artifact.Abi, artifact.Bytecode,
                deployer.TransactionManager.Account.Address, new HexBigInteger(6_000_000), null, arguments);
            chain.Addresses[name] = receipt.ContractAddress;
        }
        return chain;
    }

    /// <summary>The settings of a server on this chain, the key given by its file; <paramref name="more"/> add or replace some.</summary>
    public Dictionary<string, string?> Settings(params (string Key, string? Value)[] more)
    {
        var settings = ChainSupport.Settings(RpcUrl, ("Chain:ChainId", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("Chain:Confirmations", "1"),
            ("Chain:TreasuryKeyFile", KeyFile), ("Chain:AdminAddress", Admin), ("Chain:ZuqToken", Addresses[ContractArtifact.ZuqToken]),
            ("Chain:UsdcToken", Addresses[ContractArtifact.UsdcToken]), ("Chain:ZemboNft", Addresses[ContractArtifact.ZemboNft]));
        foreach (var (key, value) in more) settings[key] = value;
        return settings;
    }

    public async Task FundTreasuryAsync() =>
        await Probe.As(AnvilFixture.DevKey, Id).Eth.GetEtherTransferService().TransferEtherAndWaitForReceiptAsync(Treasury, 1m);

    public async ValueTask DisposeAsync()
    {
        await _node.DisposeAsync();
        try { Directory.Delete(KeyFolder, recursive: true); } catch (IOException) { }
    }
}
