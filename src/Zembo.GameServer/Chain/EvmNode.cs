using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;

namespace Zembo.GameServer.Chain;

/// <summary>The JSON-RPC calls the server makes to an EVM node, with a short timeout so a node that went away is noticed.</summary>
internal sealed class EvmNode : IDisposable
{
    private readonly HttpClient _http;

    public EvmNode(string url, TimeSpan timeout)
    {
        Url = url;
        _http = new HttpClient { Timeout = timeout };
        Web3 = new Web3(new RpcClient(new Uri(url), _http, null, null, null));
    }

    public string Url { get; }

    public Web3 Web3 { get; }

    public async Task<long> ChainIdAsync() => (long)(await Web3.Eth.ChainId.SendRequestAsync()).Value;

    public async Task<long> BlockNumberAsync() => (long)(await Web3.Eth.Blocks.GetBlockNumber.SendRequestAsync()).Value;

    /// <summary>Transactions of <paramref name="address"/> mined so far, or including the node's pool when <paramref name="pending"/>.</summary>
    public async Task<long> NonceAsync(string address, bool pending) =>
        (long)(await Web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(address, pending ? BlockParameter.CreatePending() : BlockParameter.CreateLatest())).Value;

    /// <summary>
    /// Fees from the protocol's base fee: twice the latest base fee plus the node's suggested tip, so a transaction
    /// survives a few fuller blocks yet pays only base fee and tip. The node's gas price is not doubled instead:
    /// its suggestion learns from recent tips, which would then be our own doubled ones, round after round.
    /// </summary>
    public async Task<GasFees> FeesAsync()
    {
        var latest = await Web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(BlockParameter.CreateLatest());
        if (latest?.BaseFeePerGas is null) return new GasFees((await Web3.Eth.GasPrice.SendRequestAsync()).Value, 0, Legacy: true);
        BigInteger tip;
        try
        {
            tip = (await Web3.Client.SendRequestAsync<HexBigInteger>("eth_maxPriorityFeePerGas")).Value;
        }
        catch (RpcResponseException)
        {
            tip = 1_000_000_000;
        }
        return new GasFees(latest.BaseFeePerGas.Value * 2 + tip, tip, Legacy: false);
    }

    public async Task<BigInteger> EtherAsync(string address) => (await Web3.Eth.GetBalance.SendRequestAsync(address)).Value;

    public async Task<bool> HasCodeAsync(string address)
    {
        var code = await Web3.Eth.GetCode.SendRequestAsync(address);
        return !string.IsNullOrEmpty(code) && code != "0x";
    }

    public Task<TransactionReceipt?> ReceiptAsync(string hash) => Web3.Eth.Transactions.GetTransactionReceipt.SendRequestAsync(hash)!;

    public async Task<bool> KnowsAsync(string hash) => await Web3.Eth.Transactions.GetTransactionByHash.SendRequestAsync(hash) is not null;

    public Task<string> SendRawAsync(string raw) => Web3.Eth.Transactions.SendRawTransaction.SendRequestAsync(raw);

    public Task<BigInteger> BalanceOfAsync(string tokenAbi, string token, string owner) =>
        Web3.Eth.GetContract(tokenAbi, token).GetFunction("balanceOf").CallAsync<BigInteger>(owner);

    public static HexBigInteger Hex(BigInteger value) => new(value);

    public void Dispose() => _http.Dispose();
}
