namespace Zembo.GameServer.Storage;

/// <summary>
/// The replies of money calls by the player and the <c>Idempotency-Key</c> they came with, written in the
/// transaction of the move they answer, so the reply is kept exactly when the move is. Each write also drops a few
/// replies past their time, the oldest first: the table never keeps more than a day's worth for long, and no call
/// pays for more than <see cref="PruneBatch"/> of them.
/// </summary>
internal static class KeptReplies
{
    /// <summary>A reply as kept: the call and the digest of its fields, its envelope code and message, and its data as JSON (null for a refusal).</summary>
    public sealed record Reply(string Call, string Digest, string Code, string Msg, string? Data);

    /// <summary>How long a reply is kept at the least.</summary>
    public static readonly long KeptMs = (long)TimeSpan.FromHours(24).TotalMilliseconds;

    private const int PruneBatch = 4;

    public static Task<Reply?> FindAsync(Tx tx, long userId, string key) => tx.FirstAsync(
        "SELECT call_key, digest, code, msg, reply FROM idempotency_keys WHERE user_id = @u AND idem_key = @k",
        r => new Reply(r.Text("call_key"), r.Text("digest"), r.Text("code"), r.Text("msg"), r.TextOrNull("reply")),
        ("@u", userId), ("@k", key));

    /// <summary>
    /// Keeps <paramref name="reply"/> under the player's key. Two nodes racing with one key on PostgreSQL: the
    /// primary key refuses the second insert, and its transaction runs again and finds the first's reply.
    /// </summary>
    public static async Task SaveAsync(Tx tx, long userId, string key, Reply reply, long now)
    {
        // Neither needs an answer: on PostgreSQL they go out with the commit.
        await tx.ExecQueuedAsync(
            "INSERT INTO idempotency_keys (user_id, idem_key, call_key, digest, code, msg, reply, created_at) VALUES (@u, @k, @c, @d, @o, @m, @r, @t)",
            ("@u", userId), ("@k", key), ("@c", reply.Call), ("@d", reply.Digest), ("@o", reply.Code), ("@m", reply.Msg), ("@r", reply.Data), ("@t", now));
        await tx.ExecQueuedAsync(tx.Dialect == SqlDialect.Postgres ? PrunePostgres : PruneSqlite, ("@c", now - KeptMs));
    }

    // SQLite finds the rows by their row ids: a pair of columns matched against a subquery's pairs would go by the player's id alone.
    private static readonly string PruneSqlite =
        $"DELETE FROM idempotency_keys WHERE rowid IN (SELECT rowid FROM idempotency_keys WHERE created_at < @c ORDER BY created_at LIMIT {PruneBatch})";

    // Rows another node is dropping at the same moment are left to it rather than waited for.
    private static readonly string PrunePostgres =
        "DELETE FROM idempotency_keys WHERE (user_id, idem_key) IN " +
        $"(SELECT user_id, idem_key FROM idempotency_keys WHERE created_at < @c ORDER BY created_at LIMIT {PruneBatch} FOR UPDATE SKIP LOCKED)";
}
