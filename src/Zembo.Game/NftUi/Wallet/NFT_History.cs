using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>
/// What moved in the player's account, newest first: withdrawals to the wallet (with their chain
/// transaction once there is one), exchanges, purchases, and sign-in rewards. Each list comes from its own call,
/// so one that fails leaves the others.
/// </summary>
public sealed class NFT_History : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_History";
    public const string Loading = "Loading...";
    public const string Empty = "Nothing yet: transfers, exchanges, purchases and sign-in rewards appear here.";
    public const string ExchangeRecords = "exchange";

    /// <summary>The newest exchanges shown, as many as the server gives in one page.</summary>
    public const string ExchangePage = "100";

    public Button? CloseBtn;
    public RectTransform? ListRoot;
    public SceneObject? RowTemplate;
    public Text? EmptyText;

    /// <summary>One line of the history.</summary>
    public sealed record Entry(long Time, string Title, string Detail);

    private readonly List<Entry> _entries = [];
    private int _pending;
    private int _request;

    /// <summary>The entries shown, newest first.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>True while any of the lists is still on its way.</summary>
    public bool IsLoading => _pending > 0;

    public void OnBack() => Close();

    protected override void Awake() => NftPanels.Bind(CloseBtn, Close);

    public override void Show()
    {
        base.Show();
        _entries.Clear();
        var request = ++_request;
        _pending = 4;
        Redraw();
        Withdraw.Instance.Withdraw_UserRecords([], result =>
            Add(request, result is { success: true, data.list: { } list } ? list.Select(Withdrawal) : []), this);
        // Orders name their product by id; the shop's list gives the name a player knows.
        Shop.Instance.Shop_productList(products =>
        {
            var names = (products?.data ?? []).Where(p => p.productId != null).GroupBy(p => p.productId!)
                .ToDictionary(g => g.Key, g => g.First().productName ?? g.Key);
            Shop.Instance.Shop_trading_ordersMy(result =>
                Add(request, result is { success: true, data: { } orders } ? orders.Select(o => Purchase(o, names)) : []), this);
        }, this);
        Withdraw.Instance.Withdraw_AssetsRecords(ExchangeRecords, "0", ExchangePage, result =>
            Add(request, result is { success: true, data.list: { } list } ? list.Select(Exchange) : []), this);
        Tasks.Instance.Tasks_List(list =>
        {
            if (NFT_SignIn.FindTask(list) is not { } task)
            {
                Add(request, []);
                return;
            }
            Tasks.Instance.Tasks_Records(NFT_SignIn.TaskId(task), NFT_SignIn.PageStart, NFT_SignIn.PageSize, records =>
                Add(request, records is { success: true, data.list: { } done } ? done.Select(r => SignIn(r, task)) : []), this);
        }, this);
    }

    public static Entry Withdrawal(WithdrawUserRecordsData w)
    {
        var status = w.chainState is { Length: > 0 } chain ? chain : w.status switch
        {
            0 => "pending",
            1 => "done",
            2 => "refunded to your spending account",
            _ => "unknown",
        };
        var detail = $"{w.amount} {w.assetsType} · {status}";
        if (!string.IsNullOrEmpty(w.description)) detail += " · " + w.description;
        if (w.txHash is { Length: > 0 } hash) detail += " · tx " + NFT_Blance.ShortAddress(hash);
        return new Entry(w.withdrawTime, "Transfer to wallet", detail);
    }

    /// <summary>An exchange: what the spending account gave and what it got for it.</summary>
    public static Entry Exchange(WithdrawAssetsRecordsData r) =>
        new(r.time, "Exchange", $"{r.amount} {r.assetsType} → {r.toAmount} {r.toAssetsType} · {r.status ?? "done"}");

    public static Entry Purchase(ShopProductBuyData o, IReadOnlyDictionary<string, string> names)
    {
        var detail = $"{o.price} {o.currency}";
        if (!string.IsNullOrEmpty(o.fee) && o.fee != "0") detail += $" · fee {o.fee} {o.currency}";
        detail += " · " + (o.status == 1 ? "paid" : "status " + o.status.ToString(CultureInfo.InvariantCulture));
        var name = o.productId is { } id ? names.GetValueOrDefault(id, id) : "?";
        return new Entry(o.createTime, "Bought " + name, detail);
    }

    public static Entry SignIn(TasksRecord r, TasksListData task)
    {
        var day = r.subId + 1;
        var reward = task.subTasks is { } days && r.subId >= 0 && r.subId < days.Count ? days[(int)r.subId].rewards?.FirstOrDefault() : null;
        var detail = reward == null ? "claimed" : $"{reward.amount} {reward.asset} · claimed";
        return new Entry(r.updateTime, "Sign-in reward, day " + day.ToString(CultureInfo.InvariantCulture), detail);
    }

    /// <summary>A time in milliseconds since 1970 as the player's local date and time.</summary>
    public static string When(long ms) =>
        ms <= 0 ? "" : DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private void Add(int request, IEnumerable<Entry> entries)
    {
        if (request != _request || SceneObject.IsDestroying) return;
        _entries.AddRange(entries);
        _entries.Sort((a, b) => b.Time.CompareTo(a.Time));
        _pending--;
        Redraw();
    }

    private void Redraw()
    {
        if (ListRoot != null)
            foreach (var child in ListRoot.SceneObject.Children) Destroy(child);
        if (EmptyText != null) EmptyText.Value = _pending > 0 && _entries.Count == 0 ? Loading : _entries.Count == 0 ? Empty : "";
        if (RowTemplate == null || ListRoot == null) return;
        foreach (var entry in _entries)
        {
            var row = RowTemplate.Clone(ListRoot.SceneObject);
            row.SetActive(true);
            SetText(row, "Title", entry.Title);
            SetText(row, "Time", When(entry.Time));
            SetText(row, "Detail", entry.Detail);
        }
    }

    private static void SetText(SceneObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
