using NBitcoin;
using Nethereum.Signer;

namespace Zembo.GameServer.Wallets;

/// <summary>BIP-39 English mnemonics and the BIP-44 Ethereum account m/44'/60'/0'/0/0 they lead to.</summary>
internal static class WalletKeys
{
    private static readonly KeyPath EthereumFirstAccount = new("m/44'/60'/0'/0/0");
    private static readonly HashSet<int> WordCounts = [12, 15, 18, 21, 24];

    public static string NewMnemonic() => new Mnemonic(Wordlist.English, WordCount.Twelve).ToString();

    /// <summary>
    /// The words in canonical form (lower case, single spaces), or null when they are not a BIP-39
    /// English mnemonic with a valid checksum. Any run of white space separates words.
    /// </summary>
    public static string? Normalize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Select(w => w.ToLowerInvariant()).ToArray();
        if (!WordCounts.Contains(words.Length)) return null;
        foreach (var word in words)
        {
            if (!Wordlist.English.WordExists(word, out _)) return null;
        }
        var canonical = string.Join(' ', words);
        try
        {
            return new Mnemonic(canonical, Wordlist.English).IsValidChecksum ? canonical : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The EIP-55 address of the first Ethereum account of canonical words.</summary>
    public static string Address(string canonicalWords)
    {
        return new EthECKey(PrivateKey(canonicalWords), true).GetPublicAddress();
    }

    /// <summary>The private key of that account as 0x and 64 hex digits.</summary>
    public static string PrivateKeyHex(string canonicalWords) => "0x" + Convert.ToHexStringLower(PrivateKey(canonicalWords));

    private static byte[] PrivateKey(string canonicalWords)
    {
        var root = new Mnemonic(canonicalWords, Wordlist.English).DeriveExtKey();
        return root.Derive(EthereumFirstAccount).PrivateKey.ToBytes();
    }
}
