using System.Data.Common;
using System.Globalization;

namespace Zembo.GameServer.Storage;

/// <summary>Typed reads of the current row by column name, from a driver's reader or a prepared SQLite statement.</summary>
internal sealed class Row
{
    private readonly DbDataReader? _reader;
    private readonly SqliteStatement? _statement;

    public Row(DbDataReader reader) => _reader = reader;

    public Row(SqliteStatement statement) => _statement = statement;

    private int FieldCount => _reader?.FieldCount ?? _statement!.FieldCount;

    private object Value(string column) => _reader is not null ? _reader[column] : _statement!.Value(_statement.Ordinal(column));

    /// <summary>All columns as one line of text, for comparing stored state.</summary>
    public string Line() => string.Join(",", Enumerable.Range(0, FieldCount).Select(i =>
        Convert.ToString(_reader is not null ? _reader.GetValue(i) : _statement!.Value(i), CultureInfo.InvariantCulture)));

    public long Long(string column) => Integer(column) ?? Convert.ToInt64(Value(column), CultureInfo.InvariantCulture);

    public long? LongOrNull(string column)
    {
        if (Integer(column) is { } integer) return integer;
        return Value(column) is var value and not DBNull ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : null;
    }

    public string Text(string column) => TextOrNull(column) ?? "";
    public string? TextOrNull(string column) => Value(column) is var value and not DBNull ? (string)value : null;

    /// <summary>An exact amount, or null where the column is NULL (a row an outer join did not find).</summary>
    public decimal? DecimalOrNull(string column) => Value(column) is var value and not DBNull ? ToDecimal(value) : null;

    /// <summary>Exact amount: NUMERIC on PostgreSQL, decimal text on SQLite.</summary>
    public decimal Decimal(string column) => ToDecimal(Value(column));

    private static decimal ToDecimal(object value) => value switch
    {
        decimal d => d,
        string s => decimal.Parse(s, NumberStyles.Number, CultureInfo.InvariantCulture),
        DBNull => 0m,
        var other => Convert.ToDecimal(other, CultureInfo.InvariantCulture),
    };

    /// <summary>A statement's integer column read without boxing; null where the value is stored otherwise.</summary>
    private long? Integer(string column) => _statement?.Integer(_statement.Ordinal(column));
}
