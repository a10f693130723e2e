using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Faults that mean the storage takes no writes for now: a full disk, a read-only file system or database, an I/O
/// error of the disk. Reads go on; writes are refused with an envelope until space or write access returns, and
/// the operator hears of it once a minute (<see cref="StorageAlarm"/>), not once a call.
/// </summary>
internal static class StorageFailure
{
    private const int SqlitePerm = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    public static bool IsUnwritable(Exception fault) => fault switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode is SqlitePerm or SqliteReadOnly or SqliteIoErr or SqliteFull or SqliteCantOpen,
        // disk_full, read_only_sql_transaction (a standby, or a database set read-only), io_error.
        PostgresException pg => pg.SqlState is "53100" or "25006" or "58030",
        // The mail outbox and other files of the data folder: the error number of the failed write.
        IOException io when io.GetType() == typeof(IOException) => io.HResult is NoSpace or ReadOnlyFileSystem or QuotaExceeded,
        UnauthorizedAccessException => true,
        _ => fault.InnerException is { } inner && IsUnwritable(inner),
    };

    /// <summary>A short name of the fault for the log: its type and code, never its message, which may quote request values.</summary>
    public static string Describe(Exception fault) => fault switch
    {
        SqliteException sqlite => $"SQLite error {sqlite.SqliteErrorCode} (extended {sqlite.SqliteExtendedErrorCode})",
        PostgresException pg => $"PostgreSQL {pg.SqlState}",
        IOException io => $"I/O error {io.HResult}",
        _ when fault.InnerException is { } inner => Describe(inner),
        _ => fault.GetType().Name,
    };
}

/// <summary>Logs storage that refuses writes at most once per <see cref="Interval"/>, with how many calls it refused meanwhile.</summary>
internal sealed class StorageAlarm(ILogger<StorageAlarm> log, Configuration.IClock clock)
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private long _lastAt = long.MinValue;
    private long _refusedSince;

    /// <summary>Writes refused since the start, for the metrics.</summary>
    public long Refused => Interlocked.Read(ref _total);

    private long _total;

    public void Report(Exception fault)
    {
        Interlocked.Increment(ref _total);
        long refused;
        lock (_gate)
        {
            _refusedSince++;
            var now = clock.NowMs;
            if (_lastAt != long.MinValue && now - _lastAt < (long)Interval.TotalMilliseconds) return;
            _lastAt = now;
            refused = _refusedSince;
            _refusedSince = 0;
        }
        log.LogError("storage refuses writes ({Fault}): {Refused} write(s) refused with SD009 since the previous such line; reads go on. " +
                     "Free space or restore write access to the data folder or database; writes resume by themselves", StorageFailure.Describe(fault), refused);
    }
}
