/*
 * Wraps the server's account calls: each method pairs an address under NFTConfig.RootUrl with its
 * form or query fields and hands them to ServerCall, which gets the caller's callback and
 * component. E-mail login is the one call made without a token; its reply fills
 * NFTServer.LoginData, whose token authorises the others, so a login has to come first. The other
 * methods keep nothing from their replies, which reach only the caller.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;

namespace NFT.API;

/// <summary>The player's account on the server: e-mail login and binding, name, avatar, profile.</summary>
public class User : Singleton<User>
{
    /// <summary>
    /// These addresses are built anew on each read, so they follow a changed launch root or test
    /// flag. The root must end in a slash, as nothing is put between: "/api/v1/" gives
    /// "/api/v1/user:setAvatar".
    /// </summary>
    public static string User_SetAvatar_URL => NFTConfig.RootUrl + "user:setAvatar";
    public static string User_AvatarList_URL => NFTConfig.RootUrl + "user:avatarList";
    public static string User_Profile_URL => NFTConfig.RootUrl + "user:profile";
    public static string User_EmailLogin_URL => NFTConfig.RootUrl + "user:emailLogin";
    public static string User_BindEmail_URL => NFTConfig.RootUrl + "user:bindEmail";
    public static string User_SendVerifyCode_URL => NFTConfig.RootUrl + "user:sendVerifyCode";
    public static string User_ModifyName_URL => NFTConfig.RootUrl + "user:modifyName";
    public static string User_Logout_URL => NFTConfig.RootUrl + "user:logout";

    public void User_EmailLogin(string email, string code, Action<EmailLoginResult?>? callback, Component? mono) =>
        ServerCall.Post<EmailLoginResult>(User_EmailLogin_URL, [new("email", email), new("code", code)], token: false, callback, mono, (result, _) =>
        {
            // A reply without data leaves the former login record in place.
            if (result.data is null) return;
            result.data.email = email;
            // Replacing the record also affects money calls still being checked: MoneyIntent
            // compares tokens before each new try and stops when they differ.
            NFTServer.Instance.LoginData = result.data;
            NFTLog.Instance.LogLogin();
        });

    /// <summary>Ends this login's session on the server; the token is taken now, so the login may be forgotten right after.</summary>
    public void User_Logout(Action<LogoutResult?>? callback, Component? mono) =>
        ServerCall.Post(User_Logout_URL, null, token: true, callback, mono);

    /// <summary>
    /// LoginData.userName is not updated here; a caller that shows the name from that record must
    /// set it.
    /// </summary>
    public void User_ModifyName(string userName, Action<ModifyNameResult?>? callback, Component? mono) =>
        ServerCall.Post(User_ModifyName_URL, [new("name", userName)], token: true, callback, mono);

    /// <summary>
    /// Binding likewise leaves LoginData.email as it was.
    /// </summary>
    public void User_BindEmail(string email, string code, Action<BindEmailResult?>? callback, Component? mono) =>
        ServerCall.Post(User_BindEmail_URL, [new("email", email), new("code", code)], token: true, callback, mono);

    public void User_SendVerifyCode(string email, string type, Action<SendVerifyCodeResult?>? callback, Component? mono) =>
        ServerCall.Get(User_SendVerifyCode_URL, [new("email", email), new("type", type)], token: true, callback, mono);

    public void User_SetAvatar(string avatarId, Action<UserSetAvatarResult?>? callback, Component? mono) =>
        ServerCall.Post(User_SetAvatar_URL, [new("avatarId", avatarId)], token: true, callback, mono);

    public void User_AvatarList(Action<UserAvatarListResult?>? callback, Component? mono) =>
        ServerCall.Get(User_AvatarList_URL, null, token: true, callback, mono);

    public void User_Profile(Action<UserProfileResult?>? callback, Component? mono) =>
        ServerCall.Get(User_Profile_URL, null, token: true, callback, mono);
}

/// <summary>Social-platform calls of the account area; the app makes none yet.</summary>
public class SNS : Singleton<SNS>;
