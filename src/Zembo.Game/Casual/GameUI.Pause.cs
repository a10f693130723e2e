using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    public const string SettingsUIPath = "UI/SettingsUI";

    public Button? Button_Pause;
    public SceneObject? pauseUI;
    public Button? Button_Resume;
    public Button? Button_Settings;
    public Button? Button_Menu;

    private float _timeScaleBeforePause = 1;

    /// <summary>The pause panel is up: the clock, the level and the line stand still.</summary>
    public bool Paused { get; private set; }

    /// <summary>The player can draw on the current level, so its clock runs.</summary>
    internal bool PlayerCanDraw =>
        IsGame && !Paused && !OverlayShowing && fingerControl.CanMove && fingerControl.isGaming && !_videoPending;

    private void BindPauseButtons()
    {
        foreach (var button in new[] { Button_Pause, Button_Resume, Button_Settings, Button_Menu })
            button?.OnClick.AddListener(PlayClick);
        Button_Pause?.OnClick.AddListener(OnPauseBtn);
        Button_Resume?.OnClick.AddListener(OnResumeBtn);
        Button_Settings?.OnClick.AddListener(OnSettingsBtn);
        Button_Menu?.OnClick.AddListener(OnPauseMenuBtn);
    }

    /// <summary>
    /// Pauses play; nothing to pause in the menu, behind the win and lose panels, or under a video (which
    /// holds the game's clock itself and gives it back when it closes).
    /// </summary>
    public void OnPauseBtn()
    {
        if (!IsGame || Paused || _videoPending || winUI is { ActiveSelf: true } || loseUI is { ActiveSelf: true }) return;
        Paused = true;
        _timeScaleBeforePause = World.Time.TimeScale;
        World.Time.TimeScale = 0;
        fingerControl.StopDrawing();
        pauseUI?.SetActive(true);
        PlayerProgress.Instance.save();
        Ports.Preferences.Flush();
    }

    public void OnResumeBtn()
    {
        if (!Paused) return;
        Paused = false;
        World.Time.TimeScale = _timeScaleBeforePause;
        pauseUI?.SetActive(false);
        UIRoot.Instance.FindUI<SettingsUI>()?.Close();
        fingerControl.CanMove = true;
    }

    public void OnSettingsBtn() => OpenSettings();

    /// <summary>The pause panel's Menu: out of the pause, then back to the menu as the exit button does.</summary>
    public void OnPauseMenuBtn()
    {
        OnResumeBtn();
        OnBackBtn();
    }

    internal static void OpenSettings()
    {
        var root = UIRoot.Instance;
        var settings = root.FindUI<SettingsUI>() ?? root.LoadUI<SettingsUI>(SettingsUIPath);
        if (settings == null)
        {
            Log.Error($"no settings panel template at '{SettingsUIPath}'");
            return;
        }
        settings.Show();
    }

    /// <summary>A window in the background pauses play and holds the music; coming back brings the music only.</summary>
    private void OnFocusChanged(bool focused)
    {
        Sound.Instance.MusicHeld = !focused;
        if (focused) return;
        OnPauseBtn();
        Ports.Preferences.Flush();
    }
}
