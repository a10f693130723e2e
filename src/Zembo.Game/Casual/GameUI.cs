using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.Ads;
using Zembo.Game.App;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The game screen, always present under the main menu: the draw control, the current level, the coin
/// counter, the line-budget bar, the upgrade buttons and the win and lose overlays.
/// </summary>
public sealed partial class GameUI : Component, UIInterface, IBackHandler
{
    public Button? Button_Exit;
    public Text? Text_Stage;
    public Image? Image_Slider;
    public RectTransform? LevelPoint;
    public FingerControl fingerControl = null!;
    public SceneObject? winUI;
    public Button? Button_Next;
    public SceneObject? loseUI;
    public Button? Button_Back;
    public Button? Button_Again;
    public Button? Button_AdJump;
    public SceneObject? fingerGuide;
    public SceneObject? upgradeGuide;
    public Text? Text_Coin;

    public RectTransform? EffectPos;
    public RectTransform? AddNumPos;

    /// <summary>
    /// False while the menu is up; OnBackBtn clears it before calling Show, so the level made
    /// behind the menu is not logged as started.
    /// </summary>
    public bool IsGame;
    public int Num;
    /// <summary>
    /// The line budget of the current level, set by CreateLevel: a saved MaxLenght of 4 gives 4 ×
    /// 75 = 300.
    /// </summary>
    public float LineLenght;
    /// <summary>
    /// Seconds the current level has run, counted only while the player can draw.
    /// </summary>
    public float _time;
    /// <summary>
    /// Arms the level clock: CreateLevel sets it, and RunLevelTimer clears it when time runs out,
    /// so one level times out once.
    /// </summary>
    public bool isNext;

    public SceneObject? WinUI => winUI;
    public SceneObject? LoseUI => loseUI;
    public SceneObject? FingerGuide => fingerGuide;
    public SceneObject? UpgradeGuide => upgradeGuide;

    // Every part is wired by the template ("UI/GameUI"); creation only binds the buttons.
    protected override void Awake()
    {
        if (fingerControl == null) throw new InvalidOperationException("the game screen needs its FingerControl");
        BindUpgradeButtons();
        BindPauseButtons();
        BindFeel();

        foreach (var button in new[] { Button_Exit, Button_Next, Button_Back, Button_Again, Button_AdJump })
            button?.OnClick.AddListener(PlayClick);
        Button_Exit?.OnClick.AddListener(OnBackBtn);
        Button_Next?.OnClick.AddListener(OnNextBtn);
        Button_Back?.OnClick.AddListener(OnBackBtn);
        Button_Again?.OnClick.AddListener(OnAgainBtn);
        Button_AdJump?.OnClick.AddListener(OnAdJumpBtn);
        World.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        World.FocusChanged -= OnFocusChanged;
        if (PlayerProgress.Current is { } progress) progress.GoalCompleted -= OnGoalCompleted;
    }

    internal static void PlayClick() => Sound.Instance.PlaySound(SoundClips.Click, 0.8f);

    /// <summary>Starts a fresh level on the screen; the screen itself is always active.</summary>
    public void Show()
    {
        RefreshAddLenghtInfo();
        RefreshAddLenghtCoinInfo();
        RefreshAddBubbleCoinInfo();
        _time = 0;
        _videoPending = false;
        RefreshMoney();
        MrecAD.Instance.Destroy();
        BannerAD.Instance.Show();
        winUI?.SetActive(false);
        loseUI?.SetActive(false);
        SetSlider(1);
        DestroyLast();
        fingerControl.InitGame();
        var data = User.Instance.Data;
        if (data.isFingerGuide)
        {
            fingerGuide?.SetActive(true);
            CreateLevel(1);
            _curve.Played(1);
        }
        else
        {
            fingerGuide?.SetActive(false);
            CreateLevel(NextLevel());
        }
        upgradeGuide?.SetActive(data.isUpgradeGuide);
        LogStartIfPlaying();
    }

    public void Hide() { }

    /// <summary>
    /// Esc in play pauses, and on the pause panel resumes; on the win panel it is Next, on the lose panel
    /// it goes back to the menu; in the menu there is nothing to leave.
    /// </summary>
    public void OnBack()
    {
        if (!IsGame) return;
        if (Paused) OnResumeBtn();
        else if (winUI is { ActiveSelf: true }) OnNextBtn();
        else if (loseUI is { ActiveSelf: true }) OnBackBtn();
        else OnPauseBtn();
    }

    public void Close() { }

    public void SetSlider(float sam)
    {
        if (Image_Slider != null) Image_Slider.FillAmount = MathF.Min(sam, 1);
    }

    protected override void Update()
    {
        // The notice and the hint come before the IsGame test, so a notice still runs out in the
        // menu and the hint is hidden when play ends. Unscaled time keeps the notice counting
        // while a pause holds the time scale at 0.
        RunNotice(Time.UnscaledDeltaTime);
        RefreshUpgradeHint();
        if (!IsGame) return;
        if (PlayerCanDraw) RunLevelTimer(Time.DeltaTime);
        var control = GameControl.Instance;
        if (control.isCD && control.InterstitialCD >= GameControl.InterstitialSeconds)
        {
            // Cleared before the ad is shown, so the next frame does not ask for another while the
            // counter is still past the limit.
            control.isCD = false;
            InterstitialAD.Instance.Show(null);
            fingerControl.Follow?.SetActive(false);
        }
    }
}
