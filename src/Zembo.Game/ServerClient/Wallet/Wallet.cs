using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;

namespace NFT.API;

/// <summary>Wallet calls: registration, login with the mnemonic words, balances, key export and sending out from the wallet.</summary>
public class Wallet : Singleton<Wallet>
{
    public static string Wallet_Register_URL => NFTConfig.RootUrl + "wallet:register";
    public static string Wallet_Create_URL => NFTConfig.RootUrl + "wallet:create";
    public static string Wallet_Login_URL => NFTConfig.RootUrl + "wallet:login";
    public static string Wallet_RefreshToken_URL => NFTConfig.RootUrl + "wallet:refreshToken";
    public static string Wallet_Balance_URL => NFTConfig.RootUrl + "wallet:balance";
    public static string Wallet_ExportKey_URL => NFTConfig.RootUrl + "wallet:exportKey";
    public static string Wallet_SendQuote_URL => NFTConfig.RootUrl + "wallet:sendQuote";
    public static string Wallet_Send_URL => NFTConfig.RootUrl + "wallet:send";
    public static string Wallet_SendRecords_URL => NFTConfig.RootUrl + "wallet:sendRecords";

    public void Wallet_Register(int gid, Action<WalletRegisterResult?>? callback, Component? mono)
    {
        string payload;
        try
        {
            payload = RegistrationPayload(NFTConfig.Instance.RSAKey, Utility.GetCountryCode(), TimezoneText(TimeZoneInfo.Local.BaseUtcOffset));
        }
        catch (Exception e) when (e is CryptographicException or FormatException or System.Xml.XmlException)
        {
            // A broken key in the build ends the call as a failed request rather than in the button handler.
            Zembo.Engine.Platform.Log.Error("wallet:register: the registration key cannot encrypt (" + e.GetType().Name + ")");
            callback?.Invoke(null);
            return;
        }
        ServerCall.Post(Wallet_Register_URL, [new("gid", gid.ToString(CultureInfo.InvariantCulture)), new("data", payload)], token: false, callback, mono, KeepRegisteredWallet);
    }

    public void Wallet_Create(Action<WalletRegisterResult?>? callback, Component? mono) =>
        ServerCall.Post(Wallet_Create_URL, null, token: true, callback, mono, KeepRegisteredWallet);

    public void Wallet_Login(string words, Action<WalletLoginResult?>? callback, Component? mono) =>
        ServerCall.Post<WalletLoginResult>(Wallet_Login_URL, [new("mnemonic", words)], token: false, callback, mono, (result, _) =>
        {
            if (result.data is null) return;
            var server = NFTServer.Instance;
            server.LoginData = result.data.toLoginData();
            if (server.WalletData != null) return;
            // An import login on a device without a record: keep the typed words for the next start.
            var record = new WalletRegisterResult { data = result.data.toWalletRegisterResultData(words) };
            server.WalletData = record;
            NFTServer.StoreWallet(JsonMapper.ToJson(record));
        });

    public void Wallet_RefreshToken(Action<WalletRefreshTokenResult?>? callback, Component? mono) =>
        ServerCall.Post<WalletRefreshTokenResult>(Wallet_RefreshToken_URL, null, token: true, callback, mono,
            (result, _) =>
            {
                if (result.data != null) NFTServer.Instance.LoginData = result.data.toLoginData();
            });

    public void Wallet_Balance(Action<WalletBlanceResult?>? callback, Component? mono) =>
        ServerCall.Get(Wallet_Balance_URL, null, token: true, callback, mono);

    public void Wallet_ExportKey(Action<WalletExportKeyResult?>? callback, Component? mono) =>
        ServerCall.Get(Wallet_ExportKey_URL, null, token: true, callback, mono);

    /// <summary>The review of sending <paramref name="amount"/> USDC ("USDC", zembo "") or the Zembo <paramref name="zembo"/> ("ZEMBO", amount "") to <paramref name="to"/>.</summary>
    public void Wallet_SendQuote(string to, string asset, string amount, string zembo, Action<WalletSendQuoteResult?>? callback, Component? mono) =>
        ServerCall.Get(Wallet_SendQuote_URL, SendFields(to, asset, amount, zembo), token: true, callback, mono);

    /// <summary>Sends what <see cref="Wallet_SendQuote"/> reviewed; the game pays the gas and takes its fee from the spending account.</summary>
    /// <summary>Sends out of the wallet; with <paramref name="idempotencyKey"/> a repeat of the same intent sends nothing again.</summary>
    public void Wallet_Send(string to, string asset, string amount, string zembo, Action<WalletSendResult?>? callback, Component? mono,
        string? idempotencyKey = null) =>
        ServerCall.Post(Wallet_Send_URL, SendFields(to, asset, amount, zembo), token: true, callback, mono, idempotencyKey: idempotencyKey);

    public void Wallet_SendRecords(List<string> ids, Action<WalletSendRecordsResult?>? callback, Component? mono) =>
        ServerCall.Get(Wallet_SendRecords_URL, [new("ids", Withdraw.JoinIds(ids))], token: true, callback, mono);

    private static KeyValuePair<string, string>[] SendFields(string to, string asset, string amount, string zembo) =>
        [new("to", to), new("asset", asset), new("amount", amount), new("zembo", zembo)];

    private static void KeepRegisteredWallet(WalletRegisterResult result, string body)
    {
        NFTServer.Instance.WalletData = result;
        // The reply is stored exactly as it came; later reads decode it again.
        NFTServer.StoreWallet(body);
    }

    /// <summary>The registration payload: compact JSON of the two texts, RSA (PKCS #1 v1.5) under the XML key, base64.</summary>
    internal static string RegistrationPayload(string rsaKeyXml, string countryCode, string timezone)
    {
        var json = JsonSerializer.Serialize(new User_Register_Data { countryCode = countryCode, timezone = timezone }, PayloadJson);
        using var rsa = RSA.Create();
        rsa.FromXmlString(rsaKeyXml);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(json), RSAEncryptionPadding.Pkcs1));
    }

    // The server reads the payload as written: "+08:00" must not arrive as "\u002B08:00", which the
    // engine's HTML-safe writer would make of it.
    private static readonly JsonSerializerOptions PayloadJson = new() { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A UTC offset as the server expects it: "+08:00", "-03:30", "+00:00".</summary>
    internal static string TimezoneText(TimeSpan offset)
    {
        var text = offset.ToString(offset < TimeSpan.Zero ? "\\-hh\\:mm\\:ss" : "hh\\:mm\\:ss", CultureInfo.InvariantCulture);
        return text.StartsWith('-') ? text[..6] : "+" + text[..5];
    }
}
