using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.Casual;

/// <summary>
/// A game screen and main menu under a 1080 x 1920 UI root, as start-up leaves them, with helpers to
/// start play, touch the screen and read the saved record back.
/// </summary>
public abstract class CasualTest : GameTest, ILogSink
{
    private readonly List<string> _log = [];
    private readonly List<string> _problems = [];

    protected const string RewardedUnit = "rewarded-unit";

    /// <summary>The local time every casual case plays at, so the day's goals are the same on every run.</summary>
    protected static readonly DateTime TestDay = new(2026, 3, 2, 10, 0, 0);

    protected CasualTest()
    {
        PlayerProgress.Clock = () => TestDay;
        Log.AddSink(this);
        Sdks.Reset();
        Project.Instance!.VodIvuvAbout.RewardedAdUnitId = RewardedUnit;
        RewardedVideoAD.Instance.Init();
    }

    public override void Dispose()
    {
        Log.RemoveSink(this);
        Sdks.Reset();
        base.Dispose();
    }

    protected static InMemoryAdNetwork Ads => (InMemoryAdNetwork)Sdks.Ads;

    protected static List<ProgressionAnalyticsCall> Progression =>
        ((InMemoryGameAnalytics)Sdks.Analytics).Events.OfType<ProgressionAnalyticsCall>().ToList();

    /// <summary>
    /// Presses a button that asks for a rewarded video, which then ends as told: watched to the end
    /// (true), closed before the reward (false), or never ready (null).
    /// </summary>
    protected void WithVideo(bool? watched, Action press)
    {
        if (watched == null)
        {
            press();
            return;
        }
        Ads.ReadyRewarded.Add(RewardedUnit);
        press();
        Assert.Equal(1, Ads.CountCalls("ShowRewardedAd"));
        var info = new AdInfo(RewardedUnit, "REWARDED", "Simulated");
        if (watched == true) Ads.Rewarded.RewardReceived.Invoke(RewardedUnit, new AdRewardGrant(new AdReward("upgrade", 1), info));
        Ads.Rewarded.Hidden.Invoke(RewardedUnit, info);
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        lock (_log)
        {
            _log.Add(message);
            if (level != LogLevel.Info) _problems.Add(message);
        }
    }

    /// <summary>Warnings and errors logged so far (a missing sprite or template shows up here).</summary>
    protected IReadOnlyList<string> Problems
    {
        get { lock (_log) return [.. _problems]; }
    }

    protected bool Logged(string text)
    {
        lock (_log) return _log.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    protected int LoggedCount(string text)
    {
        lock (_log) return _log.Count(l => l == text);
    }

    protected GameUI Game { get; private set; } = null!;

    protected MainUI Menu { get; private set; } = null!;

    protected FingerControl Finger => Game.fingerControl;

    protected GameData Data => User.Instance.Data;

    /// <summary>Start-up's part: the screen under the menu. <paramref name="setup"/> edits the save first; <paramref name="level"/> fixes the levels that follow.</summary>
    protected void Open(Action<GameData>? setup = null, int? level = null)
    {
        var root = UIRoot.Instance;
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        root.AddComponent<Canvas>();
        setup?.Invoke(User.Instance.Data);
        if (_goals == null) SetGoals(QuietGoals);
        else SetGoals(_goals);
        GameControl.Instance.StartGame();
        Game = root.FindUI<GameUI>()!;
        Menu = root.FindUI<MainUI>()!;
        if (level is { } fixedLevel)
        {
            Game.PickLevel = () => fixedLevel;
            Game.PickVariant = () => LevelVariant.AsDrawn;
            Game.Show();
        }
        Host.Step();
    }

    // Goals no case reaches by chance, so coins from a goal never mix into what a case counts.
    private static readonly (GoalKind, int)[] QuietGoals = [(GoalKind.PopBubbles, 100_000), (GoalKind.ClearLevels, 100_000), (GoalKind.EarnCoins, 1_000_000)];

    private (GoalKind, int)[]? _goals;

    /// <summary>Today's goals for the case, set as the screen opens: each kind with its target, paying 100 coins.</summary>
    protected void WithGoals(params (GoalKind Kind, int Target)[] goals) => _goals = goals;

    private static void SetGoals((GoalKind Kind, int Target)[] goals) =>
        PlayerProgress.Instance.Data.goals = new GoalsData
        {
            day = DailyGoals.DayOf(TestDay),
            list = [.. goals.Select(g => new GoalData { kind = g.Kind, target = g.Target, reward = 100 })],
        };

    /// <summary>Clicks the menu's Start button.</summary>
    protected void PressStart()
    {
        Click(Menu.Button_Start!);
        Host.Step();
    }

    /// <summary>Clicks a button where it is drawn, as a player would: once it has armed, if it had just appeared.</summary>
    protected void Click(Zembo.Engine.UI.Button button)
    {
        if (button.SceneObject.ActiveInHierarchy) Assert.True(Host.RunUntil(() => button.IsArmed, 120), $"{button.SceneObject.Name} never armed");
        Host.Click(WorldOf(button.SceneObject));
    }

    protected void OpenAndPlay(Action<GameData>? setup = null, int? level = null)
    {
        Open(setup, level);
        PressStart();
    }

    /// <summary>The level instance under LevelPoint that is not on its way out.</summary>
    protected SceneObject CurrentLevel => Game.LevelPoint!.SceneObject.Children.Single(c => !c.IsDestroying);

    protected SceneObject Piece(int index) => CurrentLevel.GetChild(index);

    protected Vector2 WorldOf(SceneObject o)
    {
        var p = o.Transform.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Lets every piece of the current level pop in and grow to full size.</summary>
    protected void WaitForPopIn() => Host.RunSeconds(CurrentLevel.ChildCount * 0.1f + 0.6f);

    /// <summary>Touches a point and lifts again, long enough for the trigger step to see the touch.</summary>
    protected void Tap(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
        Host.PointerUp();
    }

    /// <summary>A touch away from every piece: the player has started on the level, so its clock runs.</summary>
    protected void TouchOnce() => Tap(new Vector2(500, 560));

    /// <summary>The record as the store holds it, read back by a fresh owner.</summary>
    protected GameData Reloaded()
    {
        var user = User.Instance;
        user.SceneObject.DestroyImmediate();
        return User.Instance.Data;
    }
}
