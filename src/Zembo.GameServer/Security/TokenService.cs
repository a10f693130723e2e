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

/// <summary>
/// Random bearer tokens, stored only as their SHA-256 hash, with an expiry. Refreshing swaps a live token for
/// a fresh one of the same login, but never past the session's absolute lifetime counted from the login.
/// </summary>
internal sealed class TokenService(Database db, IClock clock, IOptions<SecurityOptions> options)
{
    public const int MaxTokenLength = 128;

    private const string WordsText = "words";
    private const string EmailText = "email";

    public async Task<Session> IssueAsync(Tx tx, long userId, SessionOrigin origin, long? loginTime = null)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = clock.NowMs;
        var login = loginTime ?? now;
        var expires = Math.Min(now + options.Value.TokenLifetimeSeconds * 1000, SessionEnd(login));
        await tx.ExecAsync("INSERT INTO tokens (token_hash, user_id, login_time, refresh_time, expires_at, opened_by) VALUES (@h, @u, @l, @r, @e, @o)",
            ("@h", Hash(token)), ("@u", userId), ("@l", login), ("@r", now), ("@e", expires), ("@o", origin == SessionOrigin.Words ? WordsText : EmailText));
        // Old sessions of this user are swept here rather than by a timer, so nodes stay stateless.
        await tx.ExecAsync("DELETE FROM tokens WHERE user_id = @u AND expires_at <= @n", ("@u", userId), ("@n", now));
        return new Session(token, userId, login, now, (expires - now) / 1000);
    }

    /// <summary>The last moment any token of a login made at <paramref name="loginTime"/> may be live.</summary>
    private long SessionEnd(long loginTime) => loginTime + options.Value.SessionLifetimeSeconds * 1000;

    /// <summary>The user behind a live token, or null for a missing, unknown or expired one.</summary>
    public async Task<long?> FindUserAsync(string? token, CancellationToken ct)
    {
        if (!Plausible(token)) return null;
        return await db.ReadAsync(tx => tx.LongAsync("SELECT user_id FROM tokens WHERE token_hash = @h AND expires_at > @n",
            ("@h", Hash(token!)), ("@n", clock.NowMs)), ct);
    }

    /// <summary>How the session of a live token was opened; null for a token that is not live.</summary>
    public async Task<SessionOrigin?> OriginAsync(string? token, CancellationToken ct)
    {
        if (!Plausible(token)) return null;
        var text = await db.ReadAsync(tx => tx.TextAsync("SELECT opened_by FROM tokens WHERE token_hash = @h AND expires_at > @n",
            ("@h", Hash(token!)), ("@n", clock.NowMs)), ct);
        // Tokens issued before the origin was kept carry "" and count as e-mail sessions: they cannot export the key.
        return text switch { null => null, WordsText => SessionOrigin.Words, _ => SessionOrigin.Email };
    }

    /// <summary>Replaces a live token with a fresh one of the same login; the old one stops working.</summary>
    public async Task<Session?> RefreshAsync(Tx tx, string token)
    {
        if (!Plausible(token)) return null;
        var now = clock.NowMs;
        var row = await tx.FirstAsync("SELECT user_id, login_time, opened_by FROM tokens WHERE token_hash = @h AND expires_at > @n",
            r => new { UserId = r.Long("user_id"), LoginTime = r.Long("login_time"), OpenedBy = r.Text("opened_by") }, ("@h", Hash(token)), ("@n", now));
        if (row is null) return null;
        await tx.ExecAsync("DELETE FROM tokens WHERE token_hash = @h", ("@h", Hash(token)));
        if (now >= SessionEnd(row.LoginTime)) return null;
        return await IssueAsync(tx, row.UserId, row.OpenedBy == WordsText ? SessionOrigin.Words : SessionOrigin.Email, row.LoginTime);
    }

    /// <summary>Ends the session of <paramref name="token"/>; false when it was not live.</summary>
    public async Task<bool> RevokeAsync(string? token, CancellationToken ct)
    {
        if (!Plausible(token)) return false;
        return await db.InTransactionAsync(tx => tx.ExecAsync("DELETE FROM tokens WHERE token_hash = @h AND expires_at > @n",
            ("@h", Hash(token!)), ("@n", clock.NowMs)), ct) > 0;
    }

    private static bool Plausible(string? token) => !string.IsNullOrWhiteSpace(token) && token.Length <= MaxTokenLength;

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
