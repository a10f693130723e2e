namespace Zembo.GameServer.Tests.Support;

/// <summary>A case that needs the PostgreSQL server named by ZEMBO_TEST_POSTGRES; skipped with the reason when it is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (StorageBackend.Postgres is null) Skip = $"{StorageBackend.Variable} is not set: no PostgreSQL server to test against";
    }
}

public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (StorageBackend.Postgres is null) Skip = $"{StorageBackend.Variable} is not set: no PostgreSQL server to test against";
    }
}
