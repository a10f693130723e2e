using Microsoft.AspNetCore.Connections;

namespace Zembo.GameServer.Hosting;

/// <summary>The standalone server's own command line: its help text, and one-line errors for a failed start.</summary>
internal static class ServerCommandLine
{
    public const string Help = """
        Usage: Zembo.GameServer [settings]
               Zembo.GameServer credit USER_ID ZUQ|USDC AMOUNT --Dev:Enabled=true

        Settings come from appsettings.json, then environment variables ZEMBO_Section__Key
        (ZEMBO_Storage__PostgresConnectionString=...), then the command line, which wins:

          --urls URLS                            where to listen, e.g. http://127.0.0.1:5080 (default http://localhost:5000)
          --Storage:DataDirectory=DIR            the data folder: SQLite file, key files, mail outbox
                                                 (default: the user's local data folder, Zembo/server, which on Linux is
                                                 ~/.local/share/Zembo/server, the desktop program's bundled server's folder)
          --Storage:PostgresConnectionString=CS  keep the state in PostgreSQL (an Npgsql connection string) instead of SQLite
          --Dev:Enabled=true                     development mode: verification codes go to mail-outbox.jsonl in the data
                                                 folder, new accounts get Dev:StartingUsdc, the credit command is allowed
          --Game:Status=stop                     report the game as stopped to clients
          --help                                 show this text

        Commands (run instead of the server, against the same data folder or database):
          credit USER_ID ZUQ|USDC AMOUNT         credit a player's spending account from the rewards account
                                                 (a development command: needs --Dev:Enabled=true)
        """;

    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    /// <summary>The one line to print when the server could not listen, or null for any other failure.</summary>
    public static string? ListenProblem(Exception e) =>
        e is IOException { InnerException: AddressInUseException } ? $"zembo server: {e.Message} (another program is listening there; pick another port with --urls)" : null;

    /// <summary>
    /// Starts the app; a failed start is left to the caller to report, instead of also being logged
    /// with its stack trace by the host.
    /// </summary>
    public static async Task StartAsync(WebApplication app)
    {
        Volatile.Write(ref _starting, true);
        try { await app.StartAsync(); }
        finally { Volatile.Write(ref _starting, false); }
    }

    private static bool _starting;

    /// <summary>Keeps the host's "Hosting failed to start" line out of the log while <see cref="StartAsync"/> runs.</summary>
    public static void QuietFailedStart(ILoggingBuilder logging) =>
        logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => level >= LogLevel.Information && !(Volatile.Read(ref _starting) && level >= LogLevel.Error));
}
