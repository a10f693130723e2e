using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Security;

/// <summary>A login session as the client receives it; times in milliseconds, `ExpiresIn` in seconds.</summary>
internal sealed record Session(string Token, long UserId, long LoginTime, long RefreshTime, long ExpiresIn);

/// <summary>How a session was opened: with the wallet's words (login, create, register) or with an e-mail code.</summary>
internal enum SessionOrigin { Words, Email }

/// <summary>
/// What a live token stands for. <paramref name="Id"/> names the token in the revocation list; a token
/// from before tokens were signed is <paramref name="Stored"/> and named by its hash in the old token table.
/// </summary>
internal sealed record LiveSession(long UserId, SessionOrigin Origin, long LoginTime, long ExpiresAt, string Id, bool Stored = false)
{
    /// <summary>On PostgreSQL, the revocation lookup the call still owes: it rides with the call's first statement.</summary>
    public PendingCheck? Owed { get; init; }
}

/// <summary>
/// Bearer tokens that carry their session, signed under a key derived from the master key, so a login
/// writes nothing and every node that shares the master key can check a token. Each token has an id of its
/// own; log-out and refresh put that id on the revocation list in the database, which every call checks, so
/// a revocation holds on every node at once. On PostgreSQL that lookup goes out with the call's own first statement
/// (<see cref="PendingCheck"/>), so a call costs the database one round trip and one transaction. Refreshing gives a fresh token of the same login, never
/// past the session's absolute lifetime counted from the login. The server keeps no token, only the ids
/// of revoked ones until they would have expired.
/// </summary>
internal sealed class TokenService(Database db, IClock clock, SecretBox secrets, IOptions<SecurityOptions> options)
{
    public const int MaxTokenLength = 128;

    private const byte Version = 1;
    private const int IdSize = 16;
    private const int BodySize = 2 + IdSize + 3 * sizeof(long);
    private const int TokenBytes = BodySize + SecretBox.SessionTagSize;
    private static readonly int TokenLength = Base64Url.GetEncodedLength(TokenBytes);

    /// <summary>Revoked ids past their expiry removed by each revocation: more than it adds, so the list never grows past the live ones for long.</summary>
    private const int SweepBatch = 16;

    private const string WordsText = "words";

    public Session Issue(long userId, SessionOrigin origin, long? loginTime = null)
    {
        var now = clock.NowMs;
        var login = loginTime ?? now;
        var expires = Math.Min(now + options.Value.TokenLifetimeSeconds * 1000, SessionEnd(login));
        Span<byte> bytes = stackalloc byte[TokenBytes];
        bytes[0] = Version;
        bytes[1] = (byte)origin;
        RandomNumberGenerator.Fill(bytes.Slice(2, IdSize));
        BinaryPrimitives.WriteInt64BigEndian(bytes[(2 + IdSize)..], userId);
        BinaryPrimitives.WriteInt64BigEndian(bytes[(2 + IdSize + 8)..], login);
        BinaryPrimitives.WriteInt64BigEndian(bytes[(2 + IdSize + 16)..], expires);
        secrets.SignSession(bytes[..BodySize], bytes[BodySize..]);
        return new Session(Base64Url.EncodeToString(bytes), userId, login, now, (expires - now) / 1000);
    }

    /// <summary>The last moment any token of a login made at <paramref name="loginTime"/> may be live.</summary>
    private long SessionEnd(long loginTime) => loginTime + options.Value.SessionLifetimeSeconds * 1000;

