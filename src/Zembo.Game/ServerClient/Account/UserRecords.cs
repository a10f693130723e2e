namespace NFT.API;

/// <summary>The login record: from a wallet login, a token refresh or an e-mail login.</summary>
public class EmailLoginData : LoginSession
{
    public string email = "";

    public EmailLoginData() => userName = "";
}

/// <summary>What registration tells the server about the device, before encryption.</summary>
public struct User_Register_Data
{
    public string countryCode;
    public string timezone;
}

public class SendVerifyCodeData
{
    public long cooldown;
    public string? status;
}

public class UserAvatarData
{
    public string? id;
    public string? avatar;
}

public class UserProfileData
{
    public string? avatar;
}

public class EmailLoginResult : ResultEnvelope<EmailLoginData>;

public class ModifyNameResult : ResultEnvelope<int>;

public class LogoutResult : ResultEnvelope<int>;

public class BindEmailResult : ResultEnvelope<int>;

public class SendVerifyCodeResult : ResultEnvelope<SendVerifyCodeData>;

public class UserSetAvatarResult : ResultEnvelope<string>;

public class UserAvatarListResult : ResultEnvelope<List<UserAvatarData>>;

public class UserProfileResult : ResultEnvelope<UserProfileData>;
