using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;

namespace Zembo.GameServer.Chain;

/// <summary>The JSON-RPC calls the server makes to one EVM node, with a short timeout so a node that went away is noticed.</summary>
internal sealed class EvmNode : IDisposable
{
    private readonly HttpClient _http;

    public EvmNode(string url, TimeSpan timeout)
    {
        Url = url;
        _http = new HttpClient { Timeout = timeout };
        Web3 = new Web3(new RpcClient(new Uri(url), _http, null, null, null));
        Name = new Uri(url).GetLeftPart(UriPartial.Authority);
    }

    public string Url { get; }

    /// <summary>The node's address without user, path or query, which may carry an access key.</summary>
    public string Name { get; }

    public Web3 Web3 { get; }

    public async Task<long> ChainIdAsync() => (long)(await Web3.Eth.ChainId.SendRequestAsync()).Value;

    /// <summary>The newest block, or the block at <paramref name="number"/>; null where the node has none.</summary>
    public async Task<BlockHeader?> BlockAsync(long? number = null)
    {
        var block = await Web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(
            number is { } n ? new BlockParameter(new HexBigInteger(n)) : BlockParameter.CreateLatest());
        return block is null ? null : BlockHeader.From(block);
    }

    /// <summary>The block the node calls finalized, or null where it serves no such tag.</summary>
    public async Task<BlockHeader?> FinalizedAsync()
    {
        try
        {
            var block = await Web3.Client.SendRequestAsync<BlockWithTransactionHashes?>("eth_getBlockByNumber", null, "finalized", false);
            return block is null ? null : BlockHeader.From(block);
        }
        catch (RpcResponseException)
        {
            return null;
        }
    }

    /// <summary>Transactions of <paramref name="address"/> mined so far, or including the node's pool when <paramref name="pending"/>.</summary>
    public async Task<long> NonceAsync(string address, bool pending) =>
        (long)(await Web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(address, pending ? BlockParameter.CreatePending() : BlockParameter.CreateLatest())).Value;

    /// <summary>Transactions of <paramref name="address"/> mined up to and including block <paramref name="block"/>.</summary>
    public async Task<long> NonceAtAsync(string address, long block) =>
        (long)(await Web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(address, new BlockParameter(new HexBigInteger(block)))).Value;

    /// <summary>
    /// Fees from the protocol's base fee: twice the latest base fee plus the node's suggested tip, so a transaction
    /// survives a few fuller blocks yet pays only base fee and tip. The node's gas price is not doubled instead:
    /// its suggestion learns from recent tips, which would then be our own doubled ones, round after round.
    /// </summary>
    /// <param name="latest">The newest block when the caller has just read it.</param>
    public async Task<GasFees> FeesAsync(BlockHeader? latest = null)
    {
        latest ??= await BlockAsync();
        if (latest?.BaseFee is not { } baseFee) return new GasFees((await Web3.Eth.GasPrice.SendRequestAsync()).Value, 0, Legacy: true);
        BigInteger tip;
        try
        {
            tip = (await Web3.Client.SendRequestAsync<HexBigInteger>("eth_maxPriorityFeePerGas")).Value;
        }
        catch (RpcResponseException)
        {
            tip = 1_000_000_000;
        }
        return new GasFees(baseFee * 2 + tip, tip, Legacy: false);
    }

    /// <summary>The gas the node expects the call to take; a call that would revert throws <see cref="RpcResponseException"/>.</summary>
    public async Task<BigInteger> EstimateGasAsync(string from, string? to, string data) =>
        (await Web3.Eth.Transactions.EstimateGas.SendRequestAsync(new CallInput { From = from, To = to, Data = data })).Value;

    public async Task<BigInteger> EtherAsync(string address) => (await Web3.Eth.GetBalance.SendRequestAsync(address)).Value;

    public async Task<bool> HasCodeAsync(string address)
    {
        var code = await Web3.Eth.GetCode.SendRequestAsync(address);
        return !string.IsNullOrEmpty(code) && code != "0x";
    }

    public Task<TransactionReceipt?> ReceiptAsync(string hash) => Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(hash)!;

    public Task<Transaction?> TransactionAsync(string hash) => Web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash)!;

    public Task<BlockWithTransactions?> BlockWithTransactionsAsync(long number) =>
        Web3.Eth.Blocks.GetBlockWithTransactionsByNumber.SendRequestAsync(new HexBigInteger(number))!;

    public Task<string> SendRawAsync(string raw) => Web3.Eth.Transactions.SendRawTransaction.SendRequestAsync(raw);

    /// <summary>A read-only call's raw result, at the newest block or at <paramref name="block"/>.</summary>
    public Task<string> CallAsync(string to, string data, long? block = null) =>
        Web3.Eth.Transactions.Call.SendRequestAsync(new CallInput { To = to, Data = data },
            block is { } b ? new BlockParameter(new HexBigInteger(b)) : BlockParameter.CreateLatest());

    public Task<BigInteger> BalanceOfAsync(string tokenAbi, string token, string owner) =>
        Web3.Eth.GetContract(tokenAbi, token).GetFunction("balanceOf").CallAsync<BigInteger>(owner);

    /// <summary>Logs of <paramref name="address"/> with first topic <paramref name="topic"/> from block <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public Task<FilterLog[]> LogsAsync(string address, string topic, long from, long to) =>
        Web3.Eth.Filters.GetLogs.SendRequestAsync(new NewFilterInput
        {
            Address = [address],
            FromBlock = new BlockParameter(new HexBigInteger(from)),
            ToBlock = new BlockParameter(new HexBigInteger(to)),
            Topics = [topic],
        });

    public static HexBigInteger Hex(BigInteger value) => new(value);

    public void Dispose() => _http.Dispose();
}

/// <summary>What the server reads of a block: its height, its hash (which a reorg changes), base fee and time.</summary>
internal sealed record BlockHeader(long Number, string Hash, BigInteger? BaseFee, long Timestamp)
{
    public static BlockHeader From(Block block) =>
        new((long)block.Number.Value, block.BlockHash, block.BaseFeePerGas?.Value, (long)block.Timestamp.Value);
}
