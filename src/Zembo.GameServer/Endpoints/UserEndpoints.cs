using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using MimeKit;
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Images;
using Zembo.GameServer.Mail;
using Zembo.GameServer.Security;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Endpoints;

/// <summary>"user:*": the bound e-mail address with its verification codes, name, avatar and profile.</summary>
public static class UserEndpoints
{
    public const string BindEmailPurpose = "BindEmail";
    public const string EmailLoginPurpose = "EmailLogin";
    private const int MaxAttempts = 5;
    private const long HourMs = 3_600_000;

    public sealed record SendVerifyCodeData(long Cooldown, string Status);

    public sealed record AvatarData(string Id, string Avatar);

    public sealed record ProfileData(string Avatar, long UserId, string UserName, string Email);

    public static IEndpointRouteBuilder MapUserApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("user:emailLogin", HttpMethods.Post, token: false, EmailLogin);
        app.MapCall("user:modifyName", HttpMethods.Post, token: true, ModifyName);
        app.MapCall("user:bindEmail", HttpMethods.Post, token: true, BindEmail);
        app.MapCall("user:sendVerifyCode", HttpMethods.Get, token: true, SendVerifyCode);
        app.MapCall("user:setAvatar", HttpMethods.Post, token: true, SetAvatar);
        app.MapCall("user:avatarList", HttpMethods.Get, token: true, AvatarList);
        app.MapCall("user:profile", HttpMethods.Get, token: true, Profile);
        return app;
    }

    /// <summary>A single plain mailbox, lower-cased so one address cannot be bound twice in two spellings.</summary>
    private static string Email(CallContext call)
    {
        var text = call.Fields.Required("email", 254);
        if (!MailboxAddress.TryParse(text, out var mailbox) || mailbox.Address != text || mailbox.Address.Count(c => c == '@') != 1 ||
            text.Any(char.IsWhiteSpace) || text.StartsWith('@') || text.EndsWith('@'))
            throw RefusalException.BadInput("not a valid e-mail address");
        return text.ToLowerInvariant();
    }

    private static async Task<object?> SendVerifyCode(CallContext call)
    {
        var email = Email(call);
        var purpose = call.Fields.Required("type", 32);
        if (purpose is not (BindEmailPurpose or EmailLoginPurpose)) throw RefusalException.BadInput($"type must be {BindEmailPurpose} or {EmailLoginPurpose}");
        var options = call.Service<IOptionsSnapshot<MailOptions>>().Value;
        var mailer = call.Service<VerificationMailer>();
        if (!mailer.CanSend) throw new RefusalException(ResultCodes.Unavailable, "e-mail is not available on this server");
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        var client = call.ClientKey;
        await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            var now = call.Service<IClock>().NowMs;
            if (purpose == BindEmailPurpose)
            {
                var owner = await tx.LongAsync("SELECT id FROM users WHERE email = @e", ("@e", email));
                if (owner is not null) throw new RefusalException(ResultCodes.Conflict, "this address is already bound to an account");
            }
            var last = await tx.LongAsync("SELECT MAX(created_at) FROM verify_codes WHERE email = @e", ("@e", email));
            if (last is not null && now - last.Value < options.CooldownSeconds * 1000)
                throw new RefusalException(ResultCodes.TooMany, $"wait {(options.CooldownSeconds * 1000 - (now - last.Value) + 999) / 1000} seconds before asking for another code");
            var perAddress = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE email = @e AND created_at > @h", ("@e", email), ("@h", now - HourMs)) ?? 0;
            var perClient = await tx.LongAsync("SELECT COUNT(*) FROM verify_codes WHERE client_key = @c AND created_at > @h", ("@c", client), ("@h", now - HourMs)) ?? 0;
            if (perAddress >= options.MaxPerAddressPerHour || perClient >= options.MaxPerClientPerHour)
                throw new RefusalException(ResultCodes.TooMany, "too many codes asked for; try again in an hour");
            return await tx.ExecAsync(
                "INSERT INTO verify_codes (email, purpose, code_hash, client_key, attempts, used, created_at, expires_at) VALUES (@e, @p, @h, @c, 0, 0, @t, @x)",
                ("@e", email), ("@p", purpose), ("@h", call.Service<SecretBox>().Mac(email + "\n" + purpose + "\n" + code)), ("@c", client),
                ("@t", now), ("@x", now + options.CodeLifetimeSeconds * 1000));
        }, call.Http.RequestAborted);
        await mailer.SendAsync(email, code, purpose, call.Http.RequestAborted);
        return new SendVerifyCodeData(options.CooldownSeconds, "true");
    }

    /// <summary>Uses up the latest live code for the address; a wrong guess counts against it.</summary>
    private static async Task ConsumeCodeAsync(CallContext call, Tx tx, string email, string purpose)
    {
        var code = call.Fields.Required("code", 16);
        var now = call.Service<IClock>().NowMs;
        var latest = await tx.FirstAsync(
            "SELECT id, code_hash, attempts FROM verify_codes WHERE email = @e AND purpose = @p AND used = 0 AND expires_at > @n ORDER BY created_at DESC, id DESC" + tx.ForUpdate,
            r => new { Id = r.Long("id"), Hash = r.Text("code_hash"), Attempts = r.Long("attempts") }, ("@e", email), ("@p", purpose), ("@n", now));
        if (latest is null || latest.Attempts >= MaxAttempts) throw RefusalException.BadInput("the code is wrong or has expired; ask for a new one");
        var expected = Convert.FromHexString(latest.Hash);
        var given = Convert.FromHexString(call.Service<SecretBox>().Mac(email + "\n" + purpose + "\n" + code));
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            await tx.ExecAsync("UPDATE verify_codes SET attempts = attempts + 1 WHERE id = @id", ("@id", latest.Id));
            throw new WrongCode();
        }
        await tx.ExecAsync("UPDATE verify_codes SET used = 1 WHERE id = @id", ("@id", latest.Id));
    }

    /// <summary>A wrong code must still commit its attempt count, so it leaves the transaction as a value, not a rollback.</summary>
    private sealed class WrongCode : Exception;

    private static async Task<T> WithCodeAsync<T>(CallContext call, string email, string purpose, Func<Tx, Task<T>> work)
    {
        var wrong = await call.Service<Database>().InTransactionAsync(async tx =>
        {
            try
            {
                await ConsumeCodeAsync(call, tx, email, purpose);
                return false;
            }
            catch (WrongCode)
            {
                return true;
            }
        }, call.Http.RequestAborted);
        if (wrong) throw RefusalException.BadInput("the code is wrong or has expired; ask for a new one");
        return await call.Service<Database>().InTransactionAsync(work, call.Http.RequestAborted);
    }

    private static async Task<object?> BindEmail(CallContext call)
    {
        var email = Email(call);
        return await WithCodeAsync<object?>(call, email, BindEmailPurpose, async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            var user = (await AccountService.FindAsync(tx, call.UserId))!;
            if (user.Email is not null) throw new RefusalException(ResultCodes.Conflict, "this account already has an e-mail address");
            if (await tx.LongAsync("SELECT id FROM users WHERE email = @e", ("@e", email)) is not null)
                throw new RefusalException(ResultCodes.Conflict, "this address is already bound to an account");
            await tx.ExecAsync("UPDATE users SET email = @e WHERE id = @u", ("@e", email), ("@u", call.UserId));
            return 1;
        });
    }

    private static async Task<object?> EmailLogin(CallContext call)
    {
        var email = Email(call);
        return await WithCodeAsync<object?>(call, email, EmailLoginPurpose, async tx =>
        {
            var userId = await tx.LongAsync("SELECT id FROM users WHERE email = @e", ("@e", email))
                         ?? throw RefusalException.BadInput("the code is wrong or has expired; ask for a new one");
            var user = (await AccountService.FindAsync(tx, userId))!;
            var session = await call.Service<TokenService>().IssueAsync(tx, userId);
            return LoginData.From(session, user, await AccountService.AddressAsync(tx, userId) ?? "");
        });
    }

    private static async Task<object?> ModifyName(CallContext call)
    {
        var name = call.Fields.Required("name", 32);
        // A name is shown on one line in other players' screens and in logs, so no line breaks or tabs either.
        if (name.Any(char.IsControl)) throw RefusalException.BadInput("field \"name\" holds control characters");
        await call.Service<Database>().InTransactionAsync(tx => tx.ExecAsync("UPDATE users SET name = @n WHERE id = @u", ("@n", name), ("@u", call.UserId)), call.Http.RequestAborted);
        return 1;
    }

    private static List<AvatarData> Avatars() =>
        PictureStore.AvatarNames.Select((name, i) => new AvatarData((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), name)).ToList();

    private static Task<object?> AvatarList(CallContext call) => Task.FromResult<object?>(Avatars());

    /// <summary>The profile screen sends the avatar's file name; its id is taken as well.</summary>
    private static async Task<object?> SetAvatar(CallContext call)
    {
        var chosen = call.Fields.Required("avatarId", 64);
        var avatar = Avatars().FirstOrDefault(a => a.Avatar == chosen || a.Id == chosen) ?? throw RefusalException.BadInput("no such avatar");
        await call.Service<Database>().InTransactionAsync(tx => tx.ExecAsync("UPDATE users SET avatar = @a WHERE id = @u", ("@a", avatar.Avatar), ("@u", call.UserId)), call.Http.RequestAborted);
        return avatar.Avatar;
    }

    private static async Task<object?> Profile(CallContext call)
    {
        var user = (await call.Service<Database>().ReadAsync(tx => AccountService.FindAsync(tx, call.UserId), call.Http.RequestAborted))!;
        return new ProfileData(user.Avatar, user.Id, user.Name, user.Email ?? "");
    }
}
