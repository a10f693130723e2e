using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Mail;

/// <summary>
/// Six-digit e-mail codes, stored only as a keyed hash, each belonging to the account it was asked for. What
/// one address may be sent is counted per address whoever asks (a cool-down, an hourly number, at most
/// <see cref="MailOptions.MaxLiveCodes"/> good at once), and the wrong guesses at an address from all clients
/// together end its live codes after <see cref="MailOptions.GuessesPerCode"/>: many clients guessing together
/// get no more tries than one, and the owner simply asks for a new code. A login code goes only to the address
/// bound to the asking account.
/// </summary>
internal sealed class VerificationCodes(Database db, IClock clock, SecretBox secrets, AbuseLimiter limits, IOptionsMonitor<MailOptions> mail)
{
    public const string BindEmailPurpose = "BindEmail";
    public const string EmailLoginPurpose = "EmailLogin";

    private const long HourMs = 3_600_000;

    private const string WrongCode = "the code is wrong or has expired; ask for a new one";

    /// <summary>Records a new code for the address asked for by <paramref name="userId"/>, or refuses (see the class).</summary>
    public async Task<string> IssueAsync(long userId, string email, string purpose, string client, CancellationToken ct)
    {
        var options = mail.CurrentValue;
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        await db.InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(userId);
            await CheckAskerAsync(tx, userId, email, purpose);
            var now = clock.NowMs;
            // Askers for one address take turns (SQLite's single writer does so anyway), so two at once cannot both pass the cool-down.
            if (tx.Dialect == SqlDialect.Postgres) await tx.ExecAsync("SELECT pg_advisory_xact_lock(hashtext(@e))", ("@e", "verify-codes " + email));
            var recent = await tx.ListAsync("SELECT created_at FROM verify_codes WHERE email = @e AND created_at > @h",
                r => r.Long("created_at"), ("@e", email), ("@h", now - HourMs));
            var last = recent.Count == 0 ? (long?)null : recent.Max();
            if (last is not null && now - last.Value < options.CooldownSeconds * 1000)
                throw new RefusalException(ResultCodes.TooMany, $"wait {(options.CooldownSeconds * 1000 - (now - last.Value) + 999) / 1000} seconds before asking for another code");
            var fromClient = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE client_key = @c AND created_at > @h", ("@c", client), ("@h", now - HourMs)) ?? 0;
            if (recent.Count >= options.MaxPerAddressPerHour || fromClient >= options.MaxPerClientPerHour)
                throw new RefusalException(ResultCodes.TooMany, "too many codes asked for; try again in an hour");
            await tx.ExecAsync(
                "INSERT INTO verify_codes (email, purpose, code_hash, client_key, attempts, used, created_at, expires_at, user_id) VALUES (@e, @p, @h, @c, 0, 0, @t, @x, @u)",
                ("@e", email), ("@p", purpose), ("@h", Mac(email, purpose, code)), ("@c", client), ("@t", now), ("@x", now + options.CodeLifetimeSeconds * 1000), ("@u", userId));
            // Only the newest codes stay good, so however many were sent, few can be guessed at once.
            return await tx.ExecAsync(
                "UPDATE verify_codes SET used = 1 WHERE email = @e AND purpose = @p AND used = 0 AND id NOT IN " +
                "(SELECT id FROM verify_codes WHERE email = @e AND purpose = @p AND used = 0 ORDER BY id DESC LIMIT @k)",
                ("@e", email), ("@p", purpose), ("@k", (long)Math.Max(1, options.MaxLiveCodes)));
        }, ct);
        return code;
    }

    /// <summary>
    /// A login code only for the asker's own bound address; a binding code only for an address no account has,
    /// to an account that has none. Codes to addresses nobody has verified count against the mail breaker.
    /// </summary>
    private async Task CheckAskerAsync(Tx tx, long userId, string email, string purpose)
    {
        var asker = await AccountService.FindAsync(tx, userId) ?? throw new RefusalException(ResultCodes.NotFound, "no such account");
        if (purpose == EmailLoginPurpose)
        {
            if (asker.Email != email) throw new RefusalException(ResultCodes.Forbidden, "login codes go only to the address bound to your account");
            return;
        }
        if (asker.Email is not null) throw new RefusalException(ResultCodes.Conflict, "this account already has an e-mail address");
        if (await AccountService.FindByEmailAsync(tx, email) is not null)
            throw new RefusalException(ResultCodes.Conflict, "this address is already bound to an account");
        limits.TakeGlobal(AbuseLimits.Mail);
    }

    /// <summary>
    /// Uses up the live code for the address that <paramref name="code"/> is, then runs <paramref name="work"/> in
    /// a transaction of its own with the account the code belongs to. A binding code counts only for the account
    /// that asked for it (<paramref name="userId"/>). A wrong guess is committed against the address's live codes
    /// before the refusal.
    /// </summary>
    public async Task<T> WithCodeAsync<T>(string email, string purpose, string code, long? userId, Func<Tx, long, Task<T>> work, CancellationToken ct)
    {
        var owner = await db.InTransactionAsync(tx => ConsumeAsync(tx, email, purpose, code, userId), ct);
        if (owner is null)
        {
            // A failed check: the breaker counts it; right codes never meet the breaker.
            limits.TakeGlobal(AbuseLimits.Login);
            throw RefusalException.BadInput(WrongCode);
        }
        return await db.InTransactionAsync(tx => work(tx, owner.Value), ct);
    }

    /// <summary>The account of the matching live code, now used; null for a wrong guess, which counts against every live code of the address.</summary>
    private async Task<long?> ConsumeAsync(Tx tx, string email, string purpose, string code, long? userId)
    {
        var now = clock.NowMs;
        // Locking the address's live codes lines up the guesses at one address, so no two slip past the guess count together.
        var live = await tx.ListAsync(
            "SELECT id, code_hash, user_id FROM verify_codes WHERE email = @e AND purpose = @p AND used = 0 AND expires_at > @n ORDER BY id" + tx.ForUpdate,
            r => (Id: r.Long("id"), Hash: r.Text("code_hash"), Owner: r.LongOrNull("user_id")), ("@e", email), ("@p", purpose), ("@n", now));
        // With no live code nothing can match, and nothing is written for a guess.
        if (live.Count == 0) return null;
        var given = Convert.FromHexString(Mac(email, purpose, code));
        var match = live.FirstOrDefault(c => CryptographicOperations.FixedTimeEquals(Convert.FromHexString(c.Hash), given));
        if (match.Hash is not null && match.Owner is { } owner && (userId is null || userId == owner))
        {
            await tx.ExecAsync("UPDATE verify_codes SET used = 1 WHERE id = @id", ("@id", match.Id));
            return owner;
        }
        await tx.ExecAsync("UPDATE verify_codes SET attempts = attempts + 1, used = CASE WHEN attempts + 1 >= @g THEN 1 ELSE 0 END " +
                           "WHERE email = @e AND purpose = @p AND used = 0 AND expires_at > @n",
            ("@g", (long)Math.Max(1, mail.CurrentValue.GuessesPerCode)), ("@e", email), ("@p", purpose), ("@n", now));
        return null;
    }

    private string Mac(string email, string purpose, string code) => secrets.Mac(email + "\n" + purpose + "\n" + code);
}
