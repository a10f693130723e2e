using Zembo.Engine.Platform;
using Zembo.Game.Ads;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    /// <summary>The win or lose overlay is up, or the win overlay is on its way.</summary>
    internal bool OverlayShowing =>
        winUI is { ActiveSelf: true } || loseUI is { ActiveSelf: true } || fingerControl.WinPending;

    /// <summary>Exit button and the lose overlay's Back: back to the menu with a fresh level behind it.</summary>
    public void OnBackBtn()
    {
        GameControl.Instance.isCD = false;
        IsGame = false;
        Show();
        GameControl.Instance.ExitGame();
        Button_Exit?.SceneObject.SetActive(false);
    }

    public void OnNextBtn() => Show();

    public void OnAgainBtn() => Show();

    /// <summary>Skips to the next stage for a rewarded video.</summary>
    public void OnAdJumpBtn()
    {
        if (Button_AdJump != null) Button_AdJump.Interactable = false;
        GameControl.Instance.isCD = false;
        ShowVideo(rewarded =>
        {
            if (rewarded)
            {
                var data = User.Instance.Data;
                GaHelper.Instance.LogLevelFinish(data.level, GaHelper.AdState.AdOk);
                data.level += 1;
                if (data.level > 10) data.level = 1;
                User.Instance.save();
                Show();
            }
            else
            {
                Log.Info("广告观看失败///");
            }
            if (Button_AdJump != null) Button_AdJump.Interactable = true;
            GameControl.Instance.isCD = true;
        });
    }

    // A level that ran out of time has already been replaced; the overlay offers a retry, a skip or the menu.
    private bool ShowLoseAfterTimeout()
    {
        if (!IsGame || OverlayShowing || fingerGuide is { ActiveSelf: true } || loseUI == null) return false;
        loseUI.SetActive(true);
        fingerControl.StopDrawing();
        return true;
    }
}
