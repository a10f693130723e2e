using Zembo.Game.Ads;
using Zembo.Game.App;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// Switches between the main menu and play, and counts play time towards the one interstitial call
/// a play session makes.
/// </summary>
public sealed class GameControl : MonoSingleton<GameControl>
{
    /// <summary>Seconds of play before the game screen makes its interstitial call.</summary>
    public const float InterstitialSeconds = 45f;

    public const string GameUIPath = "UI/GameUI";
    public const string MainUIPath = "UI/MainUI";

    public float InterstitialCD;
    public bool isCD;

    /// <summary>Shows the game screen under the main menu; called once at start-up.</summary>
    public void StartGame()
    {
        var game = FindOrLoadGameUI();
        game.Show();
        game.Button_Exit?.SceneObject.SetActive(false);
        FindOrLoadMainUI().Show();
        PlayerSettings.Instance.Apply();
        Sound.Instance.SetBGM(SoundClips.Music);
    }

    public void BeginGame()
    {
        var game = FindOrLoadGameUI();
        game.Button_Exit?.SceneObject.SetActive(true);
        game.IsGame = true;
        isCD = true;
        InterstitialCD = 0;
        GaHelper.Instance.LogLevelStart(User.Instance.Data.level);
    }

    public void ExitGame() => FindOrLoadMainUI().Show();

    protected override void Start()
    {
        isCD = false;
        InterstitialCD = 0;
    }

    protected override void Update()
    {
        if (isCD) InterstitialCD += Time.DeltaTime;
    }

    private static GameUI FindOrLoadGameUI() =>
        UIRoot.Instance.FindUI<GameUI>() ?? UIRoot.Instance.LoadUI<GameUI>(GameUIPath)
        ?? throw new InvalidOperationException($"no game screen template at '{GameUIPath}'");

    private static MainUI FindOrLoadMainUI() =>
        UIRoot.Instance.FindUI<MainUI>() ?? UIRoot.Instance.LoadUI<MainUI>(MainUIPath)
        ?? throw new InvalidOperationException($"no main menu template at '{MainUIPath}'");
}
