/*
 * Lets a player sign in by e-mail code, bind an address, and change or read the profile.
 * SendVerifyCode issues a code for one of two purposes; BindEmail and EmailLogin later redeem it
 * through VerificationCodes.WithCodeAsync, which runs their callback with a transaction and the
 * code's owner. Name, avatar and profile go through AccountService, and Logout through
 * TokenService. Addresses are read by EmailAddress.Read throughout, so issuing and redeeming see
 * the same lower-cased spelling.
 */
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Images;
using Zembo.GameServer.Mail;
using Zembo.GameServer.Security;

namespace Zembo.GameServer.Endpoints;

/// <summary>"user:*": the bound e-mail address with its verification codes, name, avatar and profile.</summary>
internal static class UserEndpoints
{
    /// <summary>
    /// Cooldown is in seconds, from the mail options. Status is the text "true", not a boolean.
    /// </summary>
    public sealed record SendVerifyCodeData(long Cooldown, string Status);

    public sealed record AvatarData(string Id, string Avatar);

    public sealed record ProfileData(string Avatar, long UserId, string UserName, string Email);

    public static IEndpointRouteBuilder MapUserApi(this IEndpointRouteBuilder app)
    {
        // The one call here without a token, since its purpose is to obtain one.
        app.MapCall("user:emailLogin", HttpMethods.Post, token: false, EmailLogin);
        app.MapCall("user:logout", HttpMethods.Post, token: true, Logout);
        app.MapCall("user:modifyName", HttpMethods.Post, token: true, ModifyName);
        app.MapCall("user:bindEmail", HttpMethods.Post, token: true, BindEmail);
        app.MapCall("user:sendVerifyCode", HttpMethods.Get, token: true, SendVerifyCode);
        app.MapCall("user:setAvatar", HttpMethods.Post, token: true, SetAvatar);
        app.MapCall("user:avatarList", HttpMethods.Get, token: true, AvatarList);
        app.MapCall("user:profile", HttpMethods.Get, token: true, Profile);
        return app;
    }

    private static string Email(CallContext call) => EmailAddress.Read(call);

    private static async Task<object?> SendVerifyCode(CallContext call)
    {
        var email = Email(call);
        var purpose = call.Fields.Required("type", 32);
        // The purpose must be one of the two that a handler below redeems; another would produce a
        // code with no use.
        if (purpose is not (VerificationCodes.BindEmailPurpose or VerificationCodes.EmailLoginPurpose))
            throw RefusalException.BadInput($"type must be {VerificationCodes.BindEmailPurpose} or {VerificationCodes.EmailLoginPurpose}");
        var mailer = call.Service<VerificationMailer>();
        // Checked before IssueAsync, so no code is issued on a server that has no means to mail
        // it.
        if (!mailer.CanSend) throw new RefusalException(ResultCodes.Unavailable, "e-mail is not available on this server");
        // The code is issued to the signed-in caller for either purpose. That is why EmailLogin
        // can later learn the account from the code alone.
        var code = await call.Service<VerificationCodes>().IssueAsync(call.UserId, email, purpose, call.ClientKey, call.Http.RequestAborted);
        await mailer.SendAsync(email, code, purpose, call.Http.RequestAborted);
        return new SendVerifyCodeData(call.Service<IOptionsMonitor<MailOptions>>().CurrentValue.CooldownSeconds, "true");
    }

    private static async Task<object?> BindEmail(CallContext call)
    {
        var email = Email(call);
        // Passes the caller's id along with the code, unlike EmailLogin, which has no caller to
        // name.
        return await call.Service<VerificationCodes>().WithCodeAsync<object?>(email, VerificationCodes.BindEmailPurpose, call.Fields.Required("code", 16), call.UserId,
            async (tx, owner) =>
            {
                // Binds in the transaction that WithCodeAsync hands over, so the binding belongs
                // to the same unit of work as the redeeming of the code.
                await AccountService.BindEmailAsync(tx, owner, email);
                return 1;
            }, call.Http.RequestAborted);
    }

    private static async Task<object?> EmailLogin(CallContext call)
    {
        // Read before the code, so a malformed address is refused without a code being looked at.
        var email = Email(call);
        var tokens = call.Service<TokenService>();
        return await call.Service<VerificationCodes>().WithCodeAsync<object?>(email, VerificationCodes.EmailLoginPurpose, call.Fields.Required("code", 16), userId: null,
            async (tx, owner) =>
            {
                // The code was the owner's; an address is bound once, so this is still the owner's account.
                var user = await AccountService.FindByEmailAsync(tx, email) is { } bound && bound.Id == owner
                    ? bound
                    : throw RefusalException.BadInput("the code is wrong or has expired; ask for a new one");
                // Reached only once the account bound to the address matches the code's owner. An
                // unbound address and one bound to another account get the same refusal, and
                // neither leads to a session.
                var session = tokens.Issue(user.Id, SessionOrigin.Email);
                // A user without an address row still signs in; the reply then holds an empty
                // wallet address.
                return LoginData.From(session, user, await AccountService.AddressAsync(tx, user.Id) ?? "");
            }, call.Http.RequestAborted);
    }

    /// <summary>Ends the calling session: its token stops working at once; other sessions of the player go on.</summary>
    private static async Task<object?> Logout(CallContext call)
    {
        await call.Service<TokenService>().RevokeAsync(call.Session, call.Http.RequestAborted);
        return 1;
    }

    private static async Task<object?> ModifyName(CallContext call)
    {
        var name = call.Fields.Required("name", 32);
        // A name is shown on one line in other players' screens and in logs, so no line breaks or tabs either.
        if (name.Any(char.IsControl)) throw RefusalException.BadInput("field \"name\" holds control characters");
        await call.Service<AccountService>().SetNameAsync(call.UserId, name, call.Http.RequestAborted);
        return 1;
    }

    /// <summary>
    /// Ids are 1-based positions in PictureStore.AvatarNames, so the first name has id "1".
    /// Inserting a name in the middle shifts the ids after it; adding at the end does not.
    /// </summary>
    private static List<AvatarData> Avatars() =>
        PictureStore.AvatarNames.Select((name, i) => new AvatarData((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), name)).ToList();

    private static Task<object?> AvatarList(CallContext call) => Task.FromResult<object?>(Avatars());

    /// <summary>The profile screen sends the avatar's file name; its id is taken as well.</summary>
    private static async Task<object?> SetAvatar(CallContext call)
    {
        var chosen = call.Fields.Required("avatarId", 64);
        // Matches the text exactly against names and ids, so only a listed avatar can be stored.
        var avatar = Avatars().FirstOrDefault(a => a.Avatar == chosen || a.Id == chosen) ?? throw RefusalException.BadInput("no such avatar");
        // Stores the file name even when the client sent an id: "2" saves the second name. A later
        // shift of the ids therefore leaves saved choices intact.
        await call.Service<AccountService>().SetAvatarAsync(call.UserId, avatar.Avatar, call.Http.RequestAborted);
        return avatar.Avatar;
    }

    private static async Task<object?> Profile(CallContext call)
    {
        var user = await call.Service<AccountService>().FindAsync(call.UserId, call.Http.RequestAborted);
        // An account with no bound e-mail gives an empty text, not null.
        return new ProfileData(user.Avatar, user.Id, user.Name, user.Email ?? "");
    }
}
