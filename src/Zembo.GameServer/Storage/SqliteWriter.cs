using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Zembo.GameServer.Storage;

/// <summary>
/// SQLite's single writer, shared: units of work queue up and run one after another on one connection,
/// on a thread of its own, as many as are waiting (up to <see cref="MaxBatch"/>) in one transaction. A unit
/// that throws fails alone and leaves nothing behind (see <see cref="RunBatch"/>); the others commit together,
/// and each caller hears of its result only once that commit is done, so a reply never reports a change that
/// a crash could still lose. One commit for many units is what lets writes keep up
/// under load; the thread of its own keeps the writer from waiting behind request work in the thread pool.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    public const int MaxBatch = 256;

    private readonly Queue<IUnit> _queue = new();
    private readonly Func<SqliteConnection> _open;
    private readonly WalCheckpointer _checkpointer;
    private readonly Thread _thread;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _closed;

    /// <param name="open">Opens the writer's connection; it must not checkpoint by itself (wal_autocheckpoint 0).</param>
    /// <param name="openCheckpointer">Opens the connection the log is copied back on.</param>
    public SqliteWriter(Func<SqliteConnection> open, Func<SqliteConnection> openCheckpointer)
    {
        _open = open;
        _checkpointer = new WalCheckpointer(openCheckpointer);
        _thread = new Thread(Loop) { IsBackground = true, Name = "sqlite-writer" };
        _thread.Start();
    }

    // Written by the writer's thread only, read by any.
    private long _commits;
    private long _committedUnits;
    private long _beginTicks;
    private long _runTicks;
    private long _commitTicks;
    private long _answerTicks;

    /// <summary>Transactions committed, the units they held and the writer's time on each step, since the start.</summary>
    public WriterTotals Totals => new(Volatile.Read(ref _commits), Volatile.Read(ref _committedUnits), Volatile.Read(ref _beginTicks),
        Volatile.Read(ref _runTicks), Volatile.Read(ref _commitTicks), Volatile.Read(ref _answerTicks));

    /// <summary>Units waiting for the writer now, not counting the batch it runs.</summary>
    public int Queued
    {
        get { lock (_queue) return _queue.Count; }
    }

    public Task<T> RunAsync<T>(Func<Tx, Task<T>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var unit = new Unit<T>(work, ct);
        lock (_queue)
        {
            if (_closed) throw new ObjectDisposedException(nameof(SqliteWriter));
            _queue.Enqueue(unit);
            if (_queue.Count == 1) Monitor.Pulse(_queue);
        }
        return unit.Result;
    }

    /// <summary>Waits for work and takes what is waiting, up to <see cref="MaxBatch"/>; false once closed and drained.</summary>
    private bool Take(List<IUnit> batch)
    {
        lock (_queue)
        {
            while (_queue.Count == 0)
            {
                if (_closed) return false;
                Monitor.Wait(_queue);
            }
            while (batch.Count < MaxBatch && _queue.TryDequeue(out var unit)) batch.Add(unit);
            return true;
        }
    }

    private void Loop()
    {
        SqliteConnection? connection = null;
        Statements? statements = null;
        var batch = new List<IUnit>(MaxBatch);
        var ran = new List<IUnit>(MaxBatch);
        try
        {
            while (true)
            {
                batch.Clear();
                if (!Take(batch)) break;
                batch.RemoveAll(unit =>
                {
                    if (!unit.Cancellation.IsCancellationRequested) return false;
                    unit.Fail(new OperationCanceledException(unit.Cancellation));
                    return true;
                });
                if (batch.Count == 0) continue;
                try
                {
                    if (connection is null)
                    {
                        connection = _open();
                        statements = new Statements(connection);
                    }
                    var steps = new BatchSteps();
                    RunBatch(connection, statements!, batch, ran, ref steps);
                    Volatile.Write(ref _commits, _commits + 1);
                    Volatile.Write(ref _committedUnits, _committedUnits + ran.Count);
                    Volatile.Write(ref _beginTicks, _beginTicks + steps.Begin);
                    Volatile.Write(ref _runTicks, _runTicks + steps.Run);
                    Volatile.Write(ref _commitTicks, _commitTicks + steps.Commit);
                    Volatile.Write(ref _answerTicks, _answerTicks + steps.Answer);
                    _checkpointer.Committed();
                }
                catch (Exception fault)
                {
                    // The transaction did not commit: every unit not yet answered fails, and the connection is opened afresh.
                    foreach (var unit in batch) unit.Fail(fault);
                    statements?.Dispose();
                    statements = null;
                    connection?.Dispose();
                    connection = null;
                    continue;
                }
                try
                {
                    _checkpointer.FinishIfDue(connection);
                }
                catch (SqliteException)
                {
                    // Copying the log back can wait for a later turn; every commit is in the log meanwhile.
                }
            }
        }
        finally
        {
            statements?.Dispose();
            connection?.Dispose();
            _checkpointer.Dispose();
            _stopped.TrySetResult();
        }
    }

    /// <summary>
    /// Runs the batch in one transaction without savepoints: a unit that fails before it writes anything fails
    /// alone at no cost. Only when a unit fails after it may have written does the transaction roll back; the
    /// others then run again, each behind a savepoint of its own (<see cref="RunEachInSavepoint"/>). Units run
    /// again safely: none has been answered, and what each did is undone with the transaction.
    /// </summary>
    private static void RunBatch(SqliteConnection connection, Statements statements, List<IUnit> batch, List<IUnit> ran, ref BatchSteps steps)
    {
        ran.Clear();
        var failedAt = -1;
        var at = Stopwatch.GetTimestamp();
        using (var transaction = connection.BeginTransaction(deferred: false))
        {
            steps.Begin = Lap(ref at);
            statements.Bind(transaction);
            for (var i = 0; i < batch.Count && failedAt < 0; i++)
            {
                var unit = batch[i];
                var tx = new Tx(connection, transaction, SqlDialect.Sqlite, unit.Cancellation, statements.Cache, statements.Prepared);
                try
                {
                    Run(unit, tx);
                    ran.Add(unit);
                }
                catch (Exception fault)
                {
                    unit.Fail(fault);
                    if (tx.MayHaveWritten) failedAt = i;
                }
            }
            if (failedAt < 0)
            {
                steps.Run = Lap(ref at);
                transaction.Commit();
                steps.Commit = Lap(ref at);
                Answer(ran);
                steps.Answer = Lap(ref at);
                return;
            }
            transaction.Rollback();
        }
        var again = new List<IUnit>(ran);
        again.AddRange(batch.Skip(failedAt + 1));
        RunEachInSavepoint(connection, statements, again, ran);
        // A batch run twice counts as run: its commit and answer are not told apart from the units' time.
        steps.Run = Lap(ref at);
    }

    /// <summary>Ticks since <paramref name="at"/>, which moves on to now.</summary>
    private static long Lap(ref long at)
    {
        var now = Stopwatch.GetTimestamp();
        var lap = now - at;
        at = now;
        return lap;
    }

    /// <summary>The writer's time on one batch's steps, in <see cref="Stopwatch"/> ticks.</summary>
    private struct BatchSteps
    {
        public long Begin;
        public long Run;
        public long Commit;
        public long Answer;
    }

    private static void RunEachInSavepoint(SqliteConnection connection, Statements statements, List<IUnit> batch, List<IUnit> ran)
    {
        ran.Clear();
        using var transaction = connection.BeginTransaction(deferred: false);
        statements.Bind(transaction);
        foreach (var unit in batch)
        {
            statements.Savepoint.ExecuteNonQuery();
            try
            {
                Run(unit, new Tx(connection, transaction, SqlDialect.Sqlite, unit.Cancellation, statements.Cache, statements.Prepared));
                statements.Release.ExecuteNonQuery();
                ran.Add(unit);
            }
            catch (Exception fault)
            {
                // Should SQLite have ended the whole transaction (an I/O error, a full disk), this throws and the batch fails.
                statements.Rollback.ExecuteNonQuery();
                statements.Release.ExecuteNonQuery();
                unit.Fail(fault);
            }
        }
        transaction.Commit();
        Answer(ran);
    }

    /// <summary>
    /// Hands the answers of a committed batch to the thread pool in a few pieces. Each piece's callers go on
    /// one after another on the thread that takes the piece: every caller going on on a thread of its own
    /// would wake a thread per answer, and that waking was a large part of what the writer and the pool did.
    /// </summary>
    /// <remarks>
    /// The writer hands over all pieces at once and wakes one thread; that thread hands the other pieces on
    /// before it answers its own, so the waking of the rest is not done on the writer's time.
    /// </remarks>
    private static void Answer(List<IUnit> ran)
    {
        if (ran.Count == 0) return;
        var count = Math.Clamp(ran.Count / AnswersPerPiece, 1, AnswerThreads);
        var size = (ran.Count + count - 1) / count;
        var pieces = new List<IUnit>[(ran.Count + size - 1) / size];
        for (var i = 0; i < pieces.Length; i++) pieces[i] = ran.GetRange(i * size, Math.Min(size, ran.Count - i * size));
        ThreadPool.UnsafeQueueUserWorkItem(static pieces =>
        {
            for (var i = 1; i < pieces.Length; i++) ThreadPool.UnsafeQueueUserWorkItem(static units => CompleteAll(units), pieces[i], preferLocal: false);
            CompleteAll(pieces[0]);
        }, pieces, preferLocal: false);
    }

    private static void CompleteAll(List<IUnit> units)
    {
        foreach (var unit in units) unit.Complete();
    }

    private const int AnswersPerPiece = 3;
    private static readonly int AnswerThreads = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>The units' statements complete at once on SQLite, so this rarely waits; a unit that does wait holds the writer meanwhile.</summary>
    private static void Run(IUnit unit, Tx tx) => unit.RunAsync(tx).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        lock (_queue)
        {
            _closed = true;
            Monitor.PulseAll(_queue);
        }
        await _stopped.Task;
    }

    /// <summary>The writer connection's prepared statements: the savepoint statements and the units' own.</summary>
    private sealed class Statements(SqliteConnection connection) : IDisposable
    {
        public SqliteStatements Prepared { get; } = new(connection);
        public StatementCache Cache { get; } = new();
        public DbCommand Savepoint { get; } = Command(connection, "SAVEPOINT unit");
        public DbCommand Release { get; } = Command(connection, "RELEASE unit");
        public DbCommand Rollback { get; } = Command(connection, "ROLLBACK TO unit");

        private static DbCommand Command(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }

        public void Bind(SqliteTransaction transaction) => Savepoint.Transaction = Release.Transaction = Rollback.Transaction = transaction;

        public void Dispose()
        {
            Prepared.Dispose();
            Cache.Dispose();
            Savepoint.Dispose();
            Release.Dispose();
            Rollback.Dispose();
        }
    }

    private interface IUnit
    {
        CancellationToken Cancellation { get; }
        Task RunAsync(Tx tx);
        void Complete();
        void Fail(Exception fault);
    }

    private sealed class Unit<T>(Func<Tx, Task<T>> work, CancellationToken ct) : IUnit
    {
        // Callers go on on the thread that answers them (see Answer), never on the writer's: a failure, which
        // the writer itself finds, is answered from the thread pool.
        private readonly TaskCompletionSource<T> _done = new();
        private T? _value;

        public Task<T> Result => _done.Task;
        public CancellationToken Cancellation { get; } = ct;

        public async Task RunAsync(Tx tx) => _value = await work(tx);

        public void Complete() => _done.TrySetResult(_value!);

        public void Fail(Exception fault) => ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (unit, fault) = state;
            if (fault is OperationCanceledException && unit.Cancellation.IsCancellationRequested) unit._done.TrySetCanceled(unit.Cancellation);
            else unit._done.TrySetException(fault);
        }, (this, fault), preferLocal: false);
    }
}
