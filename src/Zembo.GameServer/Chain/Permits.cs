using System.Numerics;
using Nethereum.ABI;
using Nethereum.Signer;
using Nethereum.Util;

namespace Zembo.GameServer.Chain;

/// <summary>
/// EIP-712 permits a player's key signs so the treasury may move what the player sends out: ERC-2612's for the ERC-20
/// tokens, and the ZemboNft contract's own (ERC-4494's shape) for a Zembo. Each names the treasury as the only spender.
/// </summary>
internal static class Permits
{
    private static readonly byte[] DomainType = Keccak("EIP712Domain(string name,string version,uint256 chainId,address verifyingContract)");
    private static readonly byte[] TokenPermitType = Keccak("Permit(address owner,address spender,uint256 value,uint256 nonce,uint256 deadline)");
    private static readonly byte[] ZemboPermitType = Keccak("Permit(address spender,uint256 tokenId,uint256 nonce,uint256 deadline)");

    /// <summary>The names the contracts give their EIP-712 domains (the ERC-20 tokens use their token name), version "1".</summary>
    public static string DomainName(string asset) => asset switch
    {
        Economy.Accounts.Usdc => "Zembo USDC",
        Economy.Accounts.Zuq => "Zembo ZUQ",
        _ => "Zembo",
    };

    /// <summary>ERC-2612: <paramref name="owner"/> lets <paramref name="spender"/> take <paramref name="value"/> base units until <paramref name="deadline"/>.</summary>
    public static (byte V, byte[] R, byte[] S) SignToken(byte[] ownerKey, long chainId, string token, string asset, string owner, string spender, BigInteger value,
        BigInteger nonce, long deadline)
    {
        var structHash = Keccak(new ABIEncode().GetABIEncoded(new ABIValue("bytes32", TokenPermitType), new ABIValue("address", owner),
            new ABIValue("address", spender), new ABIValue("uint256", value), new ABIValue("uint256", nonce), new ABIValue("uint256", new BigInteger(deadline))));
        var signature = Sign(ownerKey, Domain(DomainName(asset), chainId, token), structHash);
        return (signature.V[0], Pad(signature.R), Pad(signature.S));
    }

    /// <summary>The ZemboNft permit: the owner of <paramref name="tokenId"/> lets <paramref name="spender"/> transfer it until <paramref name="deadline"/>.</summary>
    public static byte[] SignZembo(byte[] ownerKey, long chainId, string nft, string spender, BigInteger tokenId, BigInteger nonce, long deadline)
    {
        var structHash = Keccak(new ABIEncode().GetABIEncoded(new ABIValue("bytes32", ZemboPermitType), new ABIValue("address", spender),
            new ABIValue("uint256", tokenId), new ABIValue("uint256", nonce), new ABIValue("uint256", new BigInteger(deadline))));
        var signature = Sign(ownerKey, Domain(DomainName(Chain.OutboxRow.Zembo), chainId, nft), structHash);
        // r, s and v in the order OpenZeppelin's ECDSA.recover reads a 65-byte signature.
        return [.. Pad(signature.R), .. Pad(signature.S), .. signature.V];
    }

    private static byte[] Domain(string name, long chainId, string contract) =>
        Keccak(new ABIEncode().GetABIEncoded(new ABIValue("bytes32", DomainType), new ABIValue("bytes32", Keccak(name)), new ABIValue("bytes32", Keccak("1")),
            new ABIValue("uint256", new BigInteger(chainId)), new ABIValue("address", contract)));

    private static EthECDSASignature Sign(byte[] key, byte[] domain, byte[] structHash)
    {
        byte[] digest = Keccak([0x19, 0x01, .. domain, .. structHash]);
        return new EthECKey(key, true).SignAndCalculateV(digest);
    }

    private static byte[] Pad(byte[] part) => part.Length >= 32 ? part : [.. new byte[32 - part.Length], .. part];

    private static byte[] Keccak(string text) => Sha3Keccack.Current.CalculateHash(System.Text.Encoding.UTF8.GetBytes(text));

    private static byte[] Keccak(byte[] data) => Sha3Keccack.Current.CalculateHash(data);
}
