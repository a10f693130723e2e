using System.Globalization;
using System.Numerics;
using Nethereum.JsonRpc.Client;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Chain;

/// <summary>What a row's transaction calls: the contract, the call data and the gas it may use. Kept with the row, so a replacement signs the same call.</summary>
internal sealed record SigningPlan(string Target, string Data, BigInteger GasLimit);

/// <summary>
/// Builds each row's call. A withdrawal or a Zembo mints to the player; a send-out moves what the player holds through the
/// treasury, which pays the gas: the player's key signs a permit for the treasury alone, and one multicall on the token
/// carries the permit and the treasury's transfer, so either both happen or neither does.
/// </summary>
internal sealed class SigningPlans(EvmChain evm, Database db, SecretBox secrets, KeyDerivationGate derivations)
{
    private const long PermitSeconds = 7 * 86_400;
    private static readonly BigInteger GasWithoutEstimate = 300_000;
    private static readonly BigInteger PlainTransferGas = 21_000;

    /// <param name="chainTime">The newest block's time, from which a permit's deadline counts.</param>
    public async Task<SigningPlan> BuildAsync(OutboxRow row, EvmChain.Connection ready, long chainTime, CancellationToken ct)
    {
        if (row.Kind == OutboxRow.Filler) return new SigningPlan(ready.Treasury.Address, "0x", PlainTransferGas);
        var target = ready.TokenOf(row.Asset);
        var data = row.Kind == OutboxRow.Send ? await SendDataAsync(row, ready, chainTime, ct) : MintData(row, ready);
        return new SigningPlan(target, data, await GasAsync(ready.Treasury.Address, target, data));
    }

    private string MintData(OutboxRow row, EvmChain.Connection ready)
    {
        var amount = row.Kind == OutboxRow.Mint
            ? BigInteger.Parse(row.Ref, CultureInfo.InvariantCulture)
            : TokenUnits.ToBase(row.Amount, EvmChain.Decimals(row.Asset));
        return Function(row.Asset, ready, "mint").GetData(row.ToAddress, amount);
    }

    private async Task<string> SendDataAsync(OutboxRow row, EvmChain.Connection ready, long chainTime, CancellationToken ct)
    {
        var owner = row.FromAddress!;
        var key = await PlayerKeyAsync(row.UserId, owner, ct);
        var deadline = chainTime + PermitSeconds;
        var spender = ready.Treasury.Address;
        string[] calls;
        if (row.Asset == OutboxRow.Zembo)
        {
            var tokenId = new BigInteger(await db.ReadAsync(tx => tx.LongAsync("SELECT zembo_id FROM sends WHERE send_id = @s", ("@s", row.Ref)), ct) ?? 0);
            var nonce = await evm.Nodes.ReadAsync(n => n.Web3.Eth.GetContract(EvmChain.AbiOf(row.Asset), ready.Zembo).GetFunction("nonces").CallAsync<BigInteger>(tokenId));
            var signature = Permits.SignZembo(key, evm.ChainId, ready.Zembo, spender, tokenId, nonce, deadline);
            calls =
            [
                Function(row.Asset, ready, "permit").GetData(spender, tokenId, new BigInteger(deadline), signature),
                // safeTransferFrom(address,address,uint256), not its overload with data: a contract that cannot hold a Zembo refuses it.
                Contract(row.Asset, ready).GetFunctionBySignature("42842e0e").GetData(owner, row.ToAddress, tokenId),
            ];
        }
        else
        {
            var token = ready.TokenOf(row.Asset);
            var value = TokenUnits.ToBase(row.Amount, EvmChain.Decimals(row.Asset));
            var nonce = await evm.Nodes.ReadAsync(n => n.Web3.Eth.GetContract(EvmChain.AbiOf(row.Asset), token).GetFunction("nonces").CallAsync<BigInteger>(owner));
            var signature = Permits.SignToken(key, evm.ChainId, token, row.Asset, owner, spender, value, nonce, deadline);
            calls =
            [
                Function(row.Asset, ready, "permit").GetData(owner, spender, value, new BigInteger(deadline), signature.V, signature.R, signature.S),
                Function(row.Asset, ready, "transferFrom").GetData(owner, row.ToAddress, value),
            ];
        }
        Array.Clear(key);
        return Function(row.Asset, ready, "multicall").GetData([calls.Select(c => Convert.FromHexString(c[2..])).ToList()]);
    }

    private Nethereum.Contracts.Contract Contract(string asset, EvmChain.Connection ready) =>
        evm.Nodes.Current.Web3.Eth.GetContract(EvmChain.AbiOf(asset), ready.TokenOf(asset));

    private Nethereum.Contracts.Function Function(string asset, EvmChain.Connection ready, string name) => Contract(asset, ready).GetFunction(name);

    /// <summary>The node's estimate with the configured margin; a call the node expects to revert is sent all the same, so the chain's receipt decides.</summary>
    private async Task<BigInteger> GasAsync(string from, string to, string data)
    {
        try
        {
            var estimate = await evm.Nodes.ReadAsync(n => n.EstimateGasAsync(from, to, data));
            return estimate * (100 + Math.Max(0, evm.Options.GasMarginPercent)) / 100;
        }
        catch (RpcResponseException)
        {
            return GasWithoutEstimate;
        }
    }

    /// <summary>The sending player's key, from the words kept sealed for them; it lives only while the permit is signed.</summary>
    private async Task<byte[]> PlayerKeyAsync(long userId, string expectedAddress, CancellationToken ct)
    {
        var sealedWords = await db.ReadAsync(tx => tx.TextAsync("SELECT mnemonic_sealed FROM wallets WHERE user_id = @u", ("@u", userId)), ct)
                          ?? throw new InvalidOperationException("the sending player has no wallet");
        var words = secrets.Open(sealedWords);
        var hex = await derivations.RunAsync(() => WalletKeys.PrivateKeyHex(words), ct);
        var key = Convert.FromHexString(hex[2..]);
        if (!string.Equals(new Nethereum.Signer.EthECKey(key, true).GetPublicAddress(), expectedAddress, StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("the sending player's words do not lead to the address the send-out names");
        return key;
    }
}
