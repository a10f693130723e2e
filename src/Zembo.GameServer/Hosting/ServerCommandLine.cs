/*
 * Vets the raw arguments of the standalone server and words its start failures, without reading
 * the configuration itself. WantsHelp and Unknown work on the argument list alone, Unknown leaning
 * on OperatorCommands.IsCommand to know whether the first word is a command. StartAsync and the
 * log filter of QuietFailedStart share one static flag: the filter has to be registered while
 * logging is being set up, before StartAsync raises the flag. The exception StartAsync lets
 * through can then be given to ListenProblem for its one line.
 */
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace Zembo.GameServer.Hosting;

/// <summary>The standalone server's own command line: its help text, what it accepts, and one-line errors for a failed start.</summary>
internal static class ServerCommandLine
{
    /// <summary>
    /// Nothing is parsed from this text. Unknown goes by Sections, Plain and
    /// OperatorCommands.IsCommand, so a new section or command needs its entry there as well as a
    /// line here.
    /// </summary>
    public const string Help = """
        Usage: Zembo.GameServer [settings]
               Zembo.GameServer accounts PLAYER [settings]
               Zembo.GameServer credit PLAYER ZUQ|USDC AMOUNT --Dev:Enabled=true [settings]
               Zembo.GameServer held | release ID | reject ID | resume ZUQ|USDC [settings]

        Settings come from appsettings.json beside the program, then environment variables ZEMBO_Section__Key
        (ZEMBO_Storage__PostgresConnectionString=...), then the command line, which wins (docs/OPERATIONS.md lists them all):

          --urls URLS                            where to listen, e.g. http://127.0.0.1:5080 (default http://localhost:5000)
          --Storage:DataDirectory=DIR            the data folder: SQLite file, key files, mail outbox
                                                 (default: the user's local data folder, Zembo/server, which on Linux is
                                                 ~/.local/share/Zembo/server, the desktop program's bundled server's folder)
          --Storage:PostgresConnectionString=CS  keep the state in PostgreSQL (an Npgsql connection string) instead of SQLite
          --Storage:ReadConnectionString=CS      a streaming replica of that database for reads that may be a moment stale
                                                 (balances shown, records, lists); spends, tokens and limits stay on the primary
          --Network:KnownProxies:0=ADDRESS       a reverse proxy (address or network) whose X-Forwarded-For is believed
          --Metrics:AllowFrom:0=NETWORK          who may read /metrics besides loopback
          --Logging:Console:FormatterName=json   log one JSON object per line
          --Dev:Enabled=true                     development mode: verification codes go to mail-outbox.jsonl in the data
                                                 folder, new accounts get Dev:StartingUsdc, the credit command is allowed
          --Game:Status=stop                     report the game as stopped to clients
          --Chain:RpcUrl=URL[,URL...]            keep the wallets on an EVM chain through these nodes (README, "Against a local EVM node")
          --Chain:TreasuryKeyFile=FILE           the treasury's key, off the dev chain: owner-only, outside the data folder
                                                 (Chain:TreasuryKey on the command line is refused there: every user sees it)
          --Chain:AdminAddress=ADDRESS           the operator's address that holds the contracts' admin role
          --help                                 show this text

        Commands (run instead of the server, against the same data folder or database; errors on stderr, exit code 2):
          accounts PLAYER                        the players whose user id, wallet address or e-mail address is PLAYER
          credit PLAYER ZUQ|USDC AMOUNT          credit a player's spending account from the rewards account
                                                 (a development command: needs --Dev:Enabled=true)
          held                                   the withdrawals and send-outs waiting for review (Chain:ReviewAboveUsdc)
          release ID | reject ID                 let a held one go to the chain, or turn it down and give back what it took
          resume ZUQ|USDC                        let an asset's transfers go on after a reconciliation paused them

        Exit codes: 0 stopped by SIGTERM or Ctrl+C, 1 a setting, address or database that cannot work, 2 a wrong command line.
        """;

    /// <summary>The configuration sections a <c>--Section:Key</c> setting may name.</summary>
    private static readonly HashSet<string> Sections = new(StringComparer.OrdinalIgnoreCase)
    {
        "Storage", "Game", "Security", "Mail", "Dev", "Economy", "Chain", "Limits", "Network", "Metrics", "Logging", "Kestrel",
    };

