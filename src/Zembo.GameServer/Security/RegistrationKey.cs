using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Security;

/// <summary>
/// The RSA key pair that protects the registration payload. The private key comes from configuration
/// (so several nodes share one) or from an owner-only file in the data folder, created on first start.
/// </summary>
internal sealed class RegistrationKey : IDisposable
{
    public const string FileName = "registration-key.pem";

    private readonly RSA _rsa = RSA.Create();

    public RegistrationKey(DataFolder folder, IOptions<SecurityOptions> options)
    {
        var pem = options.Value.RsaPrivateKeyPem;
        if (string.IsNullOrWhiteSpace(pem))
        {
            pem = Encoding.ASCII.GetString(folder.ReadOrCreateSecret(FileName, () =>
            {
                using var fresh = RSA.Create(2048);
                return Encoding.ASCII.GetBytes(fresh.ExportPkcs8PrivateKeyPem());
            }));
        }
        _rsa.ImportFromPem(pem);
        PublicKeyXml = _rsa.ToXmlString(includePrivateParameters: false);
    }

    /// <summary>The public half as the client's configuration holds it (XML RSAKeyValue).</summary>
    public string PublicKeyXml { get; }

    /// <summary>A decrypted registration payload and a digest of the cipher text it came in, by which a replay is known.</summary>
    public sealed record Opened(byte[] Plain, string CipherHash);

    /// <summary>Decrypts a base64 PKCS #1 v1.5 cipher text; null when it is not one made with our key.</summary>
    public Opened? TryDecrypt(string base64)
    {
        Span<byte> cipher = stackalloc byte[512];
        if (!Convert.TryFromBase64String(base64, cipher, out var length) || length != _rsa.KeySize / 8) return null;
        try
        {
            var bytes = cipher[..length].ToArray();
            return new Opened(_rsa.Decrypt(bytes, RSAEncryptionPadding.Pkcs1), Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    public void Dispose() => _rsa.Dispose();
}
