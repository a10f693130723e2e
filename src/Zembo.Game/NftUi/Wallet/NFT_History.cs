using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>
/// The history of the spending account: withdrawals, exchanges, purchases and sign-in rewards, newest
/// first, a page at a time. The line under the list says when it is loading, empty or out of reach.
/// </summary>
public sealed class NFT_History : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_History";
    public const int PageSize = 20;
    public const string Loading = "Loading…";
    public const string Empty = "Nothing here yet: withdrawals, exchanges, purchases and sign-in rewards will be listed here.";
    public const string Unreachable = "The history could not be loaded. Check your connection and try again.";

    public Button? CloseBtn;
    public RectTransform? ListRoot;
    public SceneObject? RowTemplate;
    public Button? MoreBtn;
    public Text? NoteText;

    /// <summary>Where times are shown; the machine's own zone unless a test sets another.</summary>
    public TimeZoneInfo Zone = TimeZoneInfo.Local;

    private int _loaded;
    private long _count;
    private int _request;
    private bool _lock;

    public bool IsLoading => _lock;

    public void OnBack() => Close();

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, Close);
        NftPanels.Bind(MoreBtn, LoadMore);
    }

    /// <summary>Opens on the newest page.</summary>
    public override void Show()
    {
        base.Show();
        if (ListRoot != null)
            foreach (var child in ListRoot.SceneObject.Children) Destroy(child);
        _loaded = 0;
        _count = 0;
        _lock = false;
        LoadMore();
    }

    /// <summary>The next page below the rows already shown; a second press while one is on its way does nothing.</summary>
    public void LoadMore()
    {
        if (_lock) return;
        _lock = true;
        var request = ++_request;
        NftPanels.SetShown(MoreBtn, false);
        Note(Loading);
        Withdraw.Instance.Withdraw_AssetsRecords(_loaded.ToString(CultureInfo.InvariantCulture), PageSize.ToString(CultureInfo.InvariantCulture), result =>
        {
            if (request != _request) return;
            _lock = false;
            if (result is not { success: true, data: { } page })
            {
                Note(Unreachable);
                // The same button tries the page again.
                NftPanels.SetShown(MoreBtn, true);
                return;
            }
            foreach (var record in page.list ?? [])
            {
                if (RowTemplate == null || ListRoot == null) break;
                var row = RowTemplate.Clone(ListRoot.SceneObject);
                row.SetActive(true);
                row.GetComponent<NFT_HistoryItem>()?.SetData(record, Zone);
                _loaded++;
            }
            _count = page.count;
            Note(_loaded == 0 ? Empty : "");
            NftPanels.SetShown(MoreBtn, _loaded < _count);
        }, this);
    }

    private void Note(string text)
    {
        if (NoteText == null) return;
        NoteText.Value = text;
        NftPanels.SetShown(NoteText, text.Length > 0);
    }
}
