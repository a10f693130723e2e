using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Mail;

/// <summary>
/// Six-digit e-mail codes, stored only as a keyed hash. Whoever asks for codes, and whoever guesses them, is
/// counted by their client address: a stranger's requests and wrong guesses use up the stranger's own
/// allowance, never the one of the address's owner, whose code stays good until it is used or expires.
/// </summary>
internal sealed class VerificationCodes(Database db, IClock clock, SecretBox secrets, IOptionsMonitor<MailOptions> mail)
{
    public const string BindEmailPurpose = "BindEmail";
    public const string EmailLoginPurpose = "EmailLogin";

    /// <summary>Wrong guesses one client may make at one address while a code lives.</summary>
    public const int MaxMisses = 5;

    private const long HourMs = 3_600_000;

    /// <summary>Records a new code for the address, refusing while this client's cool-down runs or one of its hourly limits is reached.</summary>
    public async Task<string> IssueAsync(long userId, string email, string purpose, string client, CancellationToken ct)
    {
        var options = mail.CurrentValue;
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        await db.InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(userId);
            var now = clock.NowMs;
            if (purpose == BindEmailPurpose && await AccountService.FindByEmailAsync(tx, email) is not null)
                throw new RefusalException(ResultCodes.Conflict, "this address is already bound to an account");
            var last = await tx.LongAsync("SELECT MAX(created_at) FROM verify_codes WHERE email = @e AND client_key = @c", ("@e", email), ("@c", client));
            if (last is not null && now - last.Value < options.CooldownSeconds * 1000)
                throw new RefusalException(ResultCodes.TooMany, $"wait {(options.CooldownSeconds * 1000 - (now - last.Value) + 999) / 1000} seconds before asking for another code");
            var forAddress = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE email = @e AND client_key = @c AND created_at > @h",
                ("@e", email), ("@c", client), ("@h", now - HourMs)) ?? 0;
            var fromClient = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE client_key = @c AND created_at > @h", ("@c", client), ("@h", now - HourMs)) ?? 0;
            if (forAddress >= options.MaxPerAddressPerHour || fromClient >= options.MaxPerClientPerHour)
                throw new RefusalException(ResultCodes.TooMany, "too many codes asked for; try again in an hour");
            return await tx.ExecAsync(
                "INSERT INTO verify_codes (email, purpose, code_hash, client_key, attempts, used, created_at, expires_at) VALUES (@e, @p, @h, @c, 0, 0, @t, @x)",
                ("@e", email), ("@p", purpose), ("@h", Mac(email, purpose, code)), ("@c", client), ("@t", now), ("@x", now + options.CodeLifetimeSeconds * 1000));
        }, ct);
        return code;
    }

    /// <summary>
    /// Uses up the live code for the address that <paramref name="code"/> is (any of them, not only the latest), then
    /// runs <paramref name="work"/> in a transaction of its own. A wrong guess is committed against the guessing
    /// client before the refusal; past <see cref="MaxMisses"/> that client's guesses at the address are refused.
    /// </summary>
    public async Task<T> WithCodeAsync<T>(string email, string purpose, string code, string client, Func<Tx, Task<T>> work, CancellationToken ct)
    {
        var verdict = await db.InTransactionAsync(tx => ConsumeAsync(tx, email, purpose, code, client), ct);
        if (verdict == Verdict.Blocked) throw new RefusalException(ResultCodes.TooMany, "too many wrong codes; try again once a new code has been sent");
        if (verdict == Verdict.Wrong) throw RefusalException.BadInput("the code is wrong or has expired; ask for a new one");
        return await db.InTransactionAsync(work, ct);
    }

    private enum Verdict { Accepted, Wrong, Blocked }

    private async Task<Verdict> ConsumeAsync(Tx tx, string email, string purpose, string code, string client)
    {
        var now = clock.NowMs;
        // Locking the address's live codes lines up the guesses at one address, so no two slip past the miss count together.
        var live = await tx.ListAsync(
            "SELECT id, code_hash FROM verify_codes WHERE email = @e AND purpose = @p AND used = 0 AND expires_at > @n ORDER BY id" + tx.ForUpdate,
            r => (Id: r.Long("id"), Hash: r.Text("code_hash")), ("@e", email), ("@p", purpose), ("@n", now));
        var since = now - mail.CurrentValue.CodeLifetimeSeconds * 1000;
        var misses = await tx.LongAsync("SELECT COUNT(*) FROM verify_misses WHERE email = @e AND client_key = @c AND created_at > @s",
            ("@e", email), ("@c", client), ("@s", since)) ?? 0;
        if (misses >= MaxMisses) return Verdict.Blocked;
        var given = Convert.FromHexString(Mac(email, purpose, code));
        var match = live.FirstOrDefault(c => CryptographicOperations.FixedTimeEquals(Convert.FromHexString(c.Hash), given));
        if (match.Hash is null)
        {
            await tx.ExecAsync("INSERT INTO verify_misses (email, client_key, created_at) VALUES (@e, @c, @t)", ("@e", email), ("@c", client), ("@t", now));
            return Verdict.Wrong;
        }
        await tx.ExecAsync("UPDATE verify_codes SET used = 1 WHERE id = @id", ("@id", match.Id));
        return Verdict.Accepted;
    }

    private string Mac(string email, string purpose, string code) => secrets.Mac(email + "\n" + purpose + "\n" + code);
}
