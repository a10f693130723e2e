using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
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

    /// <summary>
    /// The same statements by the identity of their text. Callers pass the same constant string each time, so
    /// this finds most without hashing and comparing texts of hundreds of characters; a text built afresh
    /// each time is found by its characters instead, and only the first few such strings are kept here.
    /// </summary>
    private readonly Dictionary<string, SqliteStatement?> _byInstance = new(ReferenceEqualityComparer.Instance);

    /// <summary>The prepared statement of <paramref name="sql"/>; false when it must go through the driver.</summary>
    public bool TryTake(string sql, out SqliteStatement statement)
    {
        if (!_byInstance.TryGetValue(sql, out var found))
        {
            // A text that goes through the driver is remembered too (as null), so it is not prepared again.
            if (!_byText.TryGetValue(sql, out found) && _byText.Count < MaxStatements)
                _byText[sql] = found = SqliteStatement.Prepare(connection.Handle!, sql);
            if (_byInstance.Count < MaxStatements * 4) _byInstance[sql] = found;
        }
        statement = found!;
        return found is not null;
    }

    public void Dispose()
    {
        foreach (var statement in _byText.Values) statement?.Dispose();
        _byText.Clear();
        _byInstance.Clear();
    }
}

/// <summary>
/// One prepared statement with its parameter positions and column names. It is prepared and finalised through
/// SQLitePCLRaw, which owns its handle; each run calls the library's entry points directly on that handle
/// (<see cref="Native"/>), which saves the wrapper's handle counting on every call of a run.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly IntPtr _dbHandle;
    private readonly IntPtr _handle;
    private readonly string[] _parameterNames;
    private readonly OwnText[] _texts;
    private readonly string[] _columnNames;
    private readonly bool _readOnly;

    private SqliteStatement(sqlite3 db, sqlite3_stmt stmt)
    {
        _db = db;
        _stmt = stmt;
        _dbHandle = db.DangerousGetHandle();
        _handle = stmt.DangerousGetHandle();
        _parameterNames = new string[raw.sqlite3_bind_parameter_count(stmt)];
        _texts = new OwnText[_parameterNames.Length];
        // Names are interned: callers name parameters and columns with literals, which are, so most comparisons
        // end at the reference.
        for (var i = 0; i < _parameterNames.Length; i++) _parameterNames[i] = string.Intern(raw.sqlite3_bind_parameter_name(stmt, i + 1).utf8_to_string() ?? "");
        var count = raw.sqlite3_column_count(stmt);
        _columnNames = new string[count];
        for (var i = 0; i < count; i++) _columnNames[i] = string.Intern(raw.sqlite3_column_name(stmt, i).utf8_to_string() ?? "");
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
                null or DBNull => Native.sqlite3_bind_null(_handle, index),
                long l => Native.sqlite3_bind_int64(_handle, index, l),
                int n => Native.sqlite3_bind_int64(_handle, index, n),
                short s => Native.sqlite3_bind_int64(_handle, index, s),
                byte b => Native.sqlite3_bind_int64(_handle, index, b),
                bool flag => Native.sqlite3_bind_int64(_handle, index, flag ? 1 : 0),
                string text => BindText(index, text),
                decimal d => BindText(index, DecimalText.Stored(d)),
                double x => Native.sqlite3_bind_double(_handle, index, x),
                float f => Native.sqlite3_bind_double(_handle, index, f),
                byte[] bytes => Native.sqlite3_bind_blob(_handle, index, ref MemoryMarshal.GetArrayDataReference(bytes), bytes.Length, Native.Transient),
                _ => throw new ArgumentException($"a value of type {value.GetType()} is not bound here", name),
            };
            if (rc != raw.SQLITE_OK) throw Fault(_db, rc);
        }
    }

    /// <summary>
    /// Text as UTF-8. Short texts are written to the parameter's own buffer outside the managed heap, which SQLite
    /// reads in place: it holds on to the buffer until the parameter is bound again or the statement is finalised,
    /// and every run binds every parameter (<see cref="CanBind"/>), so a buffer is rewritten only before it is bound
    /// again. A copy by SQLite would cost an allocation and a free on every run. Longer texts are copied by SQLite.
    /// </summary>
    private unsafe int BindText(int index, string text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most <= MaxOwnText)
        {
            ref var owned = ref _texts[index - 1];
            var old = owned;
            if (owned.Capacity < most) owned = new OwnText((byte*)NativeMemory.Alloc((nuint)most), most);
            var length = Encoding.UTF8.GetBytes(text, new Span<byte>(owned.Bytes, owned.Capacity));
            var rc = Native.sqlite3_bind_text(_handle, index, (IntPtr)owned.Bytes, length, IntPtr.Zero);
            // Freed only once SQLite holds the new buffer instead.
            if (old.Bytes != owned.Bytes) NativeMemory.Free(old.Bytes);
            return rc;
        }
        return BindCopiedText(index, text, most);
    }

    /// <summary>The longest text, in bytes, bound from a buffer of the parameter's own.</summary>
    private const int MaxOwnText = 1024;

    /// <summary>A parameter's text buffer outside the managed heap, kept from run to run; SQLite reads it in place.</summary>
    private readonly unsafe struct OwnText(byte* bytes, int capacity)
    {
        public byte* Bytes { get; } = bytes;
        public int Capacity { get; } = capacity;
    }

    /// <summary>Text copied by SQLite before the call returns; it never touches the heap on the way when short.</summary>
    private int BindCopiedText(int index, string text, int most)
    {
        var rented = most > 512 ? ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> buffer = rented ?? stackalloc byte[512];
        var length = Encoding.UTF8.GetBytes(text, buffer);
        try
        {
            return Native.sqlite3_bind_text(_handle, index, ref MemoryMarshal.GetReference(buffer), length, Native.Transient);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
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
        var rc = Native.sqlite3_step(_handle);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw Fault(_db, rc);
    }

    /// <summary>Steps through what is left of the run, so a statement that writes as it returns rows does all its work.</summary>
    public void StepToEnd()
    {
        while (Step())
        {
        }
    }

    /// <summary>Rows changed by the statement just done, or -1 for a statement that changes nothing.</summary>
    public int Changes => _readOnly ? -1 : Native.sqlite3_changes(_dbHandle);

    /// <summary>
    /// Ends the run, so an idle statement holds no snapshot. Its values stay bound until the next run binds
    /// every parameter afresh (<see cref="CanBind"/> lets no run leave one out).
    /// </summary>
    public void Reset() => Native.sqlite3_reset(_handle);

    /// <summary>A column's position by its name, in any case as the driver finds it; callers name columns as the text does.</summary>
    public int Ordinal(string column)
    {
        // The first column of the name, as the driver finds it: by reference, then by its characters, then in any case.
        for (var i = 0; i < _columnNames.Length; i++)
        {
            if (ReferenceEquals(_columnNames[i], column)) return i;
        }
        var index = Array.FindIndex(_columnNames, name => string.Equals(name, column, StringComparison.Ordinal));
        if (index < 0) index = Array.FindIndex(_columnNames, name => string.Equals(name, column, StringComparison.OrdinalIgnoreCase));
        if (index >= 0) return index;
        throw new ArgumentOutOfRangeException(nameof(column), column, "the statement has no such column");
    }

    /// <summary>Whether the statement leaves the database as it is, as SQLite itself judges it.</summary>
    public bool ReadOnly => _readOnly;

    /// <summary>The integer of a column stored as one; null for any other storage class.</summary>
    public long? Integer(int ordinal) => Native.sqlite3_column_type(_handle, ordinal) == raw.SQLITE_INTEGER ? Native.sqlite3_column_int64(_handle, ordinal) : null;

    /// <summary>The column's value as the driver gives it: long, double, string, byte[] or DBNull.</summary>
    public object Value(int ordinal)
    {
        switch (Native.sqlite3_column_type(_handle, ordinal))
        {
            case raw.SQLITE_INTEGER: return Native.sqlite3_column_int64(_handle, ordinal);
            case raw.SQLITE_FLOAT: return Native.sqlite3_column_double(_handle, ordinal);
            case raw.SQLITE_TEXT:
            {
                var text = Native.sqlite3_column_text(_handle, ordinal);
                return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text, Native.sqlite3_column_bytes(_handle, ordinal));
            }
            case raw.SQLITE_BLOB:
            {
                var blob = Native.sqlite3_column_blob(_handle, ordinal);
                var bytes = new byte[Native.sqlite3_column_bytes(_handle, ordinal)];
                if (bytes.Length > 0) Marshal.Copy(blob, bytes, 0, bytes.Length);
                return bytes;
            }
            default: return DBNull.Value;
        }
    }

    /// <summary>The driver's exception for a failed call, so callers tell faults apart the same way either path.</summary>
    private static SqliteException Fault(sqlite3 db, int rc) =>
        new($"SQLite Error {rc & 0xFF}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc & 0xFF, raw.sqlite3_extended_errcode(db));

    /// <summary>Finalises the statement, then frees the text buffers it read from.</summary>
    public unsafe void Dispose()
    {
        _stmt.Dispose();
        for (var i = 0; i < _texts.Length; i++)
        {
            NativeMemory.Free(_texts[i].Bytes);
            _texts[i] = default;
        }
    }

    /// <summary>
    /// The SQLite library's own entry points, in the library SQLitePCLRaw loads (its bundle ships it under
    /// this name). The calls that only read or set a value of the current run skip the GC transition.
    /// </summary>
    private static class Native
    {
        private const string Library = "e_sqlite3";

        /// <summary>SQLite copies the value before the call returns.</summary>
        public static readonly IntPtr Transient = new(-1);

        [DllImport(Library)] public static extern int sqlite3_step(IntPtr stmt);
        [DllImport(Library)] public static extern int sqlite3_reset(IntPtr stmt);
        [DllImport(Library)] public static extern int sqlite3_changes(IntPtr db);
        [DllImport(Library)] public static extern int sqlite3_bind_text(IntPtr stmt, int index, ref byte text, int length, IntPtr destructor);
        /// <summary>With no destructor (SQLITE_STATIC) SQLite keeps the pointer and allocates nothing.</summary>
        [DllImport(Library), SuppressGCTransition] public static extern int sqlite3_bind_text(IntPtr stmt, int index, IntPtr text, int length, IntPtr destructor);
        [DllImport(Library)] public static extern int sqlite3_bind_blob(IntPtr stmt, int index, ref byte blob, int length, IntPtr destructor);
        [DllImport(Library), SuppressGCTransition] public static extern int sqlite3_bind_null(IntPtr stmt, int index);
        [DllImport(Library), SuppressGCTransition] public static extern int sqlite3_bind_int64(IntPtr stmt, int index, long value);
        [DllImport(Library), SuppressGCTransition] public static extern int sqlite3_bind_double(IntPtr stmt, int index, double value);
        [DllImport(Library), SuppressGCTransition] public static extern int sqlite3_column_type(IntPtr stmt, int column);
        [DllImport(Library), SuppressGCTransition] public static extern long sqlite3_column_int64(IntPtr stmt, int column);
        [DllImport(Library), SuppressGCTransition] public static extern double sqlite3_column_double(IntPtr stmt, int column);
        [DllImport(Library), SuppressGCTransition] public static extern IntPtr sqlite3_column_text(IntPtr stmt, int column);
        [DllImport(Library), SuppressGCTransition] public static extern IntPtr sqlite3_column_blob(IntPtr stmt, int column);
        [DllImport(Library), SuppressGCTransition] public static extern int sqlite3_column_bytes(IntPtr stmt, int column);
    }
}
