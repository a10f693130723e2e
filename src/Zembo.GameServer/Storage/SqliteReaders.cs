using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Zembo.GameServer.Storage;

/// <summary>
/// SQLite's read connections, kept open with their prepared statements (<see cref="SqliteStatements"/>): a read takes an idle one or opens
/// one, so a query run again is neither parsed again nor pays for opening a connection. Each statement is
/// reset when its read is done, so an idle connection holds no snapshot and the next read sees every commit.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IDisposable
{
    /// <summary>Idle connections kept at most; more are only open while reads are in flight together.</summary>
    private static readonly int MaxIdle = Math.Max(16, 4 * Environment.ProcessorCount);

    private readonly ConcurrentBag<Reader> _idle = [];
    private int _idleCount;
    private bool _disposed;

    public async Task<T> ReadAsync<T>(Func<Tx, Task<T>> work, CancellationToken ct)
    {
        var reader = await TakeAsync(ct);
        T result;
        try
        {
            result = await work(new Tx(reader.Connection, null, SqlDialect.Sqlite, ct, reader.Statements, reader.Prepared));
        }
        catch
        {
            // Whatever went wrong, the next read starts on a fresh connection.
            reader.Dispose();
            throw;
        }
        Return(reader);
        return result;
    }

    private async Task<Reader> TakeAsync(CancellationToken ct)
    {
        if (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            return reader;
        }
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        // Statements run on SQLite's own calls wait out a busy file through SQLite's own handler. A reader's page cache is
        // kept small: the pages a read misses come from the system's file cache, which all readers share, while each
        // reader's own cache only copies it; at SQLite's default of 2 MB, dozens of idle readers grew the process by
        // hundreds of megabytes as they filled.
        using (var pragma = connection.CreateCommand())
        {
            // No memory-mapped reads of the file: a mapped page of a failing disk would end the process with SIGBUS.
            pragma.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA mmap_size = 0; PRAGMA cache_size = -256;";
            await pragma.ExecuteNonQueryAsync(ct);
        }
        return new Reader(connection, new StatementCache(), new SqliteStatements(connection));
    }

    private void Return(Reader reader)
    {
        if (Volatile.Read(ref _disposed) || Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            if (!Volatile.Read(ref _disposed)) Interlocked.Decrement(ref _idleCount);
            reader.Dispose();
            return;
        }
        _idle.Add(reader);
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, true);
        while (_idle.TryTake(out var reader)) reader.Dispose();
    }

    private sealed record Reader(SqliteConnection Connection, StatementCache Statements, SqliteStatements Prepared) : IDisposable
    {
        public void Dispose()
        {
            Prepared.Dispose();
            Statements.Dispose();
            Connection.Dispose();
        }
    }
}
