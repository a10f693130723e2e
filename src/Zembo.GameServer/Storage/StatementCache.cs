using System.Data.Common;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Prepared commands of one long-lived connection by SQL text, so a statement run again is not parsed again.
/// Used by one caller at a time; a text in use, or one past the cache's size, gets a command of its own.
/// </summary>
internal sealed class StatementCache : IDisposable
{
    private const int MaxStatements = 256;

    private readonly Dictionary<string, DbCommand> _idle = new(StringComparer.Ordinal);
    private readonly HashSet<DbCommand> _mine = [];

    public DbCommand? Take(DbConnection connection, string sql)
    {
        if (_idle.Remove(sql, out var command)) return command;
        if (_mine.Count >= MaxStatements) return null;
        command = connection.CreateCommand();
        _mine.Add(command);
        return command;
    }

    /// <summary>Takes a command back; false when it is not one of the cache's own.</summary>
    public bool Return(DbCommand command)
    {
        if (!_mine.Contains(command)) return false;
        if (!_idle.TryAdd(command.CommandText, command))
        {
            // Another command of the same text came back first: this one is surplus.
            _mine.Remove(command);
            command.Dispose();
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var command in _mine) command.Dispose();
        _mine.Clear();
        _idle.Clear();
    }
}
