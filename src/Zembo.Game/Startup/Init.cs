using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.Ads;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.Vpn;

namespace Zembo.Game.Startup;

/// <summary>
/// The start-up component of the first scene "Init": brings up the VPN bridge and the ad and
/// analytics services, removes the splash after half a second, opens the game, and from then on
/// checks the network once a second. Its <see cref="test"/> flag marks a test build.
/// </summary>
public sealed class Init : MonoSingleton<Init>
{
    public const string NoNetWarningPath = "UtilityUI/NoNetWarningUI";
    public const float SplashSeconds = 0.5f;
    public const string TestLabel = "test version";

    public bool test;

    private MonoTimer? _noNetWarningTimer;

    /// <summary>The repeating network check, once start-up has reached it.</summary>
    public MonoTimer? NoNetWarningTimer => _noNetWarningTimer;

    protected override void Awake()
    {
        base.Awake();
        // The launching program may force a test build (or a release one) without editing the scene.
        if (LaunchOptions.Test is { } forced) test = forced;
    }

    protected override void Start()
    {
        if (IsTheInstance) StartRoutine(initGame());
    }

    public IEnumerator<Wait> initGame()
    {
        ShadowsocksApp.init();
        _ = GaHelper.Instance;
        _ = AdjustHelper.Instance;
        _ = FacebookHelper.Instance;
        _ = MaxHelper.Instance;
        yield return Wait.Seconds(SplashSeconds);
        Log.Info("开始进入游戏");
        var splash = UIRoot.Instance.Splash ?? throw new InvalidOperationException("the UI root has no splash image");
        splash.SceneObject.SetActive(false);
        Log.Info("游戏入口......");
        GameControl.Instance.StartGame();
        if (!Utility.CheckIsNetWork())
        {
            var warning = UIRoot.Instance.LoadUI<NoNetWarningUI>(NoNetWarningPath)
                ?? throw new InvalidOperationException($"no panel template at '{NoNetWarningPath}'");
            warning.Show();
        }
        _noNetWarningTimer = MonoTimer.Loop(1, AutoNoNetWarning);
        Log.Info($"AdvertisingID: {Utility.GetAdvertisingID() ?? "none"}");
    }

    public void AutoNoNetWarning()
    {
        var root = UIRoot.Instance;
        if (!Utility.CheckIsNetWork())
        {
            var warning = root.FindUI<NoNetWarningUI>() ?? root.LoadUI<NoNetWarningUI>(NoNetWarningPath)
                ?? throw new InvalidOperationException($"no panel template at '{NoNetWarningPath}'");
            warning.Show();
        }
        else
        {
            root.FindUI<NoNetWarningUI>()?.Hide();
        }
    }

    protected override void OnGUI(IImmediateGui gui)
    {
        if (test) gui.Label(0, 0, 100, 100, TestLabel, 25, Color.Red);
    }
}
