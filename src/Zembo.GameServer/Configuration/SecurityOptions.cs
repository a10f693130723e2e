namespace Zembo.GameServer.Configuration;

internal sealed class SecurityOptions
{
    public const string Section = "Security";

    /// <summary>Base64 of 32 bytes that encrypt mnemonics at rest; when empty a key file in the data folder is used.</summary>
    public string MasterKey { get; set; } = "";

    /// <summary>PEM of the registration private key; when empty a key file in the data folder is used.</summary>
    public string RsaPrivateKeyPem { get; set; } = "";

    public long TokenLifetimeSeconds { get; set; } = 7 * 24 * 3600;

    /// <summary>How long a login lasts, refreshes included, counted from the login itself.</summary>
    public long SessionLifetimeSeconds { get; set; } = 30 * 24 * 3600;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 16 * 1024;
}
