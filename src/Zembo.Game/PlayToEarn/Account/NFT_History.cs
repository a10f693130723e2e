using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// What moved in the player's account, newest first: withdrawals to the wallet (with their chain
/// transaction once there is one), exchanges, purchases, and sign-in rewards. The server keeps them as one
/// list and hands it out a page at a time, so a long history opens as fast as a short one; MORE fetches the next page.
/// </summary>
public sealed class NFT_History : NftDialog
{
    public const string Path = "UI/NFT_History";
    public const string Loading = "Loading...";
    public const string Empty = "Nothing yet: transfers, exchanges, purchases and sign-in rewards appear here.";
    public const string Failed = "The history could not be loaded. Try again later.";

    /// <summary>Every kind of record, in one list.</summary>
    public const string AllRecords = "";

    /// <summary>How many entries one page brings.</summary>
    public const int PageSize = 20;

    public RectTransform? ListRoot;
    public SceneObject? RowTemplate;
    public Text? EmptyText;
    public Button? MoreBtn;

    /// <summary>One line of the history.</summary>
    public sealed record Entry(long Time, string Title, string Detail);

    private readonly List<Entry> _entries = [];
    private readonly HashSet<string> _seen = [];
    private long _count;
    private bool _loading;
    private int _request;

    /// <summary>The entries shown, newest first.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>True while a page is on its way.</summary>
    public bool IsLoading => _loading;

    /// <summary>True while the server holds entries not fetched yet.</summary>
    public bool HasMore => _entries.Count < _count;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(MoreBtn, LoadMore);
    }

    public override void Show()
    {
        base.Show();
        _entries.Clear();
        _seen.Clear();
        _count = 0;
        if (ListRoot != null)
            foreach (var child in ListRoot.SceneObject.Children) Destroy(child);
        Fetch(0);
    }

    /// <summary>Fetches the page after the entries shown; ignored while one is on its way or when all are shown.</summary>
    public void LoadMore()
    {
        if (_loading || !HasMore) return;
        Fetch(_entries.Count);
    }

    private void Fetch(int start)
    {
        var request = ++_request;
        _loading = true;
        Refresh(failed: false);
        Withdraw.Instance.Withdraw_AssetsRecords(AllRecords, start.ToString(CultureInfo.InvariantCulture), PageSize.ToString(CultureInfo.InvariantCulture), result =>
        {
            if (request != _request || SceneObject.IsDestroying) return;
            _loading = false;
            if (result is not { success: true, data: { } page })
            {
                Refresh(failed: true);
                return;
            }
            _count = page.count;
            // A record that arrived meanwhile pushes older ones one place down: one seen on the page before is not repeated.
            foreach (var record in page.list ?? [])
            {
                if (record.recordId is { } id && !_seen.Add(record.recordType + ":" + id)) continue;
                var entry = From(record);
                _entries.Add(entry);
                AddRow(entry);
            }
            Refresh(failed: false);
        }, this);
    }

    /// <summary>How one of the server's records reads.</summary>
    public static Entry From(WithdrawAssetsRecordsData r) => r.recordType switch
    {
        "withdraw" => Withdrawal(r),
        "exchange" => new(r.time, "Exchange", $"{r.amount} {r.assetsType} → {r.toAmount} {r.toAssetsType} · {r.status ?? "done"}"),
        "purchase" => new(r.time, "Bought " + (r.description is { Length: > 0 } name ? name : "?"),
            $"{r.amount} {r.assetsType}" + (r.fee is { Length: > 0 } and not "0" ? $" · fee {r.fee} {r.assetsType}" : "") + " · " + (r.status == "done" ? "paid" : r.status)),
        "check-in" => new(r.time, "Sign-in reward", $"{r.amount} {r.assetsType} · claimed"),
        "send" => SendOut(r),
        _ => new(r.time, r.recordType ?? "?", $"{r.amount} {r.assetsType} · {r.status}"),
    };

    private static Entry Withdrawal(WithdrawAssetsRecordsData w)
    {
        var status = w.chainState is { Length: > 0 } chain ? chain : w.status == "refunded" ? "refunded to your spending account" : w.status ?? "unknown";
        var detail = $"{w.amount} {w.assetsType} · {status}";
        if (!string.IsNullOrEmpty(w.description)) detail += " · " + w.description;
        if (w.txHash is { Length: > 0 } hash) detail += " · tx " + NFT_Blance.ShortAddress(hash);
        return new Entry(w.time, "Transfer to wallet", detail);
    }

    private static Entry SendOut(WithdrawAssetsRecordsData s)
    {
        var what = s.assetsType == NFT_SendOut.Zembo ? "a Zembo" : $"{s.amount} {s.assetsType}";
        var to = s.description is { Length: > 3 } d && d.StartsWith("to ", StringComparison.Ordinal) ? "to " + NFT_Blance.ShortAddress(d[3..]) : s.description ?? "";
        var status = s.chainState is { Length: > 0 } chain ? chain : s.status == "refunded" ? "fee given back" : s.status ?? "unknown";
        var detail = $"{what} {to} · fee {s.fee} USDC · {status}";
        if (s.txHash is { Length: > 0 } hash) detail += " · tx " + NFT_Blance.ShortAddress(hash);
        return new Entry(s.time, "Sent out", detail);
    }

    /// <summary>A time in milliseconds since 1970 as the player's local date and time.</summary>
    public static string When(long ms) =>
        ms <= 0 ? "" : DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private void Refresh(bool failed)
    {
        if (EmptyText != null)
            EmptyText.Value = _entries.Count > 0 ? "" : _loading ? Loading : failed ? Failed : Empty;
        NftPanels.SetShown(MoreBtn, HasMore || (_loading && _entries.Count > 0));
        NftPanels.Busy(MoreBtn, _loading);
    }

    private void AddRow(Entry entry)
    {
        if (RowTemplate == null || ListRoot == null) return;
        var row = RowTemplate.Clone(ListRoot.SceneObject);
        row.SetActive(true);
        SetText(row, "Title", entry.Title);
        SetText(row, "Time", When(entry.Time));
        SetText(row, "Detail", entry.Detail);
    }

    private static void SetText(SceneObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
