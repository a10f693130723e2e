namespace Zembo.GameServer.Storage;

/// <summary>
/// A lookup the current call still owes the database before its answer counts (on PostgreSQL: that its token is not on
/// the revocation list). It rides with the call's first statement, in the same round trip and the same transaction, so a
/// read with a token costs PostgreSQL one transaction instead of two. The lookup fails the call when it finds a row: the
/// failure is thrown where that statement ran, so a unit of work rolls back before anything it wrote is committed.
/// A call that never reaches the database settles it by itself (<see cref="Database.SettleAsync"/>).
/// </summary>
internal sealed class PendingCheck(string sql, (string Name, object? Value)[] parameters, Func<Exception> failure)
{
    private static readonly AsyncLocal<PendingCheck?> Ambient = new();

    public string Sql { get; } = sql;

    public (string Name, object? Value)[] Parameters { get; } = parameters;

    /// <summary>Whether the lookup has run; once it has, no statement carries it again.</summary>
    public bool Settled { get; private set; }

    /// <summary>The check the current call owes, while it is unsettled.</summary>
    public static PendingCheck? Current => Ambient.Value is { Settled: false } check ? check : null;

    /// <summary>Makes <paramref name="check"/> the current call's; it flows into everything the call awaits.</summary>
    public static void Owe(PendingCheck check) => Ambient.Value = check;

    /// <summary>Whether the lookup found a row: the call has failed, whatever it goes on to do.</summary>
    public bool Failed { get; private set; }

    /// <summary>Takes the lookup's answer; throws the call's failure when it found a row.</summary>
    public void Settle(bool found)
    {
        Settled = true;
        Failed |= found;
        ThrowIfFailed();
    }

    public void ThrowIfFailed()
    {
        if (Failed) throw failure();
    }
}
