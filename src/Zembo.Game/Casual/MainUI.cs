/*
 * Runs the menu over the game screen: Awake binds the buttons, Show activates the object and
 * rereads the log-in, the record and the goals, and Close deactivates it. There is no per-frame
 * step, so the texts, the countdown included, keep their values until the next Show. A successful
 * play-to-earn check leads back into Show, which then swaps the Earn button for the hub.
 */
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>The main menu over the game screen: the Start button, the way into play-to-earn and, for a signed-in player, the NFT hub.</summary>
public sealed class MainUI : Component, UIInterface
{
    public Button? Button_Start;
    public Button? Button_Earn;
    public Button? Button_Settings;
    public Text? Text_Progress;
    public Text? Text_Stars;
    public Text? Text_GoalsRenew;
    public GoalRow[] Goals = [];
    public NFT_Main? NFT_Main;

    /// <summary>
    /// True from a press of Earn until the check calls back, so a second press starts no second
    /// check.
    /// </summary>
    private bool _lock;

    protected override void Awake()
    {
        Button_Start?.OnClick.AddListener(GameUI.PlayClick);
        Button_Start?.OnClick.AddListener(OnStartBtn);
        Button_Earn?.OnClick.AddListener(GameUI.PlayClick);
        Button_Earn?.OnClick.AddListener(OnEarnBtn);
        Button_Settings?.OnClick.AddListener(GameUI.PlayClick);
        Button_Settings?.OnClick.AddListener(GameUI.OpenSettings);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        // Hidden first, so a hub left from an earlier Show does not stay up once the player is
        // signed out.
        NFT_Main?.Hide();
        var signedIn = NFTServer.Instance.LoginData != null;
        if (signedIn) NFT_Main?.Show();
        Button_Earn?.SceneObject.SetActive(!signedIn);
        ShowProgress();
        ShowGoals();
    }

    // Today's goals with how far they are, the stars of every layout at their best, and when new goals come.
    private void ShowGoals()
    {
        var progress = PlayerProgress.Instance;
        progress.RollGoals();
        var goals = progress.Data.goals.list;
        for (var i = 0; i < Goals.Length; i++)
        {
            // Rows without a goal are hidden: with three rows and two goals the third goes. Goals
            // beyond the last row are not shown.
            Goals[i].SceneObject.SetActive(i < goals.Count);
            if (i < goals.Count) Goals[i].Show(goals[i]);
        }
        if (Text_Stars != null)
            Text_Stars.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"★ {progress.StarsTotal}/{3 * GameUI.LevelCount}");
        if (Text_GoalsRenew != null)
        {
            var now = PlayerProgress.Clock();
            // Time to the clock's next midnight. Hours round down, so 22:30 reads 1 h; in the last
            // minute the 0 is raised to 1 min.
            var left = now.Date.AddDays(1) - now;
            Text_GoalsRenew.Value = left.TotalHours >= 1
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"new in {(int)left.TotalHours} h")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"new in {Math.Max(1, (int)left.TotalMinutes)} min");
        }
    }

    private void ShowProgress()
    {
        if (Text_Progress == null) return;
        var p = PlayerProgress.Instance.Data;
        // The coin total is capped at int.MaxValue before the cast, since a larger one would not
        // fit the int.
        Text_Progress.Value = p.levelsCleared == 0
            ? "Clear a level to start your record!"
            : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{p.levelsCleared} cleared  ·  best streak {p.bestStreak}  ·  {GameUI.NumToStr((int)Math.Min(p.coinsEarned, int.MaxValue))} coins earned");
    }

    public void Hide() { }

    public void Close() => SceneObject.SetActive(false);

    public void OnStartBtn()
    {
        Close();
        GameControl.Instance.BeginGame();
    }

    /// <summary>Runs the play-to-earn entry check (status, then log-in or wallet onboarding); a successful entry brings up the hub.</summary>
    public void OnEarnBtn()
    {
        if (_lock) return;
        _lock = true;
        NFTServer.Check(entered =>
        {
            _lock = false;
            // The answer may come after the player pressed Start; without the active check, Show
            // would bring the menu back over the running game.
            if (entered && !IsDestroyed && SceneObject.ActiveSelf) Show();
        });
    }
}
