using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Security;

/// <summary>AES-GCM under the master key, for secrets kept in the database (mnemonics), and the keyed hashes and signatures derived from it.</summary>
internal sealed class SecretBox
{
    public const string FileName = "master.key";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    public const int SessionTagSize = 32;

    private readonly byte[] _key;
    private readonly byte[] _codeKey;
    private readonly byte[] _wordsKey;
    private readonly byte[] _sessionKey;

    public SecretBox(DataFolder folder, IOptions<SecurityOptions> options)
    {
        var configured = options.Value.MasterKey;
        _key = string.IsNullOrWhiteSpace(configured)
            ? folder.ReadOrCreateSecret(FileName, () => RandomNumberGenerator.GetBytes(32))
            : Convert.FromBase64String(configured);
        if (_key.Length != 32) throw new InvalidOperationException("the master key must be 32 bytes");
        _codeKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, _key, 32, info: "zembo verification codes"u8.ToArray());
        _wordsKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, _key, 32, info: "zembo wallet words"u8.ToArray());
        _sessionKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, _key, 32, info: "zembo session tokens"u8.ToArray());
    }

    /// <summary>A keyed hash for short secrets such as verification codes, which a plain hash would not hide.</summary>
    public string Mac(string text) => Convert.ToHexStringLower(HMACSHA256.HashData(_codeKey, Encoding.UTF8.GetBytes(text)));

    /// <summary>A keyed hash of canonical mnemonic words, by which a known wallet is found without deriving its keys.</summary>
    public string WordsMac(string canonicalWords) => Convert.ToHexStringLower(HMACSHA256.HashData(_wordsKey, Encoding.UTF8.GetBytes(canonicalWords)));

    /// <summary>Signs a session token's body into <paramref name="tag"/> (<see cref="SessionTagSize"/> bytes).</summary>
    public void SignSession(ReadOnlySpan<byte> body, Span<byte> tag) => HMACSHA256.HashData(_sessionKey, body, tag);

    /// <summary>Whether <paramref name="tag"/> is this server's signature of <paramref name="body"/>, compared in constant time.</summary>
    public bool SessionSignatureHolds(ReadOnlySpan<byte> body, ReadOnlySpan<byte> tag)
    {
        Span<byte> expected = stackalloc byte[SessionTagSize];
        SignSession(body, expected);
        return CryptographicOperations.FixedTimeEquals(expected, tag);
    }

    public string Seal(string plain)
    {
        var data = Encoding.UTF8.GetBytes(plain);
        var output = new byte[NonceSize + TagSize + data.Length];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, data, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize));
        return Convert.ToBase64String(output);
    }

    public string Open(string sealedText)
    {
        var input = Convert.FromBase64String(sealedText);
        var plain = new byte[input.Length - NonceSize - TagSize];
        using var aes = new AesGcm(_key, TagSize);
        aes.Decrypt(input.AsSpan(0, NonceSize), input.AsSpan(NonceSize + TagSize), input.AsSpan(NonceSize, TagSize), plain);
        return Encoding.UTF8.GetString(plain);
    }
}
