using Npgsql;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// SQLite in the test's own folder by default; with ZEMBO_TEST_POSTGRES set, every server of the run
/// uses its own fresh PostgreSQL schema, dropped when the server stops.
/// </summary>
public static class StorageBackend
{
    public const string Variable = "ZEMBO_TEST_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static Dictionary<string, string?> Settings() => Postgres is null
        ? []
        : new()
        {
            ["Storage:PostgresConnectionString"] = Postgres,
            ["Storage:PostgresSchema"] = "zt_" + Guid.NewGuid().ToString("N"),
        };

    public static string? SchemaOf(IServiceProvider services)
    {
        var db = services.GetRequiredService<Database>();
        return db.Dialect == SqlDialect.Postgres && db.Schema.Length > 0 ? db.Schema : null;
    }

    public static async Task DropAsync(string? schema)
    {
        if (schema is null) return;
        await using var connection = new NpgsqlConnection(Postgres);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
