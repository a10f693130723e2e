using System.Data.Common;

namespace Zembo.GameServer.Storage;

/// <summary>Typed reads of the current row by column name.</summary>
internal sealed class Row(DbDataReader reader)
{
    /// <summary>All columns as one line of text, for comparing stored state.</summary>
    public string Line() => string.Join(",", Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)));

    public long Long(string column) => Convert.ToInt64(reader[column], System.Globalization.CultureInfo.InvariantCulture);
    public long? LongOrNull(string column) => reader[column] is var value and not DBNull ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : null;
    public string Text(string column) => TextOrNull(column) ?? "";
    public string? TextOrNull(string column) => reader[column] is var value and not DBNull ? (string)value : null;

    /// <summary>Exact amount: NUMERIC on PostgreSQL, decimal text on SQLite.</summary>
    public decimal Decimal(string column) => reader[column] switch
    {
        decimal d => d,
        string s => decimal.Parse(s, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture),
        DBNull => 0m,
        var other => Convert.ToDecimal(other, System.Globalization.CultureInfo.InvariantCulture),
    };
}
