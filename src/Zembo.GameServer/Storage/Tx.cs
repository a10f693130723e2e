using System.Data.Common;
using Npgsql;

namespace Zembo.GameServer.Storage;

/// <summary>
/// A connection with its transaction (if any); every statement goes through here with parameters only. With
/// <paramref name="statements"/> (a long-lived connection's own) each SQL text is prepared once and reused;
/// with <paramref name="prepared"/> (SQLite's writer) statements run on SQLite's own calls, see <see cref="SqliteStatements"/>.
/// A <paramref name="check"/> the call still owes goes ahead of the first statement, in one batch with it (PostgreSQL).
/// </summary>
internal sealed class Tx(DbConnection connection, DbTransaction? transaction, SqlDialect dialect, CancellationToken ct,
    StatementCache? statements = null, SqliteStatements? prepared = null, PendingCheck? check = null)
{
    public SqlDialect Dialect { get; } = dialect;

    /// <summary>Row-lock suffix for a SELECT inside a transaction; SQLite already holds the whole file's write lock.</summary>
    public string ForUpdate => Dialect == SqlDialect.Postgres ? " FOR UPDATE" : "";

    private long? _lockedUser;

    /// <summary>
    /// Serialises every change to one player's state behind a lock on their user row, held when this returns; a lock this
    /// transaction holds is not taken again.
    /// </summary>
    public async Task LockUserAsync(long userId)
    {
        if (Dialect != SqlDialect.Postgres || _lockedUser == userId || _lockUser == userId) return;
        await ExecAsync(LockUserSql, ("@u", userId));
        _lockedUser = userId;
    }

    /// <summary>
    /// The same lock, sent on PostgreSQL ahead of the unit's next statement in one batch with it, which starts once the
    /// lock is held and so, under READ COMMITTED, reads what the lock's previous holder committed. Until that statement
    /// has answered the lock may not be held yet: the caller reads the clock only after it.
    /// </summary>
    public void LockUserWithNextStatement(long userId)
    {
        if (Dialect != SqlDialect.Postgres || _lockedUser == userId) return;
        if (_lockUser is not null) throw new InvalidOperationException("one user lock at a time rides with the next statement");
        _lockUser = userId;
    }

    /// <summary>
    /// A change that returns no rows and whose count of rows the caller does not need: on PostgreSQL it goes out ahead of the unit's next statement,
    /// in one batch with it, or before the commit, so a unit of several writes costs fewer round trips; a failure of it
    /// shows there and fails the unit all the same. SQLite runs it at once (no round trip to save).
    /// </summary>
    public Task ExecQueuedAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        if (connection is not NpgsqlConnection) return ExecAsync(sql, parameters);
        NoteWrite(sql);
        _queued.Add((sql, parameters));
        return Task.CompletedTask;
    }

    private readonly List<(string Sql, (string Name, object? Value)[] Parameters)> _queued = [];

    /// <summary>Sends what is still queued, with the owed check ahead of it; the unit of work's commit waits for this.</summary>
    public async Task FlushAsync()
    {
        if (_queued.Count == 0) return;
        var (sql, parameters) = _queued[^1];
        _queued.RemoveAt(_queued.Count - 1);
        await ExecByDriverAsync(sql, parameters);
    }

    private const string LockUserSql = "SELECT id FROM users WHERE id = @u FOR UPDATE";

    /// <summary>A user row lock taken but not yet sent: it rides with the next statement.</summary>
    private long? _lockUser;
    public CancellationToken Cancellation { get; } = ct;

    /// <summary>
    /// Whether a statement other than a plain SELECT has been started: until then the unit of work has changed
    /// nothing, so its failure needs no rollback.
    /// </summary>
    public bool MayHaveWritten { get; private set; }

    public Task<int> ExecAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        return RunPrepared(sql, parameters, static (statement, _) =>
        {
            statement.StepToEnd();
            return statement.Changes;
        }, 0) ?? ExecByDriverAsync(sql, parameters);
    }

    private async Task<int> ExecByDriverAsync(string sql, (string Name, object? Value)[] parameters)
    {
        if (OwesCheck)
            return await WithCheckAsync(sql, parameters, async (reader, batch) =>
            {
                // Reading to the batch's end gives the statement's count of rows.
                while (await reader.NextResultAsync(Cancellation)) { }
                return batch.BatchCommands[^1].RecordsAffected;
            });
        var command = Create(sql, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync(Cancellation);
        }
        finally
        {
            await DoneAsync(command);
        }
    }

    public async Task<long?> LongAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var value = await ScalarAsync(sql, parameters);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<string?> TextAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var value = await ScalarAsync(sql, parameters);
        return value is null or DBNull ? null : (string)value;
    }

    private Task<object?> ScalarAsync(string sql, (string Name, object? Value)[] parameters)
    {
        return RunPrepared(sql, parameters, static (statement, _) =>
        {
            object? value = statement.Step() && statement.FieldCount > 0 ? statement.Value(0) : null;
            statement.StepToEnd();
            return value;
        }, 0) ?? ScalarByDriverAsync(sql, parameters);
    }

    private async Task<object?> ScalarByDriverAsync(string sql, (string Name, object? Value)[] parameters)
    {
        if (OwesCheck)
            return await WithCheckAsync(sql, parameters, async (reader, _) => await reader.ReadAsync(Cancellation) && reader.FieldCount > 0 ? reader.GetValue(0) : null);
        var command = Create(sql, parameters);
        try
        {
            return await command.ExecuteScalarAsync(Cancellation);
        }
        finally
        {
            await DoneAsync(command);
        }
    }

    public Task<List<T>> ListAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters)
    {
        return RunPrepared(sql, parameters, static (statement, map) =>
        {
            var rows = new List<T>();
            var row = new Row(statement);
            while (statement.Step()) rows.Add(map(row));
            return rows;
        }, map) ?? ListByDriverAsync(sql, map, parameters);
    }

    private async Task<List<T>> ListByDriverAsync<T>(string sql, Func<Row, T> map, (string Name, object? Value)[] parameters)
    {
        if (OwesCheck) return await WithCheckAsync(sql, parameters, (reader, _) => ReadAllAsync(reader, map));
        var command = Create(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(Cancellation);
            return await ReadAllAsync(reader, map);
        }
        finally
        {
            await DoneAsync(command);
        }
    }

    private async Task<List<T>> ReadAllAsync<T>(DbDataReader reader, Func<Row, T> map)
    {
        var rows = new List<T>();
        var row = new Row(reader);
        while (await reader.ReadAsync(Cancellation)) rows.Add(map(row));
        return rows;
    }

    private bool OwesCheck => (check is { Settled: false } || _lockUser is not null || _queued.Count > 0) && connection is NpgsqlConnection;

    /// <summary>
    /// The owed check, a pending user lock, the queued changes and <paramref name="sql"/> in one batch: one round trip, and outside a
    /// transaction one implicit transaction for all. The check's answer is taken before the statement's result is read.
    /// </summary>
    private async Task<T> WithCheckAsync<T>(string sql, (string Name, object? Value)[] parameters, Func<DbDataReader, NpgsqlBatch, Task<T>> read)
    {
        NoteWrite(sql);
        await using var batch = new NpgsqlBatch((NpgsqlConnection)connection, (NpgsqlTransaction?)transaction);
        var owed = check is { Settled: false } ? check : null;
        if (owed is not null) batch.BatchCommands.Add(BatchCommand(owed.Sql, owed.Parameters));
        var locked = _lockUser is not null;
        if (_lockUser is { } user) batch.BatchCommands.Add(BatchCommand(LockUserSql, [("@u", user)]));
        _lockedUser = _lockUser ?? _lockedUser;
        _lockUser = null;
        foreach (var (queuedSql, queuedParameters) in _queued) batch.BatchCommands.Add(BatchCommand(queuedSql, queuedParameters));
        _queued.Clear();
        batch.BatchCommands.Add(BatchCommand(sql, parameters));
        await using var reader = await batch.ExecuteReaderAsync(Cancellation);
        if (owed is not null)
        {
            owed.Settle(await reader.ReadAsync(Cancellation));
            await reader.NextResultAsync(Cancellation);
        }
        // The reader stops only at statements that return rows: the lock's, then the statement's own (queued changes return none).
        if (locked) await reader.NextResultAsync(Cancellation);
        return await read(reader, batch);
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
        return command;
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters) where T : class
    {
        var (found, value) = await FirstRowAsync(sql, map, parameters);
        return found ? value : null;
    }

    /// <summary>The first row's value, or null when there is no row.</summary>
    public async Task<T?> FirstValueAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters) where T : struct
    {
        var (found, value) = await FirstRowAsync(sql, map, parameters);
        return found ? value : null;
    }

    /// <summary>Whether there is a row, and the first one's value; a prepared statement builds no list for it.</summary>
    private Task<(bool Found, T Value)> FirstRowAsync<T>(string sql, Func<Row, T> map, (string Name, object? Value)[] parameters)
    {
        return RunPrepared(sql, parameters, static (statement, map) =>
        {
            var first = statement.Step() ? (true, map(new Row(statement))) : (false, default(T)!);
            statement.StepToEnd();
            return first;
        }, map) ?? FirstRowByDriverAsync(sql, map, parameters);
    }

    private async Task<(bool Found, T Value)> FirstRowByDriverAsync<T>(string sql, Func<Row, T> map, (string Name, object? Value)[] parameters)
    {
        var rows = await ListByDriverAsync(sql, map, parameters);
        return rows.Count == 0 ? (false, default(T)!) : (true, rows[0]);
    }

    /// <summary>
    /// Runs <paramref name="sql"/> on its prepared statement, which completes before this returns; null when
    /// there is none or it does not take these values, and the driver runs it instead.
    /// </summary>
    private Task<TResult>? RunPrepared<TResult, TState>(string sql, (string Name, object? Value)[] parameters,
        Func<SqliteStatement, TState, TResult> run, TState state)
    {
        if (prepared is null || !prepared.TryTake(sql, out var statement) || !statement.CanBind(parameters)) return null;
        if (!statement.ReadOnly) MayHaveWritten = true;
        try
        {
            Cancellation.ThrowIfCancellationRequested();
            statement.Bind(parameters);
            return Task.FromResult(run(statement, state));
        }
        catch (Exception fault)
        {
            return Task.FromException<TResult>(fault);
        }
        finally
        {
            statement.Reset();
        }
    }

    private void NoteWrite(string sql)
    {
        if (!MayHaveWritten && !sql.AsSpan().TrimStart().StartsWith("SELECT ", StringComparison.OrdinalIgnoreCase)) MayHaveWritten = true;
    }

    private DbCommand Create(string sql, (string Name, object? Value)[] parameters)
    {
        NoteWrite(sql);
        var command = statements?.Take(connection, sql) ?? connection.CreateCommand();
        command.Transaction = transaction;
        // Setting the same text again would drop the prepared statement.
        if (command.CommandText != sql) command.CommandText = sql;
        var list = command.Parameters;
        if (SameNames(list, parameters))
        {
            // A reused command keeps its parameters: only the values change.
            for (var i = 0; i < parameters.Length; i++) list[i].Value = parameters[i].Value ?? DBNull.Value;
            return command;
        }
        list.Clear();
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            list.Add(parameter);
        }
        return command;
    }

    private static bool SameNames(DbParameterCollection list, (string Name, object? Value)[] parameters)
    {
        if (list.Count != parameters.Length || list.Count == 0) return false;
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!string.Equals(list[i].ParameterName, parameters[i].Name, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>A command of the cache goes back to it; any other is disposed.</summary>
    private ValueTask DoneAsync(DbCommand command) => statements is not null && statements.Return(command) ? ValueTask.CompletedTask : command.DisposeAsync();
}
