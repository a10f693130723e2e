using Npgsql;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// SQLite in the test's own folder by default. ZEMBO_TEST_POSTGRES names a PostgreSQL server for the
/// PostgreSQL cases; with ZEMBO_TEST_ALL_ON_POSTGRES=1 as well, the whole suite runs there. Each
/// server of a run gets a fresh schema, dropped when it stops.
/// </summary>
public static class StorageBackend
{
    public const string Variable = "ZEMBO_TEST_POSTGRES";
    public const string AllVariable = "ZEMBO_TEST_ALL_ON_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static bool AllOnPostgres => Postgres is not null && Environment.GetEnvironmentVariable(AllVariable) == "1";

    public static Dictionary<string, string?> Settings(bool? postgres = null) => !(postgres ?? AllOnPostgres) || Postgres is null
        ? []
        : PostgresSettings("zt_" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Connections one test server may hold. The server is shared by every suite that runs at the same time and
    /// allows a hundred in all; a few per node still leave dozens of requests waiting on each other's locks.
    /// </summary>
    public const int PoolPerNode = 8;

    public static Dictionary<string, string?> PostgresSettings(string schema) => new()
        {
            ["Storage:PostgresConnectionString"] = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { MaxPoolSize = PoolPerNode }.ToString(),
            ["Storage:PostgresSchema"] = schema,
        };

    /// <summary>What the nodes of one cluster share: a fresh schema of the database and, as every such cluster must, one master key.</summary>
    public static Dictionary<string, string?> ClusterSettings()
    {
        var settings = PostgresSettings("zt_" + Guid.NewGuid().ToString("N"));
        settings["Security:MasterKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        return settings;
    }

    public static string? SchemaOf(IServiceProvider services)
    {
        var db = services.GetRequiredService<Database>();
        return db.Dialect == SqlDialect.Postgres && db.Schema.Length > 0 ? db.Schema : null;
    }

    public static async Task DropAsync(string? schema)
    {
        // A server on a cluster of a test's own (ReplicaTests) goes with its cluster.
        if (schema is null || Postgres is null) return;
        await using var connection = new NpgsqlConnection(Postgres);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
