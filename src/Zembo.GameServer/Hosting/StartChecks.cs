using System.Data.Common;
using Microsoft.Extensions.Options;
using Npgsql;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Hosting;

/// <summary>A setting that cannot work, found at start; its message is the one line to print, naming the setting.</summary>
internal sealed class StartProblem(string message, Exception? cause = null) : Exception(message, cause);

/// <summary>
/// Checks the settings before the server starts, so a wrong one ends the start with one line naming it
/// (exit code 1) instead of a stack trace, or, worse, a server that starts and fails on every call.
/// </summary>
internal static class StartChecks
{
    /// <summary>Every listening address is an absolute http(s) URL with a port Kestrel can take.</summary>
    public static void CheckUrls(IConfiguration configuration)
    {
        var urls = configuration["urls"];
        if (string.IsNullOrWhiteSpace(urls)) return;
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Kestrel's "any address" hosts are no host names to Uri.
            var parsable = url.Replace("://*", "://any.invalid", StringComparison.Ordinal).Replace("://+", "://any.invalid", StringComparison.Ordinal);
            if (!Uri.TryCreate(parsable, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.AbsolutePath != "/" && uri.AbsolutePath.Length > 0)
                throw new StartProblem($"--urls: \"{url}\" is not an address to listen on such as http://127.0.0.1:5080");
        }
    }

    /// <summary>Binds every settings section once, so a value of the wrong kind is named now rather than at the first call that reads it.</summary>
    public static void CheckSettings(IServiceProvider services)
    {
        try
        {
            _ = services.GetRequiredService<IOptions<StorageOptions>>().Value;
            _ = services.GetRequiredService<IOptions<GameOptions>>().Value;
            _ = services.GetRequiredService<IOptions<SecurityOptions>>().Value;
            _ = services.GetRequiredService<IOptions<MailOptions>>().Value;
            _ = services.GetRequiredService<IOptions<DevOptions>>().Value;
            _ = services.GetRequiredService<IOptions<EconomyOptions>>().Value;
            _ = services.GetRequiredService<IOptions<ChainOptions>>().Value;
            _ = services.GetRequiredService<IOptions<LimitOptions>>().Value;
            _ = services.GetRequiredService<IOptions<MetricsOptions>>().Value;
            NetworkOptions.Parse(services.GetRequiredService<IOptions<NetworkOptions>>().Value.KnownProxies);
            MetricsOptions.Networks(services.GetRequiredService<IOptions<MetricsOptions>>().Value);
        }
        catch (InvalidOperationException wrongType)
        {
            // "Failed to convert configuration value at 'Limits:Login:PerClient' to type 'System.Int32'."
            throw new StartProblem(wrongType.Message, wrongType);
        }
        catch (FormatException badEntry)
        {
            throw new StartProblem(badEntry.Message, badEntry);
        }
    }

    /// <summary>The line for a database that could not be opened or reached at start, or null when <paramref name="fault"/> is something else.</summary>
    public static string? StorageProblem(Exception fault, IServiceProvider services)
    {
        var postgres = services.GetRequiredService<IOptions<StorageOptions>>().Value.PostgresConnectionString.Length > 0;
        var setting = postgres ? "Storage:PostgresConnectionString" : "Storage:DataDirectory";
        return fault switch
        {
            // Npgsql's own messages name the host and the cause, never the password.
            ArgumentException when postgres => $"{setting}: not a valid connection string ({fault.Message})",
            Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 } =>
                $"{setting}: the database is held by a running server (Storage:SqliteSharedMemory=heap keeps it to one process); " +
                "stop that server first, or run it with Storage:SqliteSharedMemory=file",
            NpgsqlException pg => $"{setting}: the database cannot be reached ({(pg.InnerException ?? pg).Message})",
            DbException db => $"{setting}: the database cannot be opened ({db.Message})",
            TimeoutException => $"{setting}: the database did not answer in time",
            _ => null,
        };
    }
}
