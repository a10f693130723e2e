namespace Zembo.GameServer.Hosting;

/// <summary>Where the server keeps its state: the data folder and, optionally, a PostgreSQL database.</summary>
public sealed class StorageOptions
{
    public const string Section = "Storage";

    /// <summary>Folder for the SQLite file, the RSA key pair, the master key and the mail outbox; empty means the user's local data folder.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>An Npgsql connection string; when empty the server uses SQLite in the data folder.</summary>
    public string PostgresConnectionString { get; set; } = "";

    public string SqliteFileName { get; set; } = "zembo.db";

    /// <summary>PostgreSQL schema for the tables; tests give each run its own.</summary>
    public string PostgresSchema { get; set; } = "";
}

/// <summary>Operator settings that the client reads before anything else.</summary>
public sealed class GameOptions
{
    public const string Section = "Game";

    /// <summary>Game ids the client may register under ("gid"); none configured means the test build's 1011.</summary>
    public long[] GameIds { get; set; } = [];

    // Arrays from configuration are appended to an initial value, so the default lives here instead.
    public IReadOnlyList<long> EffectiveGameIds => GameIds.Length == 0 ? [1011] : GameIds;

    /// <summary>"stop" closes the play-to-earn layer; any other text lets players in.</summary>
    public string Status { get; set; } = "running";

    public long Version { get; set; } = 1;

    public long ForceUpdateMinVersion { get; set; }

    /// <summary>Public base URL of this server (for picture links); when empty the request's own host is used.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Operator texts served by "game:vpnConfig", by key.</summary>
    public Dictionary<string, string> VpnConfig { get; set; } = new();
}

public sealed class SecurityOptions
{
    public const string Section = "Security";

    /// <summary>Base64 of 32 bytes that encrypt mnemonics at rest; when empty a key file in the data folder is used.</summary>
    public string MasterKey { get; set; } = "";

    /// <summary>PEM of the registration private key; when empty a key file in the data folder is used.</summary>
    public string RsaPrivateKeyPem { get; set; } = "";

    public long TokenLifetimeSeconds { get; set; } = 7 * 24 * 3600;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 16 * 1024;
}

public sealed class MailOptions
{
    public const string Section = "Mail";

    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 587;
    public string SmtpUser { get; set; } = "";
    public string SmtpPassword { get; set; } = "";
    public string From { get; set; } = "noreply@zembo.local";

    public long CodeLifetimeSeconds { get; set; } = 600;

    /// <summary>Seconds a player waits before asking for another code for the same address.</summary>
    public long CooldownSeconds { get; set; } = 60;

    /// <summary>Codes sent per address, and per client, within one hour.</summary>
    public int MaxPerAddressPerHour { get; set; } = 5;
    public int MaxPerClientPerHour { get; set; } = 10;
}

/// <summary>Conveniences for local play and development; all off in production.</summary>
public sealed class DevOptions
{
    public const string Section = "Dev";

    /// <summary>Codes go to the outbox file and the operator credit command is allowed.</summary>
    public bool Enabled { get; set; }

    /// <summary>USDC granted to every new account while dev mode is on (decimal text, whole units).</summary>
    public string StartingUsdc { get; set; } = "0";
}