    /// <summary>
    /// Keys accepted without a section before them. Letter case is ignored, so --URLS passes like
    /// --urls.
    /// </summary>
    private static readonly HashSet<string> Plain = new(StringComparer.OrdinalIgnoreCase) { "urls", "environment", "AllowedHosts" };

    /// <summary>
    /// Matches anywhere in the list, even after a command or where a value would stand. It has to
    /// be asked before Unknown, which knows no "help" key and would answer "unknown option --help".
    /// </summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    /// <summary>What in <paramref name="args"/> is neither a command nor a setting, as the line to print; null when all is known.</summary>
    public static string? Unknown(IReadOnlyList<string> args)
    {
        // Steps over the command word, which would otherwise be reported as an unexpected
        // argument.
        var i = OperatorCommands.IsCommand(args) ? 1 : 0;
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            // Anything without two dashes counts as a plain word, "-x" included. In "credit 7 USDC
            // 5 --Dev:Enabled=true" the three words pass because no setting precedes them; in
            // "accounts --Dev:Enabled=true 7" the 7 comes after one and is refused. How many words
            // a command takes is not checked here but by the command.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                // A command's own words come before the settings.
                if (OperatorCommands.IsCommand(args) && args.Take(i).All(a => !a.StartsWith("--", StringComparison.Ordinal))) continue;
                return $"unexpected argument \"{arg}\"";
            }
            // The first "=" ends the key, so a value may hold more of them:
            // "--Storage:PostgresConnectionString=Host=db;Port=5432" gives the key
            // Storage:PostgresConnectionString.
            var equals = arg.IndexOf('=');
            var key = equals < 0 ? arg[2..] : arg[2..equals];
            // Only the part before the first colon is looked up, so "--Network:KnownProxies:0=..."
            // is judged by Network, and a misspelt key inside a known section passes. A section
            // name alone, as in "--Storage", or an empty one, as in "--:Key", is refused. The
            // message is cut at the "=", which keeps the value, possibly a password, off the
            // screen.
            var colon = key.IndexOf(':');
            if (!(Plain.Contains(key) || colon > 0 && Sections.Contains(key[..colon])))
                return $"unknown option {(equals < 0 ? arg : arg[..equals])}";
            // "--key value": the value is the next argument.
            if (equals < 0) i++;
        }
        return null;
    }

    /// <summary>The one line to print when the server could not listen, or null for any other failure.</summary>
    public static string? ListenProblem(Exception e) => e switch
    {
        IOException { InnerException: AddressInUseException } => $"zembo server: {e.Message} (another program is listening there; pick another port with --urls)",
        IOException { InnerException: SocketException socket } => $"zembo server: --urls: {e.Message} ({socket.Message})",
        IOException or FormatException or InvalidOperationException or UriFormatException => $"zembo server: --urls: {e.Message}",
        _ => null,
    };

    /// <summary>
    /// Starts the app; a failed start is left to the caller to report, instead of also being logged
    /// with its stack trace by the host.
    /// </summary>
    public static async Task StartAsync(WebApplication app)
    {
        // Raised before the host starts and lowered in the finally whether or not that works, so
        // errors the host logs later are seen again. The exception itself is not caught and
        // reaches the caller.
        Volatile.Write(ref _starting, true);
        try { await app.StartAsync(); }
        finally { Volatile.Write(ref _starting, false); }
    }

    /// <summary>
    /// Static because the filter is registered before there is an app to hold it, and read and
    /// written as volatile since log calls may come from other threads. While it is true the host's
    /// category lets through Information and Warning but not Error or Critical; otherwise
    /// everything from Information up passes.
    /// </summary>
    private static bool _starting;

    /// <summary>Keeps the host's "Hosting failed to start" line out of the log while <see cref="StartAsync"/> runs.</summary>
    public static void QuietFailedStart(ILoggingBuilder logging) =>
        logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => level >= LogLevel.Information && !(Volatile.Read(ref _starting) && level >= LogLevel.Error));
}
