/*
 * Turns one account record into the texts of a single history row. SetData is the way in: it keeps
 * the record, passes it through the static formatters and hands each result to Set, which fills a
 * label or hides it when there is nothing to say. The formatters depend only on their arguments,
 * so they can be called without a row.
 */
using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>One row of the history: what happened, when, the amounts and fee, its state and, for a transfer on chain, its transaction.</summary>
public sealed class NFT_HistoryItem : Component
{
    public Text? TitleText;
    public Text? TimeText;
    public Text? AmountText;
    public Text? DetailText;
    public Text? StatusText;
    public Text? TxText;

    public static readonly Color Done = Color.FromHex("#3DDC84");
    public static readonly Color Pending = Color.FromHex("#FFC83D");
    public static readonly Color Refunded = Color.FromHex("#FF6B6B");

    public WithdrawAssetsRecordsData? Data { get; private set; }

    public void SetData(WithdrawAssetsRecordsData record, TimeZoneInfo zone)
    {
        Data = record;
        Set(TitleText, Title(record));
        Set(TimeText, When(record.time, zone));
        Set(AmountText, Amounts(record));
        Set(DetailText, Detail(record));
        // Text and colour come from one switch, so a new status needs a single case there.
        var (status, colour) = Status(record.status);
        Set(StatusText, status);
        if (StatusText != null) StatusText.Color = colour;
        Set(TxText, Transaction(record));
    }

    public static string Title(WithdrawAssetsRecordsData r) => r.recordType switch
    {
        "withdraw" => "Withdrawal to wallet",
        "exchange" => "Exchange",
        "purchase" => string.IsNullOrEmpty(r.description) ? "Purchase" : "Purchase: " + r.description,
        "check-in" => "Sign-in reward",
        _ => r.recordType ?? "",
    };

    /// <summary>
    /// The caller picks the zone, so the device's own setting plays no part. Zero is not blanked:
    /// in UTC it reads "1970-01-01 00:00".
    /// </summary>
    public static string When(long ms, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>What the spending account gave or got: "-12.5 USDC", "+100 ZUQ", "-50 ZUQ → +0.005 USDC".</summary>
    public static string Amounts(WithdrawAssetsRecordsData r)
    {
        // Only a sign-in reward counts as incoming; any other type, unknown ones included, gets a
        // minus.
        var sign = r.recordType == "check-in" ? "+" : "-";
        var main = sign + r.amount + " " + r.assetsType;
        return r.recordType == "exchange" && r.toAmount.Length > 0 ? main + " → +" + r.toAmount + " " + r.toAssetsType : main;
    }

    /// <summary>The fee of a withdrawal and what reaches the wallet; empty for the others.</summary>
    public static string Detail(WithdrawAssetsRecordsData r)
    {
        if (r.recordType != "withdraw") return "";
        var fee = r.fee.Length > 0 ? "Fee " + r.fee + " " + r.assetsType : "No fee";
        return r.toAmount.Length > 0 ? fee + ", " + r.toAmount + " " + r.toAssetsType + " to the wallet" : fee;
    }

    /// <summary>
    /// Any status but these two, null included, reads as Done.
    /// </summary>
    public static (string Text, Color Colour) Status(string? status) => status switch
    {
        "pending" => ("Pending", Pending),
        "refunded" => ("Refunded", Refunded),
        _ => ("Done", Done),
    };

    /// <summary>"Tx 0x1234…abcd (confirmed)" for a transfer on chain; empty when there is none.</summary>
    public static string Transaction(WithdrawAssetsRecordsData r)
    {
        if (string.IsNullOrEmpty(r.txHash)) return "";
        // Keeps the first 8 and last 6 characters, so a 66-character hash shrinks to 15; at 14 or
        // fewer the two pieces would meet or overlap, and the hash stays whole.
        var hash = r.txHash.Length > 14 ? r.txHash[..8] + "…" + r.txHash[^6..] : r.txHash;
        return "Tx " + hash + (string.IsNullOrEmpty(r.chainState) ? "" : " (" + r.chainState + ")");
    }

    /// <summary>
    /// Visibility is set on each call, so a label hidden for one record returns when the next has a
    /// value.
    /// </summary>
    private static void Set(Text? text, string value)
    {
        if (text == null) return;
        text.Value = value;
        NftPanels.SetShown(text, value.Length > 0);
    }
}
