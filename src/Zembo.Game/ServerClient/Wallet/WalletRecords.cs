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

/// <summary>The review of a send-out: what leaves the wallet, the fee (taken from the spending account) and what reaches <see cref="to"/>.</summary>
public class WalletSendQuoteData
{
    /// <summary>The recipient, written with its EIP-55 checksum.</summary>
    public string? to;
    public string? asset;
    public string amount = "";

    /// <summary>The Zembo's ID for a Zembo, "" for USDC.</summary>
    public string zembo = "";
    public string fee = "";
    public string? feeAsset;
    public string receive = "";
}

public class WalletSendQuoteResult : ResultEnvelope<WalletSendQuoteData>;

/// <summary>A send-out as the server keeps it: <see cref="status"/> 0 on its way, 1 arrived, 2 given back.</summary>
public class WalletSendRecordData
{
    public string? sendId;
    public long sendTime;
    public string? to;
    public string? asset;
    public string amount = "";
    public string zembo = "";
    public string fee = "";
    public string? feeAsset;
    public long status = -1;
    public string? txHash;
    public string? chainState;

    public const long Pending = 0;
}

public class WalletSendResult : ResultEnvelope<WalletSendRecordData>;

public class WalletSendRecordsList
{
    public long count;
    public List<WalletSendRecordData>? list;
}

public class WalletSendRecordsResult : ResultEnvelope<WalletSendRecordsList>;
