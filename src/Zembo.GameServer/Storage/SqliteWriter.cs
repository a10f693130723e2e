using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zembo.GameServer.Storage;

/// <summary>
/// SQLite's single writer, shared: units of work queue up and run one after another on one connection,
/// as many as are waiting (up to <see cref="MaxBatch"/>) in one transaction, each inside a savepoint of
/// its own. A unit that throws rolls back to its savepoint and fails alone; the others commit together,
/// and each caller hears of its result only once that commit is done, so a reply never reports a change
/// that a crash could still lose. One commit for many units is what lets writes keep up under load.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    public const int MaxBatch = 64;

    private readonly Channel<IUnit> _queue = Channel.CreateUnbounded<IUnit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<SqliteConnection>> _open;
    private readonly Task _loop;

    public SqliteWriter(Func<CancellationToken, Task<SqliteConnection>> open)
    {
        _open = open;
        _loop = Task.Run(LoopAsync);
    }

    public Task<T> RunAsync<T>(Func<Tx, Task<T>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var unit = new Unit<T>(work, ct);
        if (!_queue.Writer.TryWrite(unit)) throw new ObjectDisposedException(nameof(SqliteWriter));
        return unit.Result;
    }

    private async Task LoopAsync()
    {
        SqliteConnection? connection = null;
        StatementCache? statements = null;
        var batch = new List<IUnit>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var unit))
                {
                    if (unit.Cancellation.IsCancellationRequested) unit.Fail(new OperationCanceledException(unit.Cancellation));
                    else batch.Add(unit);
                }
                if (batch.Count == 0) continue;
                try
                {
                    if (connection is null)
                    {
                        connection = await _open(CancellationToken.None);
                        statements = new StatementCache();
                    }
                    await RunBatchAsync(connection, statements!, batch);
                }
                catch (Exception fault)
                {
                    // The transaction did not commit: every unit not yet answered fails, and the connection is opened afresh.
                    foreach (var unit in batch) unit.Fail(fault);
                    statements?.Dispose();
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
            }
        }
        finally
        {
            statements?.Dispose();
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private static async Task RunBatchAsync(SqliteConnection connection, StatementCache statements, List<IUnit> batch)
    {
        await using var transaction = connection.BeginTransaction(deferred: false);
        var ran = new List<IUnit>(batch.Count);
        foreach (var unit in batch)
        {
            transaction.Save("unit");
            try
            {
                await unit.RunAsync(new Tx(connection, transaction, SqlDialect.Sqlite, unit.Cancellation, statements));
                transaction.Release("unit");
                ran.Add(unit);
            }
            catch (Exception fault)
            {
                // Should SQLite have ended the whole transaction (an I/O error, a full disk), this throws and the batch fails.
                transaction.Rollback("unit");
                transaction.Release("unit");
                unit.Fail(fault);
            }
        }
        await transaction.CommitAsync();
        foreach (var unit in ran) unit.Complete();
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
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
        // Callers go on on their own threads, never inside the writer's loop.
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;

        public Task<T> Result => _done.Task;
        public CancellationToken Cancellation { get; } = ct;

        public async Task RunAsync(Tx tx) => _value = await work(tx);

        public void Complete() => _done.TrySetResult(_value!);

        public void Fail(Exception fault)
        {
            if (fault is OperationCanceledException && Cancellation.IsCancellationRequested) _done.TrySetCanceled(Cancellation);
            else _done.TrySetException(fault);
        }
    }
}
