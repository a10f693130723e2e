namespace NFT.API;

public class WithdrawAssetsBalanceData
{
    public string? assetsType;
    public string balance = "";
    public long order;
    public string free = "";
    public string freeze = "";
    public string? icon;
    public string toUsd = "";
}

public class WithdrawQueryFeeData
{
    public string? amount;
    public string? asset;
}

public class WithdrawApplyData
{
    public string? withdrawId;
    public long userId;
    public long withdrawTime;
    public long amount;
    public string? assetsType;

    /// <summary><see cref="Pending"/> while the transfer waits for the chain, 1 once done; -1 when the reply names none.</summary>
    public long status = -1;

    public const long Pending = 0;
}

public class WithdrawUserRecordsData
{
    public string? withdrawId;
    public long userId;
    public long withdrawTime;
    public string? amount;
    public string? assetsType;
    public long status = -1;
    public long unread = -1;
    public string? description;

    /// <summary>The chain transaction that carries the withdrawal, once sent (absent on the ledger chain).</summary>
    public string? txHash;

    /// <summary>Where that transaction stands on the chain (absent on the ledger chain).</summary>
    public string? chainState;
}

public class WithdrawUserRecordsList
{
    public long count;
    public List<WithdrawUserRecordsData>? list;
}

/// <summary>
/// One movement of the spending account: <see cref="amount"/> of <see cref="assetsType"/> out of it (into it for a sign-in
/// reward), the <see cref="fee"/> taken, and <see cref="toAmount"/> of <see cref="toAssetsType"/> that arrived elsewhere.
/// <see cref="txHash"/> and <see cref="chainState"/> follow a withdrawal's transfer on chain when there is one.
/// </summary>
public class WithdrawAssetsRecordsData
{
    public string? recordId;
    public string? recordType;
    public long time;
    public string? assetsType;
    public string amount = "";
    public string fee = "";
    public string? toAssetsType;
    public string toAmount = "";
    public string? status;
    public string? description;
    public string? txHash;
    public string? chainState;
}

public class WithdrawAssetsRecordsList
{
    public long count;
    public List<WithdrawAssetsRecordsData>? list;
}

public class WithdrawAssetsRecordsResult : ResultEnvelope<WithdrawAssetsRecordsList>;

public class WithdrawAssetsBalanceResult : ResultEnvelope<List<WithdrawAssetsBalanceData>>;

public class WithdrawAssetsExchangeRateResult : ResultEnvelope<string>;

public class WithdrawAssetsExchangeResult : ResultEnvelope<string>;

public class WithdrawQueryFeeResult : ResultEnvelope<WithdrawQueryFeeData>;

public class WithdrawApplyResult : ResultEnvelope<WithdrawApplyData>;

public class WithdrawUserRecordsResult : ResultEnvelope<WithdrawUserRecordsList>;

public class WithdrawUpdateUnreadResult : ResultEnvelope<long>;
