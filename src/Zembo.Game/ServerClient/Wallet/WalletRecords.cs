namespace NFT.API;

/// <summary>The wallet record: a registration reply, or the record built after an import login.</summary>
public class WalletRegisterResult : ResultEnvelope<WalletRegisterResultData>;

public class WalletRegisterResultData
{
    public long loginTime;
    public long refreshTime;
    public long expiresIn;
    public string? walletAddress;
    public string? token;
    public long userId;
    public string? userName;
    public string? words;
}

public class WalletLoginResult : ResultEnvelope<WalletLoginData>;

public class WalletRefreshTokenResult : ResultEnvelope<WalletLoginData>;

public class WalletLoginData
{
    public long loginTime;
    public long refreshTime;
    public long expiresIn;
    public string? walletAddress;
    public string? token;
    public long userId;
    public string userName = "";
    public string email = "";

    public EmailLoginData toLoginData() => new()
    {
        loginTime = loginTime,
        refreshTime = refreshTime,
        expiresIn = expiresIn,
        walletAddress = walletAddress,
        token = token,
        userId = userId,
        userName = userName,
        email = email,
    };

    public WalletRegisterResultData toWalletRegisterResultData(string words) => new()
    {
        loginTime = loginTime,
        refreshTime = refreshTime,
        expiresIn = expiresIn,
        walletAddress = walletAddress,
        token = token,
        userId = userId,
        userName = userName,
        words = words,
    };
}

public class WalletBlanceResult : ResultEnvelope<List<WalletBlanceData>>;

public class WalletBlanceData
{
    public string? asset;
    public string? balance;
    public long updateTime;
    public string? icon;
    public string? toUsd;
}

public class WalletExportKeyResult : ResultEnvelope<string>;
