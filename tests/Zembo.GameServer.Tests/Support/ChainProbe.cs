using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Chain;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Looks at and steers an anvil node from outside the server, with plain Nethereum calls.</summary>
public sealed class ChainProbe(string rpcUrl)
{
    public Web3 Web3 { get; } = new(rpcUrl);

    public string RpcUrl => rpcUrl;

    public Web3 As(string privateKey, long chainId = 31337) => new(new Account(privateKey, chainId), rpcUrl);

    public Task<BigInteger> BalanceOfAsync(string token, string owner, string abiContract = ContractArtifact.UsdcToken) =>
        Web3.Eth.GetContract(ContractArtifact.Get(abiContract).Abi, token).GetFunction("balanceOf").CallAsync<BigInteger>(owner);

    public Task<string> OwnerOfAsync(string nft, long tokenId) =>
        Web3.Eth.GetContract(ContractArtifact.Get(ContractArtifact.ZemboNft).Abi, nft).GetFunction("ownerOf").CallAsync<string>(new BigInteger(tokenId));

    /// <summary>Every ERC-20 Transfer event of <paramref name="token"/> that paid <paramref name="to"/>.</summary>
    public async Task<List<BigInteger>> TransfersToAsync(string token, string to)
    {
        var transfer = "0x" + Nethereum.Util.Sha3Keccack.Current.CalculateHash("Transfer(address,address,uint256)");
        var filter = new NewFilterInput
        {
            Address = [token],
            FromBlock = BlockParameter.CreateEarliest(),
            ToBlock = BlockParameter.CreateLatest(),
            Topics = [transfer, null, "0x" + to[2..].ToLowerInvariant().PadLeft(64, '0')],
        };
        var logs = await Web3.Eth.Filters.GetLogs.SendRequestAsync(filter);
        return logs.Select(l => new HexBigInteger(l.Data).Value).ToList();
    }

    public Task SetAutomineAsync(bool on) => Web3.Client.SendRequestAsync<object>("evm_setAutomine", null, on);

    public Task MineAsync() => Web3.Client.SendRequestAsync<object>("evm_mine");

    /// <summary>The node's state as it is now, to go back to with <see cref="RevertAsync"/>.</summary>
    public Task<string> SnapshotAsync() => Web3.Client.SendRequestAsync<string>("evm_snapshot");

    /// <summary>Rolls the chain back to a snapshot: every block since, and what they held, is gone.</summary>
    public async Task RevertAsync(string snapshot) => Assert.True(await Web3.Client.SendRequestAsync<bool>("evm_revert", null, snapshot), "evm_revert went back");

    /// <summary>Replaces the newest <paramref name="depth"/> blocks with empty ones of another fork.</summary>
    public Task ReorgAsync(int depth) => Web3.Client.SendRequestAsync<object>("anvil_reorg", null, depth, Array.Empty<object>());

    /// <summary>The base fee of the next block mined; the blocks after it fall back by an eighth each, as EIP-1559 has it.</summary>
    public Task SetNextBaseFeeAsync(BigInteger wei) => Web3.Client.SendRequestAsync<object>("anvil_setNextBlockBaseFeePerGas", null, new HexBigInteger(wei).HexValue);

    public Task<TransactionReceipt?> ReceiptAsync(string hash) => Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(hash)!;

    public Task<Transaction?> TransactionAsync(string hash) => Web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash)!;

    public Task<BlockWithTransactionHashes?> BlockAsync(BigInteger number) =>
        Web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(new HexBigInteger(number))!;

    public async Task<long> HeadAsync() => (long)(await Web3.Eth.Blocks.GetBlockNumber.SendRequestAsync()).Value;

    /// <summary>Sends a transaction of <paramref name="key"/>'s account calling <paramref name="function"/> of a contract and waits for its receipt.</summary>
    public async Task<TransactionReceipt> SendAsync(string key, string abiContract, string address, string function, params object[] arguments)
    {
        var web3 = As(key);
        var call = web3.Eth.GetContract(ContractArtifact.Get(abiContract).Abi, address).GetFunction(function);
        return await call.SendTransactionAndWaitForReceiptAsync(web3.TransactionManager.Account.Address, new HexBigInteger(300_000), null, null, arguments);
    }

    public Task<bool> HasRoleAsync(string abiContract, string address, byte[] role, string account) =>
        Web3.Eth.GetContract(ContractArtifact.Get(abiContract).Abi, address).GetFunction("hasRole").CallAsync<bool>(role, account);

    public Task DropAllPendingAsync() => Web3.Client.SendRequestAsync<object>("anvil_dropAllTransactions");

    public async Task<int> PendingCountAsync()
    {
        var block = await Web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(BlockParameter.CreatePending());
        return block?.TransactionHashes?.Length ?? 0;
    }

    public static async Task<T> EventuallyAsync<T>(Func<Task<T?>> probe, string what, int seconds = 60) where T : class
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (await probe() is { } found) return found;
            if (DateTime.UtcNow > until) throw new TimeoutException("timed out waiting for " + what);
            await Task.Delay(50);
        }
    }
}
