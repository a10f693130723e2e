using NBitcoin;
using Nethereum.Signer;

namespace Zembo.GameServer.Wallets;

/// <summary>BIP-39 English mnemonics and the BIP-44 Ethereum account m/44'/60'/0'/0/0 they lead to.</summary>
internal static class WalletKeys
{
    private static readonly KeyPath EthereumFirstAccount = new("m/44'/60'/0'/0/0");
    private static readonly HashSet<int> WordCounts = [12, 15, 18, 21, 24];

    public static string NewMnemonic() => new Mnemonic(Wordlist.English, WordCount.Twelve).ToString();

    /// <summary>The English list by word: the index is the word's eleven bits.</summary>
    private static readonly Dictionary<string, int> EnglishIndex =
        Wordlist.English.GetWords().Select((word, index) => (word, index)).ToDictionary(e => e.word, e => e.index, StringComparer.Ordinal);

    /// <summary>
    /// The words in canonical form (compatibility-normalised, lower case, single spaces), or null when they are
    /// not a BIP-39 English mnemonic with a valid checksum. Any run of white space separates words. Checked
    /// here against the word list and the checksum directly: it runs on every login, so it must cost microseconds.
    /// </summary>
    public static string? Normalize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Words as the game sends them are canonical already: checked where they stand, without copies.
        if (IsCanonicalShape(text)) return CanonicalHolds(text) ? text : null;
        var words = text.Normalize(System.Text.NormalizationForm.FormKD).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.ToLowerInvariant()).ToArray();
        if (!WordCounts.Contains(words.Length)) return null;
        var indices = new int[words.Length];
        for (var i = 0; i < words.Length; i++)
        {
            if (!EnglishIndex.TryGetValue(words[i], out indices[i])) return null;
        }
        return ChecksumHolds(indices) ? string.Join(' ', words) : null;
    }

    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> EnglishBySpan =
        EnglishIndex.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Lower-case ASCII letters in words parted by single spaces, with none at either end.</summary>
    private static bool IsCanonicalShape(string text)
    {
        if (text[0] == ' ' || text[^1] == ' ') return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ' ? text[i - 1] == ' ' : c is < 'a' or > 'z') return false;
        }
        return true;
    }

    private static bool CanonicalHolds(string text)
    {
        Span<int> indices = stackalloc int[24];
        var count = 0;
        foreach (var range in text.AsSpan().Split(' '))
        {
            if (count == indices.Length || !EnglishBySpan.TryGetValue(text.AsSpan(range), out indices[count])) return false;
            count++;
        }
        return WordCounts.Contains(count) && ChecksumHolds(indices[..count]);
    }

    /// <summary>The last bits of the words (one per 32 bits of entropy) are the first bits of the entropy's SHA-256.</summary>
    private static bool ChecksumHolds(ReadOnlySpan<int> indices)
    {
        var totalBits = indices.Length * 11;
        var checksumBits = totalBits / 33;
        var entropyBits = totalBits - checksumBits;
        Span<byte> entropy = stackalloc byte[entropyBits / 8];
        entropy.Clear();
        var checksum = 0;
        for (var bit = 0; bit < totalBits; bit++)
        {
            var value = (indices[bit / 11] >> (10 - bit % 11)) & 1;
            if (bit < entropyBits) entropy[bit / 8] |= (byte)(value << (7 - bit % 8));
            else checksum = (checksum << 1) | value;
        }
        Span<byte> hash = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(entropy, hash);
        return hash[0] >> (8 - checksumBits) == checksum;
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