    /// <summary>The session of a live token, or null for a missing, unknown, forged, expired or revoked one.</summary>
    public async Task<LiveSession?> FindAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > MaxTokenLength) return null;
        if (token.Length != TokenLength) return await FindStoredAsync(token, ct);
        if (Read(token) is not { } session) return null;
        if (db.Dialect == SqlDialect.Postgres) return session with { Owed = new PendingCheck(RevokedById, [("@i", session.Id)], Refused) };
        var revoked = await db.ReadAsync(tx => tx.LongAsync(RevokedById, ("@i", session.Id)), ct);
        return revoked is null ? session : null;
    }

    private const string RevokedById = "SELECT 1 FROM revoked_tokens WHERE token_id = @i";

    /// <summary>The refusal of a call whose token is missing, unknown, forged, expired or revoked.</summary>
    public static Api.RefusalException Refused() => new(Api.ResultCodes.Unauthorized, "missing, unknown or expired token; log in again");

    /// <summary>Runs the revocation lookup <paramref name="session"/> still owes, if no statement of the call carried it; throws when it was revoked.</summary>
    public Task SettleAsync(LiveSession session, CancellationToken ct) => session.Owed is { } owed ? db.SettleAsync(owed, ct) : Task.CompletedTask;

    /// <summary>A token whose signature holds and whose time has not run out; the revocation list is not asked here.</summary>
    private LiveSession? Read(string token)
    {
        Span<byte> bytes = stackalloc byte[TokenBytes];
        if (Base64Url.DecodeFromChars(token, bytes, out _, out var written) != System.Buffers.OperationStatus.Done || written != TokenBytes) return null;
        if (!secrets.SessionSignatureHolds(bytes[..BodySize], bytes[BodySize..]) || bytes[0] != Version || bytes[1] > (byte)SessionOrigin.Email) return null;
        var login = BinaryPrimitives.ReadInt64BigEndian(bytes[(2 + IdSize + 8)..]);
        // The lifetime as configured now, so a shorter one set later also ends sessions already open.
        var expires = Math.Min(BinaryPrimitives.ReadInt64BigEndian(bytes[(2 + IdSize + 16)..]), SessionEnd(login));
        if (expires <= clock.NowMs) return null;
        return new LiveSession(BinaryPrimitives.ReadInt64BigEndian(bytes[(2 + IdSize)..]), (SessionOrigin)bytes[1], login, expires,
            Convert.ToHexStringLower(bytes.Slice(2, IdSize)));
    }

    /// <summary>Ends <paramref name="session"/>'s token on every node; false when it was already ended.</summary>
    public Task<bool> RevokeAsync(LiveSession session, CancellationToken ct) => db.InTransactionAsync(tx => RevokeAsync(tx, session), ct);

    private async Task<bool> RevokeAsync(Tx tx, LiveSession session)
    {
        var now = clock.NowMs;
        if (session.Stored)
            return await tx.ExecAsync("DELETE FROM tokens WHERE token_hash = @h AND expires_at > @n", ("@h", session.Id), ("@n", now)) > 0;
        // Two refreshes or log-outs of one token race here: the row decides which of them ended it.
        var ended = await tx.ExecAsync("INSERT INTO revoked_tokens (token_id, user_id, expires_at) VALUES (@i, @u, @e) ON CONFLICT (token_id) DO NOTHING",
            ("@i", session.Id), ("@u", session.UserId), ("@e", session.ExpiresAt)) > 0;
        await tx.ExecAsync($"DELETE FROM revoked_tokens WHERE token_id IN (SELECT token_id FROM revoked_tokens WHERE expires_at <= @n LIMIT {SweepBatch})", ("@n", now));
        return ended;
    }

    /// <summary>Replaces a live token with a fresh one of the same login; the old one stops working. Null when the session is over.</summary>
    public async Task<Session?> RefreshAsync(LiveSession session, CancellationToken ct)
    {
        if (!await RevokeAsync(session, ct) || clock.NowMs >= SessionEnd(session.LoginTime)) return null;
        return Issue(session.UserId, session.Origin, session.LoginTime);
    }

    /// <summary>Tokens issued before tokens were signed live in a table by their hash until they expire.</summary>
    private async Task<LiveSession?> FindStoredAsync(string token, CancellationToken ct)
    {
        var hash = Hash(token);
        var row = await db.ReadAsync(tx => tx.FirstAsync("SELECT user_id, login_time, expires_at, opened_by FROM tokens WHERE token_hash = @h AND expires_at > @n",
            r => new { UserId = r.Long("user_id"), LoginTime = r.Long("login_time"), ExpiresAt = r.Long("expires_at"), OpenedBy = r.Text("opened_by") },
            ("@h", hash), ("@n", clock.NowMs)), ct);
        // Tokens issued before the origin was kept carry "" and count as e-mail sessions: they cannot export the key.
        return row is null ? null : new LiveSession(row.UserId, row.OpenedBy == WordsText ? SessionOrigin.Words : SessionOrigin.Email,
            row.LoginTime, row.ExpiresAt, hash, Stored: true);
    }

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
