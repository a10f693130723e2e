using System.Data.Common;

namespace Zembo.GameServer.Storage;

/// <summary>A connection with its transaction (if any); every statement goes through here with parameters only.</summary>
internal sealed class Tx(DbConnection connection, DbTransaction? transaction, SqlDialect dialect, CancellationToken ct)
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

    public async Task<int> ExecAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Create(sql, parameters);
        return await command.ExecuteNonQueryAsync(Cancellation);
    }

    public async Task<long?> LongAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Create(sql, parameters);
        var value = await command.ExecuteScalarAsync(Cancellation);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<string?> TextAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Create(sql, parameters);
        var value = await command.ExecuteScalarAsync(Cancellation);
        return value is null or DBNull ? null : (string)value;
    }

    public async Task<List<T>> ListAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters)
    {
        await using var command = Create(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(Cancellation);
        var rows = new List<T>();
        var row = new Row(reader);
        while (await reader.ReadAsync(Cancellation)) rows.Add(map(row));
        return rows;
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<Row, T> map, params (string Name, object? Value)[] parameters) where T : class
    {
        var rows = await ListAsync(sql, map, parameters);
        return rows.Count == 0 ? null : rows[0];
    }

    private DbCommand Create(string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
