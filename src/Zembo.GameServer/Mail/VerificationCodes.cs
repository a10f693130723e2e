using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Mail;

/// <summary>
/// Six-digit e-mail codes, stored only as a keyed hash: how often one may be asked for, and using one up,
/// where a wrong guess counts against it.
/// </summary>
internal sealed class VerificationCodes(Database db, IClock clock, SecretBox secrets, IOptionsMonitor<MailOptions> mail)
{
    public const string BindEmailPurpose = "BindEmail";
    public const string EmailLoginPurpose = "EmailLogin";
    private const int MaxAttempts = 5;
    private const long HourMs = 3_600_000;

    /// <summary>Records a new code for the address, refusing while the cool-down runs or an hourly limit is reached.</summary>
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
            var last = await tx.LongAsync("SELECT MAX(created_at) FROM verify_codes WHERE email = @e", ("@e", email));
            if (last is not null && now - last.Value < options.CooldownSeconds * 1000)
                throw new RefusalException(ResultCodes.TooMany, $"wait {(options.CooldownSeconds * 1000 - (now - last.Value) + 999) / 1000} seconds before asking for another code");
            var perAddress = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE email = @e AND created_at > @h", ("@e", email), ("@h", now - HourMs)) ?? 0;
            var perClient = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE client_key = @c AND created_at > @h", ("@c", client), ("@h", now - HourMs)) ?? 0;
            if (perAddress >= options.MaxPerAddressPerHour || perClient >= options.MaxPerClientPerHour)
                throw new RefusalException(ResultCodes.TooMany, "too many codes asked for; try again in an hour");
            return await tx.ExecAsync(
                "INSERT INTO verify_codes (email, purpose, code_hash, client_key, attempts, used, created_at, expires_at) VALUES (@e, @p, @h, @c, 0, 0, @t, @x)",
                ("@e", email), ("@p", purpose), ("@h", Mac(email, purpose, code)), ("@c", client), ("@t", now), ("@x", now + options.CodeLifetimeSeconds * 1000));
        }, ct);
        return code;
    }

    /// <summary>
    /// Uses up the latest live code for the address, then runs <paramref name="work"/> in a transaction of its own.
    /// A wrong guess commits its attempt count before the refusal.
    /// </summary>
    public async Task<T> WithCodeAsync<T>(string email, string purpose, string code, Func<Tx, Task<T>> work, CancellationToken ct)
    {
        var accepted = await db.InTransactionAsync(tx => ConsumeAsync(tx, email, purpose, code), ct);
        if (!accepted) throw RefusalException.BadInput("the code is wrong or has expired; ask for a new one");
        return await db.InTransactionAsync(work, ct);
    }

    private async Task<bool> ConsumeAsync(Tx tx, string email, string purpose, string code)
    {
        var now = clock.NowMs;
        var latest = await tx.FirstAsync(
            "SELECT id, code_hash, attempts FROM verify_codes WHERE email = @e AND purpose = @p AND used = 0 AND expires_at > @n ORDER BY created_at DESC, id DESC" + tx.ForUpdate,
            r => new { Id = r.Long("id"), Hash = r.Text("code_hash"), Attempts = r.Long("attempts") }, ("@e", email), ("@p", purpose), ("@n", now));
        if (latest is null || latest.Attempts >= MaxAttempts) return false;
        if (!CryptographicOperations.FixedTimeEquals(Convert.FromHexString(latest.Hash), Convert.FromHexString(Mac(email, purpose, code))))
        {
            await tx.ExecAsync("UPDATE verify_codes SET attempts = attempts + 1 WHERE id = @id", ("@id", latest.Id));
            return false;
        }
        await tx.ExecAsync("UPDATE verify_codes SET used = 1 WHERE id = @id", ("@id", latest.Id));
        return true;
    }

    private string Mac(string email, string purpose, string code) => secrets.Mac(email + "\n" + purpose + "\n" + code);
}
