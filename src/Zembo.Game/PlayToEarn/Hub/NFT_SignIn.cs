using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>
/// The seven-day sign-in: one button per day of the server's "CheckIn7Days" task, the claimed days
/// marked, the next day claimable once 24 hours have passed since the latest claim.
/// </summary>
public sealed class NFT_SignIn : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_SignIn";
    public const string TaskName = "CheckIn7Days";
    public const string PageStart = "0";
    public const string PageSize = "500";
    public const double HoursBetweenClaims = 24;

    public Button? CloseBtn;
    public List<Button> SignInBtns = [];

    private bool _lock;

    /// <summary>Offers the panel when a claim is due; <paramref name="callback"/> learns whether it was shown.</summary>
    public static void TryShow(Action<bool> callback)
    {
        Tasks.Instance.Tasks_List(list =>
        {
            var task = FindTask(list);
            if (task == null)
            {
                callback(false);
                return;
            }
            Tasks.Instance.Tasks_Records(TaskId(task), PageStart, PageSize, records =>
            {
                if (records is not { success: true })
                {
                    callback(false);
                    return;
                }
                var last = 0L;
                var days = task.subTasks?.Count ?? 0;
                for (var i = 0; i < days; i++)
                {
                    if (FindRecord(records, i) is { } record) last = Math.Max(last, record.updateTime);
                }
                if (HoursSince(last) >= HoursBetweenClaims)
                {
                    var panel = NftPanels.Find<NFT_SignIn>(Path);
                    panel?.Show();
                    callback(panel != null);
                }
                else
                {
                    callback(false);
                }
            }, null);
        }, null);
    }

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, OnCloseBtn);
        foreach (var b in SignInBtns) b.OnClick.RemoveAllListeners();
    }

    public override void Show()
    {
        base.Show();
        foreach (var b in SignInBtns) b.SceneObject.SetActive(false);
        Refresh(true);
    }

    public void OnBack() => OnCloseBtn();

    /// <summary>Fetches the task and its records and redraws the days (the marks only when <paramref name="refreshBtn"/> is true).</summary>
    public void Refresh(bool refreshBtn)
    {
        Tasks.Instance.Tasks_List(list =>
        {
            if (FindTask(list) is not { } task) return;
            Tasks.Instance.Tasks_Records(TaskId(task), PageStart, PageSize, records =>
            {
                if (records is not { success: true }) return;
                Redraw(task, records, refreshBtn);
            }, this);
        }, this);
    }

    /// <summary>Draws one day: its marks from <paramref name="status"/> (1 claimed, 2 not) and its reward.</summary>
    public void refreshBtn(Button btn, int status, TasksListData? data)
    {
        var o = btn.SceneObject;
        o.Find("State/0")?.SetActive(status == 0);
        o.Find("State/1")?.SetActive(status == 1);
        o.Find("State/2")?.SetActive(false);
        // A day without a reward shows no amount rather than a stale one.
        if (o.Find("RewardText")?.GetComponent<Text>() is { } reward) reward.Value = data?.rewards?.FirstOrDefault()?.amount ?? "";
    }

    public void OnCloseBtn()
    {
        Destroy(SceneObject);
        Tasks.Instance.Tasks_List(list =>
        {
            if (FindTask(list) is { } task) Tasks.Instance.Tasks_Do(TaskId(task), null, null);
        }, null);
        NftPanels.Open<NFT_BuyTips>(NFT_BuyTips.Path);
    }

    private void Redraw(TasksListData task, TasksRecordsResult records, bool redrawMarks)
    {
        var last = 0L;
        var top = -1L;
        for (var i = 0; i < SignInBtns.Count; i++)
        {
            var btn = SignInBtns[i];
            btn.SceneObject.SetActive(true);
            btn.OnClick.RemoveAllListeners();
            var status = 2;
            if (FindRecord(records, i) is { } record)
            {
                status = 1;
                last = Math.Max(last, record.updateTime);
                top = Math.Max(top, record.subId);
            }
            if (redrawMarks) refreshBtn(btn, status, task.subTasks is { } days && i < days.Count ? days[i] : null);
        }
        var current = top + 1;
        if (current >= SignInBtns.Count) return;
        var curBtn = SignInBtns[(int)current];
        curBtn.SceneObject.Name = "curBtn";
        var hours = HoursSince(last);
        curBtn.SceneObject.Find("State/2")?.SetActive(hours >= HoursBetweenClaims);
        NftPanels.Bind(curBtn, () =>
        {
            if (hours < HoursBetweenClaims || _lock) return;
            _lock = true;
            NftPanels.Busy(curBtn, true);
            Tasks.Instance.Tasks_Do(TaskId(task), done =>
            {
                _lock = false;
                NftPanels.Busy(curBtn, false);
                if (done is not { success: true }) return;
                Refresh(false);
                NftPanels.BalancesChanged();
                var o = curBtn.SceneObject;
                o.Find("State/0")?.SetActive(true);
                o.Find("State/1")?.SetActive(false);
                o.Find("State/2")?.SetActive(false);
            }, this);
        });
    }

    internal static TasksListData? FindTask(TasksListResult? list) =>
        list is { success: true, data: { } tasks } ? tasks.FirstOrDefault(t => t.name == TaskName) : null;

    private static TasksRecord? FindRecord(TasksRecordsResult records, int day) =>
        records.data?.list?.FirstOrDefault(r => r.subId == day);

    internal static string TaskId(TasksListData task) => task.id.ToString(CultureInfo.InvariantCulture);

    private static double HoursSince(long lastMs) => (NFT.Utility.MillisecondNow() - lastMs) / 3_600_000d;
}
