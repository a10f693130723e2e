using System.Numerics;
using Nethereum.Signer;
using Nethereum.Util;

namespace Zembo.GameServer.Chain;

/// <summary>The account that mints and pays gas. Its key stays in here: it is never logged and never leaves the process.</summary>
internal sealed class Treasury
{
    private readonly byte[] _key;
    private readonly long _chainId;

    public Treasury(string keyHex, long chainId)
    {
        var hex = keyHex.Trim();
        if (hex.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) hex = hex[2..];
        try
        {
            _key = Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            throw new ChainStartException("Chain:TreasuryKey is not a hex private key");
        }
        if (_key.Length != 32) throw new ChainStartException("Chain:TreasuryKey must be 32 bytes of hex");
        _chainId = chainId;
        Address = new EthECKey(_key, true).GetPublicAddress();
    }

    public string Address { get; }

    public static string NewKeyHex() => "0x" + Convert.ToHexStringLower(EthECKey.GenerateKey().GetPrivateKeyAsBytes());

    /// <summary>An EIP-1559 transaction, or a legacy (EIP-155) one where the chain has no base fee; <paramref name="to"/> null creates a contract.</summary>
    public SignedTransaction Sign(string? to, string data, long nonce, GasFees fees, BigInteger gasLimit, BigInteger value = default)
    {
        var raw = fees.Legacy
            ? new LegacyTransactionSigner().SignTransaction(_key, new BigInteger(_chainId), to, value, new BigInteger(nonce), fees.MaxFeePerGas, gasLimit, data)
            : new Transaction1559Signer().SignTransaction(_key,
                new Nethereum.Model.Transaction1559(_chainId, nonce, fees.PriorityFeePerGas, fees.MaxFeePerGas, gasLimit, to, value, data, null));
        var hex = raw.StartsWith("0x", StringComparison.Ordinal) ? raw : "0x" + raw;
        return new SignedTransaction(nonce, "0x" + Sha3Keccack.Current.CalculateHashFromHex(hex[2..]), hex);
    }

    public override string ToString() => Address;
}

internal sealed record SignedTransaction(long Nonce, string Hash, string Raw);

/// <summary>What the treasury offers per gas: on a legacy chain <paramref name="MaxFeePerGas"/> is the gas price.</summary>
internal sealed record GasFees(BigInteger MaxFeePerGas, BigInteger PriorityFeePerGas, bool Legacy);

/// <summary>A chain setting that cannot work; the server stops with this one line.</summary>
internal sealed class ChainStartException(string message) : Exception(message);
