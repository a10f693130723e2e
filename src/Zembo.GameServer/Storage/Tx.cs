using System.Data.Common;

namespace Zembo.GameServer.Storage;

/// <summary>
/// A connection with its transaction (if any); every statement goes through here with parameters only. With
/// <paramref name="statements"/> (a long-lived connection's own) each SQL text is prepared once and reused.
/// </summary>
internal sealed class Tx(DbConnection connection, DbTransaction? transaction, SqlDialect dialect, CancellationToken ct, StatementCache? statements = null)
{
    public SqlDialect Dialect { get; } = dialect;

    /// <summary>Row-lock suffix for a SELECT inside a transaction; SQLite already holds the whole file's write lock.</summary>
    public string ForUpdate => Dialect == SqlDialect.Postgres ? " FOR UPDATE" : "";

    /// <summary>Serialises every change to one player's state behind a lock on their user row.</summary>
    public async Task LockUserAsync(long userId)
    {
        if (Dialect == SqlDialect.Postgres)
            await ExecAsync("SELECT id FROM users WHERE id = @u FOR UPDATE", ("@u", userId));
    }
    public CancellationToken Cancellation { get; } = ct;

    /// <summary>
    /// Whether a statement other than a plain SELECT has been started: until then the unit of work has changed
    /// nothing, so its failure needs no rollback.
    /// </summary>
    public bool MayHaveWritten { get; private set; }

    public async Task<int> ExecAsync(string sql, params (string Name, object? Value)[] parameters)
    {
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

    private async Task<object?> ScalarAsync(string sql, (string Name, object? Value)[] parameters)
    {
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

    public async Task<List<T>> ListAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters)
    {
        var command = Create(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(Cancellation);
            var rows = new List<T>();
            var row = new Row(reader);
            while (await reader.ReadAsync(Cancellation)) rows.Add(map(row));
            return rows;
        }
        finally
        {
            await DoneAsync(command);
        }
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters) where T : class
    {
        var rows = await ListAsync(sql, map, parameters);
        return rows.Count == 0 ? null : rows[0];
    }

    private DbCommand Create(string sql, (string Name, object? Value)[] parameters)
    {
        if (!MayHaveWritten && !sql.AsSpan().TrimStart().StartsWith("SELECT ", StringComparison.OrdinalIgnoreCase)) MayHaveWritten = true;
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
