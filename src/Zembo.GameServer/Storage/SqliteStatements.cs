using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Prepared statements of one long-lived SQLite connection, run through SQLite's own calls instead of a
/// command object per statement: parameters are bound by position (found once per text), columns are read
/// by position (named once per text), and nothing else is created per run. This is what the single writer
/// runs every statement through, where the driver's per-statement work was a large part of each write.
/// Values are bound exactly as the driver binds them, so what is stored is the same either way. A text of
/// several statements, or a value of a type not bound here, goes through the driver instead
/// (<see cref="TryTake"/> and <see cref="SqliteStatement.CanBind"/>).
/// Used by one caller at a time; dispose it before its connection.
/// </summary>
internal sealed class SqliteStatements(SqliteConnection connection) : IDisposable
{
    private const int MaxStatements = 256;

    private readonly Dictionary<string, SqliteStatement?> _byText = new(StringComparer.Ordinal);

    /// <summary>The prepared statement of <paramref name="sql"/>; false when it must go through the driver.</summary>
    public bool TryTake(string sql, out SqliteStatement statement)
    {
        if (!_byText.TryGetValue(sql, out var found))
        {
            found = _byText.Count < MaxStatements ? SqliteStatement.Prepare(connection.Handle!, sql) : null;
            if (found is not null || _byText.Count < MaxStatements) _byText[sql] = found;
        }
        statement = found!;
        return found is not null;
    }

    public void Dispose()
    {
        foreach (var statement in _byText.Values) statement?.Dispose();
        _byText.Clear();
    }
}

/// <summary>One prepared statement with its parameter positions and column names.</summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly string[] _parameterNames;
    private readonly Dictionary<string, int> _columns;
    private readonly bool _readOnly;

    private SqliteStatement(sqlite3 db, sqlite3_stmt stmt)
    {
        _db = db;
        _stmt = stmt;
        _parameterNames = new string[raw.sqlite3_bind_parameter_count(stmt)];
        for (var i = 0; i < _parameterNames.Length; i++) _parameterNames[i] = raw.sqlite3_bind_parameter_name(stmt, i + 1).utf8_to_string() ?? "";
        var count = raw.sqlite3_column_count(stmt);
        _columns = new Dictionary<string, int>(count, StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < count; i++) _columns.TryAdd(raw.sqlite3_column_name(stmt, i).utf8_to_string() ?? "", i);
        _readOnly = raw.sqlite3_stmt_readonly(stmt) != 0;
        FieldCount = count;
    }

    /// <summary>Null when the text holds more than one statement, or none.</summary>
    public static SqliteStatement? Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt, out var tail);
        if (rc != raw.SQLITE_OK) throw Fault(db, rc);
        if (stmt.IsInvalid || !string.IsNullOrWhiteSpace(tail))
        {
            stmt.Dispose();
            return null;
        }
        return new SqliteStatement(db, stmt);
    }

    public int FieldCount { get; }

    /// <summary>Whether every value is of a type bound here and every parameter of the text gets one.</summary>
    public bool CanBind((string Name, object? Value)[] parameters)
    {
        if (parameters.Length != _parameterNames.Length) return false;
        foreach (var (_, value) in parameters)
        {
            if (value is not (null or DBNull or long or int or short or byte or bool or string or decimal or double or float or byte[])) return false;
        }
        return true;
    }

    /// <summary>Binds the values by name; a name the text does not have is a fault of the caller.</summary>
    public void Bind((string Name, object? Value)[] parameters)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            var (name, value) = parameters[i];
            // Callers pass their parameters in the text's order almost always: try that position first.
            var index = string.Equals(_parameterNames[i], name, StringComparison.Ordinal) ? i + 1 : IndexOf(name);
            var rc = value switch
            {
                null or DBNull => raw.sqlite3_bind_null(_stmt, index),
                long l => raw.sqlite3_bind_int64(_stmt, index, l),
                int n => raw.sqlite3_bind_int64(_stmt, index, n),
                short s => raw.sqlite3_bind_int64(_stmt, index, s),
                byte b => raw.sqlite3_bind_int64(_stmt, index, b),
                bool flag => raw.sqlite3_bind_int64(_stmt, index, flag ? 1 : 0),
                string text => raw.sqlite3_bind_text(_stmt, index, text),
                decimal d => raw.sqlite3_bind_text(_stmt, index, DecimalText(d)),
                double x => raw.sqlite3_bind_double(_stmt, index, x),
                float f => raw.sqlite3_bind_double(_stmt, index, f),
                byte[] bytes => raw.sqlite3_bind_blob(_stmt, index, bytes),
                _ => throw new ArgumentException($"a value of type {value.GetType()} is not bound here", name),
            };
            if (rc != raw.SQLITE_OK) throw Fault(_db, rc);
        }
    }

    /// <summary>
    /// A decimal as the driver stores it (its format "0.0" followed by 27 optional digits): no trailing zeros,
    /// at least one decimal place. Built from the plain form, which is several times faster than that format.
    /// </summary>
    public static string DecimalText(decimal value)
    {
        Span<char> text = stackalloc char[40];
        value.TryFormat(text, out var length, default, CultureInfo.InvariantCulture);
        var point = text[..length].IndexOf('.');
        if (point < 0)
        {
            ".0".CopyTo(text[length..]);
            length += 2;
        }
        else
        {
            while (text[length - 1] == '0' && length - 1 > point + 1) length--;
        }
        return new string(text[..length]);
    }

    private int IndexOf(string name)
    {
        var index = Array.IndexOf(_parameterNames, name) + 1;
        if (index == 0) throw new ArgumentException($"the statement has no parameter {name}", name);
        return index;
    }

    /// <summary>Steps to the next row; false once the statement is done.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw Fault(_db, rc);
    }

    /// <summary>Rows changed by the statement just done, or -1 for a statement that changes nothing.</summary>
    public int Changes => _readOnly ? -1 : raw.sqlite3_changes(_db);

    /// <summary>Ends the run and frees its bindings, so an idle statement holds no snapshot and no values.</summary>
    public void Reset()
    {
        raw.sqlite3_reset(_stmt);
        raw.sqlite3_clear_bindings(_stmt);
    }

    public int Ordinal(string column) =>
        _columns.TryGetValue(column, out var index) ? index : throw new ArgumentOutOfRangeException(nameof(column), column, "the statement has no such column");

    public bool IsNull(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) == raw.SQLITE_NULL;

    /// <summary>The integer of a column stored as one; null for any other storage class.</summary>
    public long? Integer(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(_stmt, ordinal) : null;

    /// <summary>The column's value as the driver gives it: long, double, string, byte[] or DBNull.</summary>
    public object Value(int ordinal) => raw.sqlite3_column_type(_stmt, ordinal) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(_stmt, ordinal),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(_stmt, ordinal),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(_stmt, ordinal).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(_stmt, ordinal).ToArray(),
        _ => DBNull.Value,
    };

    /// <summary>The driver's exception for a failed call, so callers tell faults apart the same way either path.</summary>
    private static SqliteException Fault(sqlite3 db, int rc) =>
        new($"SQLite Error {rc & 0xFF}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc & 0xFF, raw.sqlite3_extended_errcode(db));

    public void Dispose() => _stmt.Dispose();
}
