namespace Zembo.GameServer.Configuration;

/// <summary>Conveniences for local play and development; all off in production.</summary>
internal sealed class DevOptions
{
    public const string Section = "Dev";

    /// <summary>Codes go to the outbox file and the operator credit command is allowed.</summary>
    public bool Enabled { get; set; }

    /// <summary>USDC granted to every new account while dev mode is on (decimal text, whole units).</summary>
    public string StartingUsdc { get; set; } = "0";
}
