/*
 * Covers the text that registration encrypts: a small JSON object with a country code and a
 * timezone. The two text helpers are tested alone, then the payload is decrypted with a test key,
 * and finally a live registration's request body is taken apart and decrypted by .NET and by the
 * openssl program. The last test covers a key that cannot be used, where the call must end before
 * a request is sent.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using NFT.API;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>The encrypted device description sent at registration, and its two texts.</summary>
public sealed class RegistrationPayloadTests : ServerClientTest
{
    /// <summary>
    /// The sign has to come from the whole offset: minus 30 minutes has an hours part of 0, so a
    /// sign taken from the hours would give +00:30. Zero counts as plus.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "+08:00")]
    [InlineData(-3, -30, "-03:30")]
    [InlineData(5, 45, "+05:45")]
    [InlineData(0, 0, "+00:00")]
    [InlineData(-10, 0, "-10:00")]
    [InlineData(14, 0, "+14:00")]
    [InlineData(0, -30, "-00:30")]
    public void The_timezone_text_is_the_signed_hours_and_minutes(int hours, int minutes, string expected) =>
        Assert.Equal(expected, Wallet.TimezoneText(new TimeSpan(hours, minutes, 0)));

    /// <summary>
    /// The region follows the script where there is one, as in zh-Hans-CN. Cultures without a
    /// region, and numeric regions such as 419, give empty text.
    /// </summary>
    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("de-AT", "AT")]
    [InlineData("zh-Hans-CN", "CN")]
    [InlineData("en", "")]
    [InlineData("", "")]
    [InlineData("es-419", "")]
    [InlineData("en-001", "")]
    [InlineData("en-150", "")]
    public void The_country_code_is_the_two_letter_region_of_the_culture(string culture, string expected)
    {
        NFT.Utility.Culture = () => CultureInfo.GetCultureInfo(culture);

        Assert.Equal(expected, NFT.Utility.GetCountryCode());
    }

    [Theory]
    [InlineData("US", "-03:30")]
    [InlineData("CN", "+08:00")]
    [InlineData("", "+00:00")]
    public void The_payload_decrypts_with_the_private_key_to_the_compact_json(string country, string timezone)
    {
        using var key = RSA.Create(2048);

        // Only the public half goes in; the private half stays with the test for decryption.
        var payload = Wallet.RegistrationPayload(key.ToXmlString(false), country, timezone);

        // A 2048-bit key gives 256 cipher bytes; Base64 turns them into 86 groups of four
        // characters, which is 344.
        Assert.Equal(344, payload.Length);
        var plain = key.Decrypt(Convert.FromBase64String(payload), RSAEncryptionPadding.Pkcs1);
        Assert.Equal($$"""{"countryCode":"{{country}}","timezone":"{{timezone}}"}""", Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void The_payload_of_a_live_registration_carries_this_device_and_decrypts_with_openssl()
    {
        using var key = RSA.Create(2048);
        LaunchOptions.ServerRsaKeyXml = key.ToXmlString(false);
        NFT.Utility.Culture = () => CultureInfo.GetCultureInfo("fr-CA");
        var done = false;

        Wallet.Instance.Wallet_Register(1011, _ => done = true, null);
        RunUntil(() => done);

        var form = Server.Seen[0].Body;
        // Takes the rest of the body after the six characters of &data=, so data must remain the
        // last form field. Unescaping restores the +, / and = of Base64.
        var data = Uri.UnescapeDataString(form[(form.IndexOf("&data=", StringComparison.Ordinal) + 6)..]);
        // Uses the machine's base offset, which leaves daylight saving time out.
        var expected = $$"""{"countryCode":"CA","timezone":"{{Wallet.TimezoneText(TimeZoneInfo.Local.BaseUtcOffset)}}"}""";
        Assert.Equal(expected, Encoding.UTF8.GetString(key.Decrypt(Convert.FromBase64String(data), RSAEncryptionPadding.Pkcs1)));

        // The server side may not be .NET: the cipher text is plain PKCS #1 v1.5 to openssl too.
        var folder = Directory.CreateTempSubdirectory("zembo-rsa-");
        try
        {
            var pem = Path.Combine(folder.FullName, "key.pem");
            var cipher = Path.Combine(folder.FullName, "cipher.bin");
            File.WriteAllText(pem, key.ExportPkcs8PrivateKeyPem());
            File.WriteAllBytes(cipher, Convert.FromBase64String(data));
            var openssl = Process.Start(new ProcessStartInfo("openssl", ["pkeyutl", "-decrypt", "-inkey", pem, "-in", cipher, "-pkeyopt", "rsa_padding_mode:pkcs1"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            Assert.NotNull(openssl);
            // Output is read to its end before waiting, because a child blocked on a full pipe
            // would not exit.
            var output = openssl.StandardOutput.ReadToEnd();
            openssl.WaitForExit();
            Assert.True(openssl.ExitCode == 0, openssl.StandardError.ReadToEnd());
            Assert.Equal(expected, output);
        }
        finally
        {
            // Runs even when an assertion fails, since the folder holds the private key.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_unusable_key_ends_the_registration_as_a_failed_call_without_a_request()
    {
        LaunchOptions.ServerRsaKeyXml = "<RSAKeyValue><Modulus>broken</Modulus></RSAKeyValue>";
        var calls = 0;
        // Starts as an object so that the null check proves the callback passed null.
        WalletRegisterResult? result = new();

        Wallet.Instance.Wallet_Register(1011, r => { calls++; result = r; }, null);
        // Runs for a fixed time instead of stopping at the first callback, so a second callback or
        // a late request would show up.
        RunFor(0.1);

        Assert.Equal(1, calls);
        Assert.Null(result);
        Assert.Empty(Server.Seen);
    }
}
