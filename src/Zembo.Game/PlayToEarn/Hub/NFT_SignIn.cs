using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;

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
    public NftStatus? Status;

    public const string ClaimCaption = "CLAIM";

    private bool _lock;
    private Text? _countdown;
    private long _nextClaimMs;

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

    /// <summary>
    /// Fetches the task and its records and redraws the days (the marks only when <paramref name="refreshBtn"/> is true);
    /// the status line tells while they are read, and a failed read says so with RETRY instead of an empty panel.
    /// </summary>
    public void Refresh(bool refreshBtn)
    {
        Status?.Working(ReadingDays);
        Tasks.Instance.Tasks_List(list =>
        {
            if (FindTask(list) is not { } task)
            {
                Status?.Failed(list is { success: true } ? NoSignIn : PlayerTexts.ReadFailure(list),
                    () => Refresh(refreshBtn));
                return;
            }
            Tasks.Instance.Tasks_Records(TaskId(task), PageStart, PageSize, records =>
            {
                if (records is not { success: true })
                {
                    Status?.Failed(PlayerTexts.ReadFailure(records), () => Refresh(refreshBtn));
                    return;
                }
                Status?.Clear();
                Redraw(task, records, refreshBtn);
            }, this);
        }, this);
    }

    public const string ReadingDays = "Reading the sign-in days...";

    /// <summary>The server answered but runs no seven-day sign-in.</summary>
    public const string NoSignIn = "The game server offers no daily sign-in now.";

    /// <summary>Draws one day: its marks from <paramref name="status"/> (1 claimed, 2 not) and its reward.</summary>
    public void refreshBtn(Button btn, int status, TasksListData? data)
    {
        var o = btn.SceneObject;
        o.Find("State/0")?.SetActive(status == 0);
        o.Find("State/1")?.SetActive(status == 1);
        o.Find("State/2")?.SetActive(false);
        // A day without a reward shows no amount rather than a stale one.
        if (o.Find("RewardText")?.GetComponent<Text>() is { } reward) reward.Value = RewardLine(data);
    }

    /// <summary>What a day pays, as the card shows it: "+100 ZUQ"; "" for a day without a reward.</summary>
    public static string RewardLine(TasksListData? day) =>
        day?.rewards?.FirstOrDefault() is { amount: { Length: > 0 } amount } reward
            ? "+" + amount + (reward.asset is { Length: > 0 } asset ? " " + asset : "")
            : "";

    /// <summary>The current day's badge before it may be claimed: how long until then ("in 5 h 12 min").</summary>
    public static string ClaimIn(long msLeft)
    {
        var minutes = (long)Math.Ceiling(Math.Max(0, msLeft) / 60_000d);
        return minutes >= 60 ? $"in {minutes / 60} h {minutes % 60} min" : $"in {minutes} min";
    }

    protected override void Update()
    {
        if (_countdown == null || _countdown.IsDestroyed) return;
        var left = _nextClaimMs - NFT.Utility.MillisecondNow();
        var line = left > 0 ? ClaimIn(left) : ClaimCaption;
        if (_countdown.Value != line) _countdown.Value = line;
    }

    public void OnCloseBtn()
    {
        Destroy(SceneObject);
        Tasks.Instance.Tasks_List(list =>
        {
            // Sent with a key of its own, so a request the HTTP stack repeats by itself pays nothing twice.
            if (FindTask(list) is { } task) Tasks.Instance.Tasks_Do(TaskId(task), null, null, MoneyIntent.NewKey());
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
        _countdown = null;
        if (current >= SignInBtns.Count) return;
        var curBtn = SignInBtns[(int)current];
        curBtn.SceneObject.Name = "curBtn";
        var hours = HoursSince(last);
        // The day's badge says CLAIM when it may be claimed, else how long until then; pressing it is pressing the day.
        var badge = curBtn.SceneObject.Find("State/2");
        badge?.SetActive(true);
        // Only a day that may be claimed glows.
        if (badge?.GetComponent<Image>() is { } glow) glow.Enabled = hours >= HoursBetweenClaims;
        _countdown = badge?.Find("Badge/Text")?.GetComponent<Text>();
        _nextClaimMs = last + (long)(HoursBetweenClaims * 3_600_000);
        Update();
        var reward = RewardLine(task.subTasks is { } subTasks && current < subTasks.Count ? subTasks[(int)current] : null);
        NftPanels.Bind(curBtn, () =>
        {
            if (HoursSince(last) < HoursBetweenClaims || _lock) return;
            _lock = true;
            var started = MoneyCalls.Start<TasksDoResult>(this, "Claim the sign-in reward of day " + (current + 1), curBtn, ClaimCaption, Status,
                (key, reply) => Tasks.Instance.Tasks_Do(TaskId(task), reply, null, key),
                _ =>
                {
                    _lock = false;
                    Refresh(false);
                    var o = curBtn.SceneObject;
                    o.Find("State/0")?.SetActive(true);
                    o.Find("State/1")?.SetActive(false);
                    o.Find("State/2")?.SetActive(false);
                    NftPanels.Toast(reward.Length > 0 ? reward + ": claimed. The next reward comes in 24 h." : "Claimed.");
                },
                refused =>
                {
                    _lock = false;
                    NftPanels.Message("", PlayerTexts.Refusal(refused), false);
                });
            if (started == null) _lock = false;
        });
    }

    internal static TasksListData? FindTask(TasksListResult? list) =>
        list is { success: true, data: { } tasks } ? tasks.FirstOrDefault(t => t.name == TaskName) : null;

    private static TasksRecord? FindRecord(TasksRecordsResult records, int day) =>
        records.data?.list?.FirstOrDefault(r => r.subId == day);

    internal static string TaskId(TasksListData task) => task.id.ToString(CultureInfo.InvariantCulture);

    private static double HoursSince(long lastMs) => (NFT.Utility.MillisecondNow() - lastMs) / 3_600_000d;
}
