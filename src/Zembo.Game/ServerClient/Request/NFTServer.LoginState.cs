using Zembo.Engine.Json;
using NFT.API;
using Zembo.Engine.Platform;

namespace Zembo.Game.ServerClient.Request;

public partial class NFTServer
{
    public const string WalletDataKey = "NFT_WalletData";
    public const string CompleteLevelNumKey = "NFT_CompleteLevelNum";
    public const string CompleteLevelNumTimeKey = "NFT_CompleteLevelNum_Time";

    private WalletRegisterResult? _walletData;

    /// <summary>The wallet record: the one held, else the stored one; null when the device has none.</summary>
    public WalletRegisterResult? WalletData
    {
        get
        {
            if (_walletData != null) return _walletData;
            var text = ReadStoredWallet();
            if (string.IsNullOrEmpty(text)) return null;
            if (!JsonMapper.TryFromJson<WalletRegisterResult>(text, out _walletData, out var error))
                Log.Error("NFT: the stored wallet record does not decode: " + error);
            return _walletData;
        }
        set => _walletData = value;
    }

    /// <summary>The login record of this run; its token authorises every token call.</summary>
    public EmailLoginData? LoginData { get; set; }

    /// <summary>The last successful assets balance.</summary>
    public WithdrawAssetsBalanceResult? BlanceData { get; set; }

    /// <summary>Levels counted today (UTC); a new calendar day starts again at 0.</summary>
    public int CompleteLevelNum
    {
        get
        {
            var prefs = Ports.Preferences;
            var now = NFT.Utility.UtcNow();
            var stored = prefs.HasKey(CompleteLevelNumTimeKey) && long.TryParse(prefs.GetString(CompleteLevelNumTimeKey), out var ticks)
                && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
                ? new DateTime(ticks, DateTimeKind.Utc)
                : now;
            // The whole date counts: the same day of a later month is a new day.
            if (stored.Date != now.Date)
            {
                prefs.SetInt(CompleteLevelNumKey, 0);
                prefs.SetString(CompleteLevelNumTimeKey, now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            return prefs.GetInt(CompleteLevelNumKey, 0);
        }
        set
        {
            var prefs = Ports.Preferences;
            prefs.SetInt(CompleteLevelNumKey, value);
            prefs.SetString(CompleteLevelNumTimeKey, NFT.Utility.UtcNow().Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            prefs.Save();
        }
    }

    /// <summary>Logs out: forgets the wallet (held and stored), the login record and the balance.</summary>
    public void Clear()
    {
        _walletData = null;
        Ports.ProtectedStorage.Delete(WalletDataKey);
        DeletePlainWalletCopy();
        LoginData = null;
        BlanceData = null;
        MoneyIntent.Forget();
    }

    /// <summary>Keeps <paramref name="json"/> as the device's wallet record.</summary>
    internal static void StoreWallet(string json)
    {
        Ports.ProtectedStorage.Set(WalletDataKey, json);
        DeletePlainWalletCopy();
    }

    private static string? ReadStoredWallet()
    {
        var text = Ports.ProtectedStorage.Get(WalletDataKey);
        if (!string.IsNullOrEmpty(text)) return text;

        // Earlier builds kept the record, words and token included, in the plain store: move it.
        var prefs = Ports.Preferences;
        if (!prefs.HasKey(WalletDataKey)) return null;
        var plain = prefs.GetString(WalletDataKey);
        if (!string.IsNullOrEmpty(plain))
        {
            Ports.ProtectedStorage.Set(WalletDataKey, plain);
            Log.Info("NFT: wallet record moved from the plain store into protected storage");
        }
        DeletePlainWalletCopy();
        return plain;
    }

    private static void DeletePlainWalletCopy()
    {
        var prefs = Ports.Preferences;
        if (!prefs.HasKey(WalletDataKey)) return;
        prefs.DeleteKey(WalletDataKey);
        prefs.Save();
    }
}
