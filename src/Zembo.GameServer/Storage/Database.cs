using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zembo.GameServer.Storage;

internal enum SqlDialect { Sqlite, Postgres }

/// <summary>
/// The one way into storage: opens connections and runs units of work in transactions. SQLite (WAL) by
/// default, PostgreSQL when a connection string is configured; the SQL text is the same for both.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _postgres;
    private NpgsqlDataSource? _replica;
    private readonly SqliteWriter? _sqliteWriter;
    private readonly SqliteReaders? _sqliteReaders;

    private Database(SqlDialect dialect, string connectionString)
    {
        Dialect = dialect;
        _connectionString = connectionString;
        if (dialect == SqlDialect.Postgres) _postgres = NpgsqlDataSource.Create(connectionString);
        else
        {
            _sqliteWriter = new SqliteWriter(OpenWriter, OpenCheckpointer);
            _sqliteReaders = new SqliteReaders(connectionString);
        }
    }

    public SqlDialect Dialect { get; }

    /// <summary>What SQLite's writer has done since the start: commits, units of work, time on each step (none on PostgreSQL).</summary>
    public WriterTotals SqliteWriter => _sqliteWriter?.Totals ?? default;

    /// <summary>Units of work waiting for SQLite's writer (0 on PostgreSQL).</summary>
    public int SqliteWriterQueue => _sqliteWriter?.Queued ?? 0;

    /// <param name="heapSharedMemory">
    /// The WAL index in this process's memory (SQLite's unix-excl file system layer) instead of a memory-mapped
    /// "-shm" file: a mapped page whose disk fails or turns read-only kills the process with SIGBUS, a write of
    /// the heap never does. Connections of this process share it; other processes cannot open the database.
    /// </param>
    public static Database ForSqlite(string filePath, bool heapSharedMemory = false)
    {
        SqliteLibrary.Configure();
        var source = heapSharedMemory && !OperatingSystem.IsWindows() ? new Uri(Path.GetFullPath(filePath)).AbsoluteUri + "?vfs=unix-excl" : filePath;
        var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
        var database = new Database(SqlDialect.Sqlite, builder.ToString());
        using var connection = new SqliteConnection(database._connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        // WAL lets readers go on while one writer commits; the mode is stored in the file.
        wal.CommandText = "PRAGMA journal_mode = WAL;";
        wal.ExecuteNonQuery();
        return database;
    }

    /// <param name="readConnectionString">A streaming replica of the same database for reads that may be a moment stale (<see cref="ReadForDisplayAsync{T}"/>).</param>
    public static Database ForPostgres(string connectionString, string schema = "", string readConnectionString = "")
    {
        if (!string.IsNullOrWhiteSpace(schema) && !Migrations.IsPlainName(schema))
            throw new ArgumentException("the PostgreSQL schema must be a plain lower-case name", nameof(schema));
        var database = new Database(SqlDialect.Postgres, NodeConnectionString(connectionString, schema)) { Schema = schema };
        if (!string.IsNullOrWhiteSpace(readConnectionString)) database._replica = NpgsqlDataSource.Create(NodeConnectionString(readConnectionString, schema));
        return database;
    }

    private static string NodeConnectionString(string connectionString, string schema)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!string.IsNullOrWhiteSpace(schema)) builder.SearchPath = schema;
        // Each node sends the same few statements all day: prepared once per connection they skip PostgreSQL's parse and plan.
        if (!Names(connectionString, "MaxAutoPrepare")) builder.MaxAutoPrepare = 64;
        // Nodes change no session state, so a connection back in the pool needs no reset statement, which costs a transaction of its own.
        if (!Names(connectionString, "NoResetOnClose")) builder.NoResetOnClose = true;
        return builder.ToString();
    }

    /// <summary>Whether the operator's connection string sets <paramref name="setting"/> (spelt with or without spaces, in any case).</summary>
    private static bool Names(string connectionString, string setting)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(k => string.Equals(k.Replace(" ", ""), setting, StringComparison.OrdinalIgnoreCase));
    }

    public static Database FromOptions(Configuration.StorageOptions options, Configuration.DataFolder folder) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? ForSqlite(folder.OwnerOnlyFile(options.SqliteFileName), options.SqliteSharedMemory != Configuration.StorageOptions.FileSharedMemory)
            : ForPostgres(options.PostgresConnectionString, options.PostgresSchema, options.ReadConnectionString);

    /// <summary>Schema the tables live in (PostgreSQL only; empty for the default search path).</summary>
    public string Schema { get; private init; } = "";

    public Task MigrateAsync(CancellationToken ct = default) => Migrations.ApplyAsync(this, ct);

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);
        // A reader waits out a busy file through the command time-out of the connection string.
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>
    /// The SQLite writer's own connection: commits without a sync per transaction, a larger page cache, and no
    /// checkpoints of its own (the writer's checkpointer copies the log back on another connection). Under WAL,
    /// synchronous NORMAL loses nothing committed when the process is killed; only a crash of the machine
    /// itself (power, kernel) can lose the last commits, never the file's consistency.
    /// </summary>
    private SqliteConnection OpenWriter() =>
        OpenWith("PRAGMA busy_timeout = 30000; PRAGMA synchronous = NORMAL; PRAGMA cache_size = -65536; PRAGMA mmap_size = 0; " +
                 "PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = 67108864;");

    /// <summary>The checkpointer's connection: under NORMAL it syncs the log before copying and the file after.</summary>
    private SqliteConnection OpenCheckpointer() => OpenWith("PRAGMA busy_timeout = 1000; PRAGMA synchronous = NORMAL; PRAGMA mmap_size = 0;");

    private SqliteConnection OpenWith(string pragmas)
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = pragmas;
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits when it returns; any exception rolls back.
    /// On SQLite every unit of work goes through the one shared writer, which commits the units waiting
    /// together (each behind a savepoint of its own). When two transactions race to insert the same unique
    /// row (two first logins with one new mnemonic on PostgreSQL), the loser runs again from the start and
    /// then finds the winner's row.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<Tx, Task<T>> work, CancellationToken ct = default)
    {
        if (_sqliteWriter is not null) return await _sqliteWriter.RunAsync(work, ct);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(ct);
                await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
                var tx = new Tx(connection, transaction, Dialect, ct, check: PendingCheck.Current);
                var result = await work(tx);
                await tx.FlushAsync();
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (DbException fault) when (attempt < MaxAttempts && IsRetryable(fault))
            {
            }
        }
    }

    private const int MaxAttempts = 3;

    private static bool IsRetryable(DbException fault) => fault switch
    {
        PostgresException pg => pg.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure,
        _ => false,
    };

    /// <summary>Runs read-only work on its own connection, outside a transaction.</summary>
    public async Task<T> ReadAsync<T>(Func<Tx, Task<T>> work, CancellationToken ct = default)
    {
        if (_sqliteReaders is not null) return await _sqliteReaders.ReadAsync(work, ct);
        await using var connection = await OpenAsync(ct);
        return await work(new Tx(connection, null, Dialect, ct, check: PendingCheck.Current));
    }

    /// <summary>
    /// Read-only work whose answer may be a moment stale (what a screen shows: balances, records, lists), on the read
    /// replica when one is configured, else as <see cref="ReadAsync{T}"/>. Nothing that decides money or access reads
    /// here: the call's token lookup goes to the primary, beside the replica's read, and must pass before the answer counts.
    /// </summary>
    public async Task<T> ReadForDisplayAsync<T>(Func<Tx, Task<T>> work, CancellationToken ct = default)
    {
        if (_replica is null) return await ReadAsync(work, ct);
        var settle = PendingCheck.Current is { } check ? SettleAsync(check, ct) : Task.CompletedTask;
        try
        {
            await using var connection = await _replica.OpenConnectionAsync(ct);
            return await work(new Tx(connection, null, Dialect, ct));
        }
        finally
        {
            await settle;
        }
    }

    /// <summary>Runs <paramref name="check"/> on its own when no statement of the call has carried it; throws when it fails.</summary>
    public async Task SettleAsync(PendingCheck check, CancellationToken ct)
    {
        if (!check.Settled)
        {
            await using var connection = await OpenAsync(ct);
            var found = await new Tx(connection, null, Dialect, ct).LongAsync(check.Sql, check.Parameters) is not null;
            check.Settle(found);
        }
        check.ThrowIfFailed();
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
        if (_replica is not null) await _replica.DisposeAsync();
        if (_sqliteWriter is not null)
        {
            await _sqliteWriter.DisposeAsync();
            _sqliteReaders?.Dispose();
            SqliteConnection.ClearAllPools();
        }
    }
}
