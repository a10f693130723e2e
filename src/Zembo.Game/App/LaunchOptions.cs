/// <summary>
/// What the program that hosts the game chose at launch (command line, environment, the embedded
/// server). Set once before the first scene loads; null leaves the shipped settings in force.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Forces the start-up component's test flag on or off.</summary>
    public static bool? Test { get; set; }

    /// <summary>Root URL of the game server (ends in "/api/v1/"); replaces the configured root.</summary>
    public static string? ServerRoot { get; set; }

    /// <summary>Registration public key (XML RSAKeyValue) of that server, when it is not the configured one.</summary>
    public static string? ServerRsaKeyXml { get; set; }

    /// <summary>Game id the server knows this game by, when it is not the configured one.</summary>
    public static string? ServerGameId { get; set; }

    public static void Reset()
    {
        Test = null;
        ServerRoot = null;
        ServerRsaKeyXml = null;
        ServerGameId = null;
    }
}
