namespace Zembo.Game.App;

/// <summary>
/// What the program that hosts the game chose at launch (command line, environment, the embedded
/// server). Set once before the first scene loads; null leaves the shipped settings in force.
/// </summary>
public static class LaunchOptions
{
    private static Task<ServerIdentity?>? _identityPending;
    private static Action? _identityWanted;
    private static string? _serverRsaKeyXml;
    private static string? _serverGameId;

    /// <summary>Forces the start-up component's test flag on or off.</summary>
    public static bool? Test { get; set; }

    /// <summary>Root URL of the game server (ends in "/api/v1/"); replaces the configured root.</summary>
    public static string? ServerRoot { get; set; }

    /// <summary>Registration public key (XML RSAKeyValue) of that server, when it is not the configured one.</summary>
    public static string? ServerRsaKeyXml
    {
        get { SettleIdentity(); return _serverRsaKeyXml; }
        set { SettleIdentity(); _serverRsaKeyXml = value; }
    }

    /// <summary>Game id the server knows this game by, when it is not the configured one.</summary>
    public static string? ServerGameId
    {
        get { SettleIdentity(); return _serverGameId; }
        set { SettleIdentity(); _serverGameId = value; }
    }

    /// <summary>
    /// For a server that is still starting: its key and game id become known when <paramref name="identity"/>
    /// completes (null: it did not start). Reading either before then waits for it, so a registration
    /// made early never encrypts with the wrong key. <paramref name="wanted"/>, when given, is called before
    /// such a wait, so a server that holds its start back starts now instead of waiting for its reader.
    /// </summary>
    public static void ServerIdentityFrom(Task<ServerIdentity?> identity, Action? wanted = null)
    {
        _identityPending = identity;
        _identityWanted = wanted;
    }

    public static void Reset()
    {
        _identityPending = null;
        _identityWanted = null;
        Test = null;
        ServerRoot = null;
        _serverRsaKeyXml = null;
        _serverGameId = null;
    }

    private static void SettleIdentity()
    {
        if (_identityPending is not { } pending) return;
        _identityPending = null;
        var wanted = _identityWanted;
        _identityWanted = null;
        if (!pending.IsCompleted) wanted?.Invoke();
        if (pending.GetAwaiter().GetResult() is not { } identity) return;
        _serverRsaKeyXml = identity.RsaKeyXml;
        _serverGameId = identity.GameId;
    }
}

/// <summary>What a client must know of a server beyond its root: the registration key and the game id.</summary>
public sealed record ServerIdentity(string RsaKeyXml, string GameId);
