using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Security;

/// <summary>A login session as the client receives it; times in milliseconds, `ExpiresIn` in seconds.</summary>
internal sealed record Session(string Token, long UserId, long LoginTime, long RefreshTime, long ExpiresIn);

/// <summary>How a session was opened: with the wallet's words (login, create, register) or with an e-mail code.</summary>
internal enum SessionOrigin { Words, Email }

/// <summary>Random bearer tokens, stored only as their SHA-256 hash, with an expiry.</summary>
internal sealed class TokenService(Database db, IClock clock, IOptions<SecurityOptions> options)
{
    public const int MaxTokenLength = 128;

    public async Task<Session> IssueAsync(Tx tx, long userId, SessionOrigin origin, long? loginTime = null)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = clock.NowMs;
        var lifetime = options.Value.TokenLifetimeSeconds;
        await tx.ExecAsync("INSERT INTO tokens (token_hash, user_id, login_time, refresh_time, expires_at, opened_by) VALUES (@h, @u, @l, @r, @e, @o)",
            ("@h", Hash(token)), ("@u", userId), ("@l", loginTime ?? now), ("@r", now), ("@e", now + lifetime * 1000), ("@o", OriginText(origin)));
        // Old sessions of this user are swept here rather than by a timer, so nodes stay stateless.
        await tx.ExecAsync("DELETE FROM tokens WHERE user_id = @u AND expires_at <= @n", ("@u", userId), ("@n", now));
        return new Session(token, userId, loginTime ?? now, now, lifetime);
    }

    /// <summary>The user behind a live token, or null for a missing, unknown or expired one.</summary>
    public async Task<long?> FindUserAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > MaxTokenLength) return null;
        return await db.ReadAsync(tx => tx.LongAsync("SELECT user_id FROM tokens WHERE token_hash = @h AND expires_at > @n",
            ("@h", Hash(token)), ("@n", clock.NowMs)), ct);
    }

    /// <summary>Replaces a live token with a fresh one of the same login; the old one stops working.</summary>
    public async Task<Session?> RefreshAsync(Tx tx, string token)
    {
        var row = await tx.FirstAsync("SELECT user_id, login_time, opened_by FROM tokens WHERE token_hash = @h AND expires_at > @n",
            r => new { UserId = r.Long("user_id"), LoginTime = r.Long("login_time"), OpenedBy = r.Text("opened_by") }, ("@h", Hash(token)), ("@n", clock.NowMs));
        if (row is null) return null;
        await tx.ExecAsync("DELETE FROM tokens WHERE token_hash = @h", ("@h", Hash(token)));
        return await IssueAsync(tx, row.UserId, row.OpenedBy == OriginText(SessionOrigin.Words) ? SessionOrigin.Words : SessionOrigin.Email, row.LoginTime);
    }

    private static string OriginText(SessionOrigin origin) => origin == SessionOrigin.Words ? "words" : "email";

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
