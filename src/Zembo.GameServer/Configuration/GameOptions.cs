namespace Zembo.GameServer.Configuration;

/// <summary>Operator settings that the client reads before anything else.</summary>
internal sealed class GameOptions
{
    public const string Section = "Game";

    /// <summary>The ids the shipped game registers under: its test build, Android and iOS.</summary>
    public static readonly long[] ShippedGameIds = [1011, 1012, 1013];

    /// <summary>Game ids the client may register under ("gid"); none configured means the ids the game ships with.</summary>
    public long[] GameIds { get; set; } = [];

    // Configured arrays merge by index with any array of an earlier source (appsettings.json), so the default lives
    // here and not in a settings file: "Game:GameIds:0" alone then means that one id only.
    public IReadOnlyList<long> EffectiveGameIds => GameIds.Length == 0 ? ShippedGameIds : GameIds;

    /// <summary>"stop" closes the play-to-earn layer; any other text lets players in.</summary>
    public string Status { get; set; } = "running";

    public long Version { get; set; } = 1;

    public long ForceUpdateMinVersion { get; set; }

    /// <summary>Public base URL of this server (for picture links); when empty the request's own host is used.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Operator texts served by "game:vpnConfig", by key.</summary>
    public Dictionary<string, string> VpnConfig { get; set; } = new();
}
