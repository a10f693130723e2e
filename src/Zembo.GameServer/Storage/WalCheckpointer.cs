using Microsoft.Data.Sqlite;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Copies committed pages from SQLite's write-ahead log back into the database file on a thread and
/// connection of its own, so that the writer's commits only append to the log and never wait for that
/// copy or its syncs. A passive checkpoint runs beside the writer without blocking it; since the writer
/// keeps appending meanwhile, the log could only grow, so the writer itself finishes the last few pages
/// now and then (<see cref="FinishIfDue"/>), after which its next transaction starts the log afresh.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan FinishEvery = TimeSpan.FromSeconds(1);

    private readonly Func<SqliteConnection> _open;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private bool _committed;
    private bool _closed;
    private long _lastFinish = Environment.TickCount64;

    public WalCheckpointer(Func<SqliteConnection> open)
    {
        _open = open;
        _thread = new Thread(Loop) { IsBackground = true, Name = "sqlite-checkpoint" };
        _thread.Start();
    }

    /// <summary>The writer committed: the log has pages to copy at the next turn.</summary>
    public void Committed() => Volatile.Write(ref _committed, true);

    /// <summary>
    /// On the writer's connection between transactions, once a <see cref="FinishEvery"/>: copies what the
    /// background copy has not yet reached, so that the log is wholly copied and the next write restarts it.
    /// While the background copy runs this finds the log busy (at once: a passive checkpoint never waits)
    /// and tries again after the next transaction.
    /// </summary>
    public void FinishIfDue(SqliteConnection writer)
    {
        var now = Environment.TickCount64;
        if (now - _lastFinish < FinishEvery.TotalMilliseconds) return;
        using var command = writer.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        // One row: busy, pages in the log, pages copied.
        if (reader.Read() && reader.GetInt64(0) == 0 && reader.GetInt64(1) == reader.GetInt64(2)) _lastFinish = now;
    }

    private void Loop()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    if (!_closed) Monitor.Wait(_gate, Every);
                    if (_closed) return;
                }
                if (!Volatile.Read(ref _committed)) continue;
                Volatile.Write(ref _committed, false);
                try
                {
                    connection ??= _open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    command.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // A locked or failing copy is tried again at the next turn; the log keeps every commit meanwhile.
                    connection?.Dispose();
                    connection = null;
                    Volatile.Write(ref _committed, true);
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }
}
