using System.Globalization;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Game.App;
using Zembo.Game.Startup;

namespace NFT;

/// <summary>
/// Per-build configuration of the play-to-earn layer, read once from the text asset "NFT_Config".
/// The test-server settings ride in the same asset after the build's own fields; the launching
/// program can replace the root, key and game id (<see cref="LaunchOptions"/>).
/// </summary>
public class NFTConfig
{
    public const string AssetPath = "NFT_Config";

    public int Android_id;
    public string Android_RSAKey = "";
    public int IOS_id;
    public string IOS_RSAKey = "";
    public string linktree = "";
    public string telegram = "";
    public string twitter = "";
    public string discord = "";
    /// <summary>This build's version number (the build's one version, not a line of the asset).</summary>
    public long Version = BuildVersion.Number;

    /// <summary>Plain-HTTP root of the test server; ends in "/api/v1/".</summary>
    public string TestRootUrl = "";

    /// <summary>HTTPS root of the production server; ends in "/api/v1/".</summary>
    public string ProductionRootUrl = "";

    public int Test_id = 1011;

    /// <summary>The test server's registration key (XML RSAKeyValue).</summary>
    public string Test_RSAKey = "";

    private static NFTConfig? _instance;

    public static NFTConfig Instance => _instance ??= Load();

    /// <summary>The configured root, or the root the launching program chose.</summary>
    public static string RootUrl
    {
        get
        {
            if (!string.IsNullOrEmpty(LaunchOptions.ServerRoot)) return LaunchOptions.ServerRoot;
            return IsTest ? Instance.TestRootUrl : Instance.ProductionRootUrl;
        }
    }

    /// <summary>The "gid" of wallet registration.</summary>
    public int Id
    {
        get
        {
            if (LaunchOptions.ServerGameId is { Length: > 0 } text)
            {
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var chosen)) return chosen;
                Log.Warning($"NFTConfig: launch game id '{text}' is not a whole number; using the configured one");
            }
            if (IsTest) return Test_id;
            return OperatingSystem.IsIOS() ? IOS_id : Android_id;
        }
    }

    /// <summary>Public key (XML RSAKeyValue) that encrypts the registration payload.</summary>
    public string RSAKey
    {
        get
        {
            if (!string.IsNullOrEmpty(LaunchOptions.ServerRsaKeyXml)) return LaunchOptions.ServerRsaKeyXml;
            if (IsTest) return Test_RSAKey;
            return OperatingSystem.IsIOS() ? IOS_RSAKey : Android_RSAKey;
        }
    }

    /// <summary>The start-up component's test flag; the launch option wins when the program set one.</summary>
    public static bool IsTest => LaunchOptions.Test ?? Init.Current?.test ?? false;

    private static NFTConfig Load()
    {
        var asset = World.Current.Resources.Load<TextAsset>(AssetPath);
        if (asset is null)
        {
            Log.Error($"NFTConfig: text asset '{AssetPath}' is missing; the play-to-earn layer has no server");
            return new NFTConfig();
        }
        return JsonMapper.FromJson<NFTConfig>(asset.Text) ?? new NFTConfig();
    }

    /// <summary>Forgets the loaded configuration (tests load it into each fresh world).</summary>
    internal static void ResetForTests() => _instance = null;
}
