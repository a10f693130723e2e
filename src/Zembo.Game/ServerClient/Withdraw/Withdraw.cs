/*
 * Sends the spending account's reads and money moves through ServerCall, asking for the login
 * token on every call. Each method only supplies a URL and its fields; the request runs on the
 * given component, or on NFTServer when that is null, and the callback gets the decoded reply or
 * null. Assets and amounts travel as text just as the caller passes them. Exchange and apply also
 * take an optional idempotency key, which goes into the request headers. Only the balance call
 * keeps its result, in NFTServer.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;

namespace NFT.API;

/// <summary>The server-kept account: balances, exchange of ZUQ for USDC, withdrawals and their records.</summary>
public class Withdraw : Singleton<Withdraw>
{
    public static string Withdraw_QueryFee_URL => NFTConfig.RootUrl + "withdraw:queryFee";
    public static string Withdraw_Apply_URL => NFTConfig.RootUrl + "withdraw:apply";
    public static string Withdraw_UpdateUnread_URL => NFTConfig.RootUrl + "withdraw:updateUnread";
    public static string Withdraw_UserRecords_URL => NFTConfig.RootUrl + "withdraw:userRecords";
    public static string Withdraw_AssetsExchange_URL => NFTConfig.RootUrl + "assets:exchange";
    public static string Withdraw_AssetsBalance_URL => NFTConfig.RootUrl + "assets:balance";
    public static string Withdraw_AssetsExchangeRate_URL => NFTConfig.RootUrl + "assets:exchangeRate";
    public static string Withdraw_AssetsRecords_URL => NFTConfig.RootUrl + "assets:records";

    /// <summary>
    /// A reply with success set is stored whole in NFTServer.Instance.BlanceData before the
    /// callback runs, so the callback can already read the new balance there. A refused, empty or
    /// undecodable reply leaves the earlier record in place.
    /// </summary>
    public void Withdraw_AssetsBalance(Action<WithdrawAssetsBalanceResult?>? callback, Component? mono) =>
        ServerCall.Get<WithdrawAssetsBalanceResult>(Withdraw_AssetsBalance_URL, null, token: true, callback, mono,
            (result, _) => NFTServer.Instance.BlanceData = result);

    public void Withdraw_AssetsExchangeRate(string from, string to, Action<WithdrawAssetsExchangeRateResult?>? callback, Component? mono) =>
        ServerCall.Get(Withdraw_AssetsExchangeRate_URL, [new("from", from), new("to", to)], token: true, callback, mono);

    /// <summary>Exchanges <paramref name="amount"/>; with <paramref name="idempotencyKey"/> a repeat of the same intent moves nothing again.</summary>
    public void Withdraw_AssetsExchange(string from, string amount, string to, Action<WithdrawAssetsExchangeResult?>? callback, Component? mono,
        string? idempotencyKey = null) =>
        ServerCall.Post(Withdraw_AssetsExchange_URL, [new("from", from), new("amount", amount), new("to", to)], token: true, callback, mono,
            idempotencyKey: idempotencyKey);

    public void Withdraw_QueryFee(string asset, string amount, Action<WithdrawQueryFeeResult?>? callback, Component? mono) =>
        ServerCall.Get(Withdraw_QueryFee_URL, [new("asset", asset), new("amount", amount)], token: true, callback, mono);

    /// <summary>Applies for a withdrawal; with <paramref name="idempotencyKey"/> a repeat of the same intent moves nothing again.</summary>
    public void Withdraw_Apply(string asset, string amount, Action<WithdrawApplyResult?>? callback, Component? mono, string? idempotencyKey = null) =>
        ServerCall.Post(Withdraw_Apply_URL, [new("asset", asset), new("amount", amount)], token: true, callback, mono, idempotencyKey: idempotencyKey);

    public void Withdraw_UserRecords(List<string> ids, Action<WithdrawUserRecordsResult?>? callback, Component? mono) =>
        ServerCall.Get(Withdraw_UserRecords_URL, [new("ids", JoinIds(ids))], token: true, callback, mono);

    /// <summary>
    /// Takes the same comma-joined ids as Withdraw_UserRecords, but goes out as a POST and without
    /// an idempotency key.
    /// </summary>
    public void Withdraw_UpdateUnread(List<string> ids, Action<WithdrawUpdateUnreadResult?>? callback, Component? mono) =>
        ServerCall.Post(Withdraw_UpdateUnread_URL, [new("ids", JoinIds(ids))], token: true, callback, mono);

    /// <summary>
    /// The spending account's movements (withdrawals, exchanges, purchases, sign-in rewards), newest first, from <paramref name="pageStart"/>;
    /// only those of <paramref name="recordType"/> ("exchange", ...) unless it is empty.
    /// </summary>
    public void Withdraw_AssetsRecords(string recordType, string pageStart, string pageSize, Action<WithdrawAssetsRecordsResult?>? callback, Component? mono) =>
        ServerCall.Get(Withdraw_AssetsRecords_URL, [new("recordType", recordType), new("pageStart", pageStart), new("pageSize", pageSize)], token: true, callback, mono);

    /// <summary>
    /// One text field carries the whole list: "7" and "9" become "7,9", while null and an empty
    /// list both become "". Wallet_SendRecords builds its ids field here too, so a changed
    /// separator alters that request as well.
    /// </summary>
    internal static string JoinIds(IEnumerable<string>? ids) => ids is null ? "" : string.Join(",", ids);
}
