using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Storage faults that mean "not now" rather than "wrong": a database out of connections, a pool with none free,
/// a connection lost, a lock or serialisation conflict that outlived its retries. The caller may try again.
/// </summary>
internal static class Overload
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    public static bool IsOverload(Exception fault) => fault switch
    {
        NpgsqlException pg => pg.IsTransient,
        SqliteException sqlite => sqlite.SqliteErrorCode is SqliteBusy or SqliteLocked,
        DbException => false,
        _ => fault.InnerException is { } inner && IsOverload(inner),
    };
}
