/*
 * Declares the wallet replies and converts a login reply into the two records the client keeps.
 * Login and token refresh share WalletLoginData, so both can refresh the session through
 * toLoginData.
 */
namespace NFT.API;

/// <summary>The wallet record: a registration reply, or the record built after an import login.</summary>
public class WalletRegisterResult : ResultEnvelope<WalletRegisterResultData>;

public class WalletRegisterResultData : LoginSession
{
    public string? words;
}

public class WalletLoginResult : ResultEnvelope<WalletLoginData>;

public class WalletRefreshTokenResult : ResultEnvelope<WalletLoginData>;

public class WalletLoginData : LoginSession
{
    public string email = "";

    /// <summary>
    /// Makes the inherited userName empty rather than null when the reply leaves it out.
    /// </summary>
    public WalletLoginData() => userName = "";

    public EmailLoginData toLoginData()
    {
        var login = CopySession<EmailLoginData>();
        login.email = email;
        return login;
    }

    /// <summary>
    /// The login reply has no words member, so the caller passes in the phrase that was typed; the
    /// email is not carried over.
    /// </summary>
    public WalletRegisterResultData toWalletRegisterResultData(string words)
    {
        var wallet = CopySession<WalletRegisterResultData>();
        wallet.words = words;
        return wallet;
    }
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
