using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// What moved in the player's account, newest first: withdrawals to the wallet (with their chain
/// transaction once there is one), exchanges, purchases, sign-in rewards, what levels earned and grants. The
/// server keeps them as one list and hands it out a page at a time, so a long history opens as fast as a short
/// one; MORE fetches the next page. Above them, this run's money calls the server has not answered yet or
/// refused: a player who closed a panel while it was checking finds here how the call ended.
/// </summary>
public sealed class NFT_History : NftDialog
{
    public const string Path = "UI/NFT_History";
    public const string Loading = "Loading...";
    public const string Empty = "Nothing yet: transfers, exchanges, purchases, sign-in rewards and level earnings appear here.";

    /// <summary>Every kind of record, in one list.</summary>
    public const string AllRecords = "";

    /// <summary>How many entries one page brings.</summary>
    public const int PageSize = 20;

    public RectTransform? ListRoot;
    public SceneObject? RowTemplate;
    public Text? EmptyText;
    public Button? MoreBtn;
    public NftStatus? Status;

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
        MoneyIntent.AnyChanged += OnIntentChanged;
    }

    protected override void OnDestroy() => MoneyIntent.AnyChanged -= OnIntentChanged;

    public override void Show()
    {
        base.Show();
        Reload();
    }

    public override void Reload()
    {
        _entries.Clear();
        _seen.Clear();
        _count = 0;
        _local = 0;
        if (ListRoot != null)
            foreach (var child in ListRoot.SceneObject.Children) Destroy(child);
        foreach (var intent in MoneyIntent.Recent)
        {
            if (From(intent) is not { } entry) continue;
            _local++;
            AddRow(entry);
        }
        Fetch(0);
    }

    // Rows of this run's unsettled or refused calls, above the server's records.
    private int _local;

    // A call that settles while the list is open changes what the list shows: the server's records then hold it, or it failed.
    private void OnIntentChanged(MoneyIntent intent)
    {
        if (!intent.IsFollowed && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroying) Reload();
    }

    /// <summary>How one of this run's money calls reads while the server has not told its outcome, or once it refused it; none once done (the server's records show it).</summary>
    public static Entry? From(MoneyIntent intent) => intent.State switch
    {
        IntentState.Sending or IntentState.Checking => new(intent.StartedMs, intent.What, "checking with the game server..."),
        IntentState.Refused => new(intent.StartedMs, intent.What, "not done: " + PlayerTexts.Refusal(intent.Outcome)),
        IntentState.Unknown => new(intent.StartedMs, intent.What, PlayerTexts.NotKnown),
        _ => null,
    };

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
        Status?.Working(Loading);
        Refresh();
        Withdraw.Instance.Withdraw_AssetsRecords(AllRecords, start.ToString(CultureInfo.InvariantCulture), PageSize.ToString(CultureInfo.InvariantCulture), result =>
        {
            if (request != _request || SceneObject.IsDestroying) return;
            _loading = false;
            if (result is not { success: true, data: { } page })
            {
                // The first page or a further one: RETRY asks for the same page again.
                Status?.Failed(PlayerTexts.ReadFailure(result), () => Fetch(start));
                Refresh();
                return;
            }
            Status?.Clear();
            _count = page.count;
            // A record that arrived meanwhile pushes older ones one place down: one seen on the page before is not repeated.
            foreach (var record in page.list ?? [])
            {
                if (record.recordId is { } id && !_seen.Add(record.recordType + ":" + id)) continue;
                var entry = From(record);
                _entries.Add(entry);
                AddRow(entry);
            }
            Refresh();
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
        "level" => new(r.time, "Level earnings", $"+{r.amount} {r.assetsType}" + (r.description is { Length: > 0 } day ? " · " + day : "")),
        "grant" => new(r.time, r.description == "starting grant" ? "Starting grant" : "Credit", $"+{r.amount} {r.assetsType}"),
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

    // What the status line does not say: that the server holds nothing yet.
    private void Refresh()
    {
        if (EmptyText != null)
            EmptyText.Value = _entries.Count + _local > 0 || _loading || Status is { CanRetry: true } ? "" : Empty;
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
