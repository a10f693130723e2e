using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Connecting to the chain: the node's chain id, the treasury's key, and the contracts. On a dev chain the server funds its
/// treasury from the node's first account and deploys the contracts once, with that account (or Chain:AdminAddress) as their
/// admin; elsewhere the contracts must exist and their roles must be as they should: the admin with Chain:AdminAddress, the
/// treasury only minting.
/// </summary>
internal sealed class EvmSetup(ChainOptions options, EvmNodes nodes, Database db, SecretBox secrets, DataFolder folder, PricingService pricing,
    IClock clock, ILogger log)
{
    private static readonly BigInteger Ether = BigInteger.Pow(10, 18);

    /// <summary>Keccak of "TREASURY_ROLE", as the contracts name it; the admin role is zero.</summary>
    public static readonly byte[] TreasuryRole = Nethereum.Util.Sha3Keccack.Current.CalculateHash(System.Text.Encoding.UTF8.GetBytes("TREASURY_ROLE"));

    private static readonly byte[] AdminRole = new byte[32];

    /// <summary>Settings that need no node: a key that may not be used here, addresses missing off a dev chain.</summary>
    public string? CheckSettings()
    {
        var key = TreasuryKeySource.Read(options, folder.Path, options.TreasuryKeyOnCommandLine);
        if (options.IsDevChain) return key;
        if (new[] { options.ZuqToken, options.UsdcToken, options.ZemboNft }.Any(string.IsNullOrWhiteSpace))
            throw new ChainStartException($"Chain:ZuqToken, Chain:UsdcToken and Chain:ZemboNft must be set on chain {options.ChainId}; the server deploys its contracts only on a development chain ({ChainOptions.DevChainId})");
        if (!Nethereum.Util.AddressUtil.Current.IsValidEthereumAddressHexFormat(options.AdminAddress))
            throw new ChainStartException($"Chain:AdminAddress must be set on chain {options.ChainId}: the operator's address that holds the contracts' admin role, not the treasury");
        return key;
    }

    public async Task<EvmChain.Connection> ConnectAsync(string? configuredKey, CancellationToken ct)
    {
        var node = nodes.Current;
        var reported = await nodes.ReadAsync(n => n.ChainIdAsync());
        if (reported != options.ChainId)
            throw new ChainStartException($"the chain node at {node.Name} is chain {reported}, but Chain:ChainId is {options.ChainId}");
        var treasury = configuredKey is not null ? new Treasury(configuredKey, options.ChainId) : await DevTreasuryAsync(ct);
        string admin;
        if (options.IsDevChain)
        {
            var devAccount = await FundFromDevAccountAsync(treasury);
            admin = string.IsNullOrWhiteSpace(options.AdminAddress) ? devAccount : options.AdminAddress;
        }
        else admin = options.AdminAddress;
        admin = Nethereum.Util.AddressUtil.Current.ConvertToChecksumAddress(admin);
        var configured = new[] { (ContractArtifact.ZuqToken, options.ZuqToken), (ContractArtifact.UsdcToken, options.UsdcToken), (ContractArtifact.ZemboNft, options.ZemboNft) };
        var addresses = new Dictionary<string, string>();
        var deployBlock = options.ZemboNftDeployBlock;
        foreach (var (name, setting) in configured)
        {
            if (!string.IsNullOrWhiteSpace(setting))
            {
                if (!await node.HasCodeAsync(setting))
                    throw new ChainStartException($"there is no contract code at Chain:{name} {setting} on chain {options.ChainId}");
                addresses[name] = setting;
                continue;
            }
            var (address, block) = await DevContractAsync(name, treasury, admin, ct);
            addresses[name] = address;
            if (name == ContractArtifact.ZemboNft) deployBlock = block;
        }
        await CheckRolesAsync(addresses, treasury.Address, admin);
        return new EvmChain.Connection(treasury, addresses[ContractArtifact.ZuqToken], addresses[ContractArtifact.UsdcToken], addresses[ContractArtifact.ZemboNft],
            admin, deployBlock);
    }

    private string SettingName(string what) => $"{what}:{options.ChainId}";

    /// <summary>A dev chain's own treasury, sealed under the master key in the database; the first node to write it wins.</summary>
    private async Task<Treasury> DevTreasuryAsync(CancellationToken ct)
    {
        var sealedKey = await db.InTransactionAsync(tx => ChainSettings.OnceAsync(tx, SettingName("treasury"), secrets.Seal(Treasury.NewKeyHex())), ct);
        try
        {
            return new Treasury(secrets.Open(sealedKey), options.ChainId);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            throw new ChainStartException("the treasury key kept in the database does not open with this node's master key; nodes sharing a database must share Security:MasterKey");
        }
    }

    /// <summary>Tops the treasury up from the dev node's first unlocked account, which is returned: the contracts' admin on a dev chain.</summary>
    private async Task<string> FundFromDevAccountAsync(Treasury treasury)
    {
        var node = nodes.Current;
        var accounts = await node.Web3.Eth.Accounts.SendRequestAsync();
        if (accounts is not { Length: > 0 })
            throw new ChainStartException($"the development chain at {node.Name} has no unlocked account to fund the treasury from; set Chain:TreasuryKey to a funded key");
        if (await node.EtherAsync(treasury.Address) >= 10 * Ether) return accounts[0];
        var hash = await node.Web3.Eth.TransactionManager.SendTransactionAsync(accounts[0], treasury.Address, new HexBigInteger(1000 * Ether));
        await WaitForReceiptAsync(hash);
        log.LogInformation("funded the treasury {Treasury} with 1000 ether from the development account {Account}", treasury.Address, accounts[0]);
        return accounts[0];
    }

    /// <summary>A dev chain's contract and its deployment's block: the one kept in the database when it still has code there, else a new deployment.</summary>
    private async Task<(string Address, long Block)> DevContractAsync(string name, Treasury treasury, string admin, CancellationToken ct)
    {
        var node = nodes.Current;
        // Contracts of before the admin role and the caps have another constructor; a database that kept those deploys anew.
        var setting = SettingName("contract2:" + name);
        var kept = await db.ReadAsync(tx => ChainSettings.GetAsync(tx, setting), ct);
        if (kept is not null)
        {
            var bar = kept.IndexOf('@');
            if (await node.HasCodeAsync(kept[..bar])) return (kept[..bar], long.Parse(kept[(bar + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            log.LogWarning("the {Contract} kept for chain {ChainId} at {Address} has no code: the node was reset; deploying it again", name, options.ChainId, kept[..bar]);
            // A reset node forgot the treasury's nonces and every transaction in flight: those are signed again from the start.
            await db.InTransactionAsync(async tx =>
            {
                await ChainSettings.DeleteAsync(tx, setting, kept);
                await tx.ExecAsync("DELETE FROM chain_settings WHERE name LIKE @p", ("@p", $"follow:{options.ChainId}%"));
                await tx.ExecAsync("DELETE FROM zembo_chain");
                return await ChainStore.ForgetNodeAsync(tx, options.ChainId, clock.NowMs);
            }, ct);
        }
        var artifact = ContractArtifact.Get(name);
        object[] arguments = name == ContractArtifact.ZemboNft
            ? [admin, treasury.Address, new BigInteger(options.DailyMintCapZembos), options.MetadataBaseUrl]
            : [admin, treasury.Address, DailyCapUnits(name)];
        var data = node.Web3.Eth.DeployContract.GetData(artifact.Bytecode, artifact.Abi, arguments);
        var nonce = await node.NonceAsync(treasury.Address, pending: true);
        var signed = treasury.Sign(null, data, nonce, await node.FeesAsync(), 6_000_000);
        await node.SendRawAsync(signed.Raw);
        var receipt = await WaitForReceiptAsync(signed.Hash);
        if (receipt.Status.Value != 1 || string.IsNullOrEmpty(receipt.ContractAddress))
            throw new ChainStartException($"deploying {name} on chain {options.ChainId} failed in transaction {signed.Hash}");
        var address = Nethereum.Util.AddressUtil.Current.ConvertToChecksumAddress(receipt.ContractAddress);
        var block = (long)receipt.BlockNumber.Value;
        // Nodes that deployed at the same time all take the first address kept, so they share one contract.
        var shared = await db.InTransactionAsync(tx => ChainSettings.OnceAsync(tx, setting, $"{address}@{block}"), ct);
        log.LogInformation("deployed {Contract} at {Address} on chain {ChainId}{Note}", name, address, options.ChainId,
            shared == $"{address}@{block}" ? "" : $"; another node's {shared} is kept instead");
        var at = shared.IndexOf('@');
        return (shared[..at], long.Parse(shared[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    private BigInteger DailyCapUnits(string name) => name == ContractArtifact.UsdcToken
        ? TokenUnits.ToBase(DailyCap(Accounts.Usdc, options, pricing), EvmChain.UsdcDecimals)
        : TokenUnits.ToBase(DailyCap(Accounts.Zuq, options, pricing), EvmChain.ZuqDecimals);

    /// <summary>
    /// What the treasury may mint of an asset per UTC day, in whole units: the dollar cap as USDC, as ZUQ at ZUQ's dollar rate (none while it
    /// has no rate), and the Zembo cap as tokens. The contracts are deployed with the same figures.
    /// </summary>
    public static decimal DailyCap(string asset, ChainOptions options, PricingService pricing)
    {
        if (asset == OutboxRow.Zembo) return options.DailyMintCapZembos;
        if (asset == Accounts.Usdc) return options.DailyMintCapUsdc;
        var perMillion = pricing.InDollars().Of(asset, 1_000_000m);
        return perMillion <= 0 ? 0m : Math.Min(Amount.Max, decimal.Truncate(options.DailyMintCapUsdc * 1_000_000m / perMillion));
    }

    /// <summary>The treasury must mint and must not administer; the admin must be the configured operator.</summary>
    private async Task CheckRolesAsync(Dictionary<string, string> addresses, string treasury, string admin)
    {
        foreach (var (name, address) in addresses)
        {
            var hasRole = nodes.Current.Web3.Eth.GetContract(ContractArtifact.Get(name).Abi, address).GetFunction("hasRole");
            if (!await hasRole.CallAsync<bool>(TreasuryRole, treasury))
                throw new ChainStartException($"the treasury {treasury} may not mint on {name} at {address}; the admin grants it TREASURY_ROLE");
            if (await hasRole.CallAsync<bool>(AdminRole, treasury))
                throw new ChainStartException($"the treasury {treasury} holds the admin role of {name} at {address}; a hot key must only mint: give the admin role to Chain:AdminAddress and renounce it");
            if (!await hasRole.CallAsync<bool>(AdminRole, admin))
                throw new ChainStartException($"Chain:AdminAddress {admin} does not hold the admin role of {name} at {address}");
        }
    }

    private async Task<TransactionReceipt> WaitForReceiptAsync(string hash)
    {
        for (var attempt = 0; attempt < 600; attempt++)
        {
            if (await nodes.ReceiptAsync(hash) is { } found) return found.Receipt;
            await Task.Delay(100);
        }
        throw new TimeoutException($"no receipt for {hash}");
    }
}
