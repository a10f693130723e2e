/*
 * Loads the Init scene into a simulated host that advances in 0.1 s frames and checks what
 * start-up has done at chosen moments. The constructor installs a switchable network and a log
 * capture begins with the test object, so both are in place before a test calls LoadInit. A test
 * then steps the host past or short of the half-second splash wait and reads Init, UIRoot and the
 * captured log. Whether NoNetWarningTimer is set serves as the sign that the start-up routine got
 * as far as the network check.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.Ads;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.Startup;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.Startup;

/// <summary>The first scene as the desktop program loads it, and the start-up routine it runs.</summary>
public sealed class InitTests : GameTest
{
    private readonly ManualNetworkReachability _network = new(isReachable: true);
    private readonly LogCapture _log = new();

    public InitTests() : base(frameTime: 0.1f)
    {
        Ports.Network = _network;
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Loads at once rather than on the next frame, so Init.Instance and UIRoot.Instance can be
    /// read or altered before the first step.
    /// </summary>
    private void LoadInit()
    {
        Host.World.LoadSceneNow("Init");
    }

    /// <summary>
    /// Looked up through UIRoot.Instance on each use, because a scene reload replaces the root and
    /// a stored splash would belong to the old one.
    /// </summary>
    private Image Splash => UIRoot.Instance.Splash!;

    [Fact]
    public void The_first_scene_loads_and_runs_without_errors()
    {
        LoadInit();
        Host.RunSeconds(3);

        Assert.Empty(_log.Errors);
        Assert.NotNull(Init.Current);
        Assert.NotNull(UIRoot.Current);
        Assert.NotNull(Init.Instance.NoNetWarningTimer);
        Assert.False(Splash.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_splash_stays_for_half_a_second_then_the_game_is_entered_in_order()
    {
        LoadInit();
        Host.Step();
        // The analytics, attribution, social and ad services come up before the wait, in that order.
        var services = new Zembo.Engine.Core.Component?[] { GaHelper.Current, AdjustHelper.Current, FacebookHelper.Current, MaxHelper.Current };
        Assert.All(services, Assert.NotNull);
        // Turns each service into its position among the world's roots; equality with the sorted
        // copy means the roots stand in the order the array lists them.
        var rootOrder = services.Select(s => Host.World.Roots.ToList().IndexOf(s!.SceneObject)).ToArray();
        Assert.Equal(rootOrder.Order(), rootOrder);

        Host.Run(3); // 0.4 s
        Assert.True(Splash.SceneObject.ActiveSelf);
        Assert.Null(UIRoot.Instance.FindUI<GameUI>());
        Assert.Null(UIRoot.Instance.FindUI<MainUI>());
        // IndexOf gives -1 for a message that was not logged, so start-up is still waiting at 0.4
        // s.
        Assert.Equal(-1, _log.IndexOf("开始进入游戏"));
        Assert.Null(Init.Instance.NoNetWarningTimer);

        // Two more frames make 0.6 s, which is past the half-second wait.
        Host.Run(2);
        Assert.False(Splash.SceneObject.ActiveSelf);
        Assert.NotNull(UIRoot.Instance.FindUI<GameUI>());
        Assert.NotNull(UIRoot.Instance.FindUI<MainUI>());
        var enter = _log.IndexOf("开始进入游戏");
        var entry = _log.IndexOf("游戏入口......");
        var adId = _log.IndexOf("AdvertisingID: none");
        Assert.True(enter >= 0 && enter < entry && entry < adId, $"log order: {enter}, {entry}, {adId}");
        Assert.NotNull(Init.Instance.NoNetWarningTimer);
        Assert.True(Init.Instance.NoNetWarningTimer!.isGlobalScope);
    }

    [Fact]
    public void Without_network_the_warning_shows_then_hides_within_a_second_and_the_same_panel_returns()
    {
        _network.IsReachable = false;
        LoadInit();
        // Six frames: the splash wait ends and the first network check has run.
        Host.RunSeconds(0.6f);

        var warning = UIRoot.Instance.FindUI<NoNetWarningUI>();
        Assert.NotNull(warning);
        Assert.True(warning.SceneObject.ActiveSelf);
        var children = UIRoot.Instance.SceneObject.Children.ToList();
        Assert.True(children.IndexOf(warning.SceneObject) > children.IndexOf(UIRoot.Instance.FindUI<MainUI>()!.SceneObject), "loaded after the game screen");

        _network.IsReachable = true;
        // Eleven frames are 1.1 s, which leaves one frame of slack over a check that repeats about
        // once a second.
        Assert.True(Host.RunUntil(() => !warning.SceneObject.ActiveSelf, maxFrames: 11), "hidden within about a second");

        _network.IsReachable = false;
        Assert.True(Host.RunUntil(() => warning.SceneObject.ActiveSelf, maxFrames: 11), "shown again within about a second");
        Assert.Same(warning, UIRoot.Instance.FindUI<NoNetWarningUI>());
        // Together with the identity check above, this shows the panel was switched back on and
        // not loaded a second time.
        Assert.Single(UIRoot.Instance.SceneObject.Children, c => c.GetComponent<NoNetWarningUI>() != null);
    }

    [Fact]
    public void With_network_no_warning_is_loaded()
    {
        LoadInit();
        Host.RunSeconds(3);
        Assert.Null(UIRoot.Instance.FindUI<NoNetWarningUI>());
    }

    [Fact]
    public void A_root_without_splash_ends_start_up_with_an_error_before_the_network_check()
    {
        LoadInit();
        // Must come between the load and the first frame run here, so that the routine meets the
        // missing splash when its wait is over.
        UIRoot.Instance.Splash = null;
        Host.RunSeconds(1);

        Assert.Contains(_log.Errors, e => e.Contains("splash", StringComparison.Ordinal));
        Assert.Null(Init.Instance.NoNetWarningTimer);
        Assert.Equal(-1, _log.IndexOf("游戏入口......"));
    }

    [Fact]
    public void Loading_the_scene_again_keeps_the_first_Init_and_replaces_the_UI_root()
    {
        LoadInit();
        Host.RunSeconds(1);
        var init = Init.Instance;
        var oldRoot = UIRoot.Instance;
        // Kept before the reload, since init.NoNetWarningTimer will refer to a new timer
        // afterwards.
        var oldTimer = init.NoNetWarningTimer!;

        Host.World.LoadScene("Init");
        Host.Step();
        // The surviving Init is given a second pass of initGame by hand; that pass has to replace
        // the old timer and hide the new root's splash.
        init.StartRoutine(init.initGame());
        Host.RunSeconds(1);

        Assert.Same(init, Init.Instance);
        Assert.True(oldRoot.IsDestroyed);
        Assert.NotSame(oldRoot, UIRoot.Instance);
        Assert.True(oldTimer.IsDestroyed);
        Assert.False(init.NoNetWarningTimer!.IsDestroyed);
        Assert.False(UIRoot.Instance.Splash!.SceneObject.ActiveSelf);
        Assert.Single(Host.World.Roots, r => r.GetComponent<Init>() != null);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_test_label_is_drawn_only_in_a_test_build(bool forced, bool labelled)
    {
        // Set before the scene loads, so that Init finds the forced value when it starts.
        LaunchOptions.Test = forced;
        LoadInit();
        Host.Step();

        Assert.Equal(forced, Init.Instance.test);
        var labels = Host.World.Gui.Labels;
        if (!labelled)
        {
            Assert.Empty(labels);
            return;
        }
        var label = Assert.Single(labels);
        Assert.Equal(new GuiCommandList.LabelCommand(0, 0, 100, 100, "test version", 25, Color.Red), label);
    }

    [Fact]
    public void The_scene_flag_holds_when_the_launch_does_not_force_it()
    {
        LoadInit();
        Assert.False(Init.Instance.test);
    }
}
