using Zembo.Engine.Core;
using Zembo.Game.Ads;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Casual;

public sealed partial class FingerControl
{
    /// <summary>Seconds between clearing a level and the win overlay.</summary>
    public const float WinDelay = 2f;

    private Routine? _winRoutine;

    internal bool WinPending => _winRoutine is { IsRunning: true };

    internal void StartWinRoutine()
    {
        if (WinPending) return;
        _winRoutine = StartRoutine(waitWinUI());
    }

    public IEnumerator<Wait> waitWinUI()
    {
        var ui = gameUI!;
        ui.Button_Exit?.SceneObject.SetActive(false);
        yield return Wait.Seconds(WinDelay);
        if (!ui.IsGame) yield break;
        StopDrawing();
        // A signed-in player first sees what the Zembo in use earned for the level.
        if (NFTServer.Instance.LoginData != null)
        {
            var resultClosed = false;
            NFTServer.GameResult(() => resultClosed = true);
            yield return Wait.Until(() => resultClosed || !ui.IsGame);
            if (!ui.IsGame) yield break;
        }
        ui.FillWinPanel();
        ui.winUI?.SetActive(true);
        GameControl.Instance.isCD = false;
        InterstitialAD.Instance.Show(null);
        ui.Button_Exit?.SceneObject.SetActive(true);
    }

    // A fresh game screen drops a win that was still on its way, and the exit button it had hidden comes back in play.
    private void CancelWinRoutine()
    {
        if (!WinPending) return;
        _winRoutine!.Stop();
        if (gameUI is { IsGame: true } ui) ui.Button_Exit?.SceneObject.SetActive(true);
    }

    /// <summary>An overlay covers the screen: the line ends and refills until the next game screen.</summary>
    internal void StopDrawing()
    {
        CanMove = false;
        isGaming = false;
        isAdd = true;
        follow?.SetActive(false);
        if (boxCollider != null) boxCollider.Enabled = false;
    }
}
