/*
 * Plays the game's rewarded video and banner against the simulated ad SDK and checks what the
 * caller is told. Install sets the simulator's behaviour from an --ads string and runs the host
 * for 1.5 seconds; ShowWhenReady then waits for a loaded video and shows it. Each rewarded show
 * passes _outcomes.Add as its callback, so the list records both the answer and how many times it
 * was given.
 */
using Zembo.Desktop.Plugins;
using Zembo.Desktop.Plugins.Ads;
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Desktop.Tests.Plugins;

/// <summary>The game's placements over the desktop simulator: one outcome per show, whatever the player or the network does.</summary>
public sealed class RewardedFlowWithSimulatorTests : PluginTest
{
    private readonly List<bool> _outcomes = [];

    private AdSimulator Install(string adsChoices)
    {
        var sim = AdsPlugin.Install(Host.World, new DesktopPluginContext(DataFolder, ["--ads", adsChoices]));
        // The value is discarded: the access itself is wanted, after the simulator is installed
        // and before the frames run.
        _ = MaxHelper.Instance;
        Host.RunSeconds(1.5f);
        Assert.NotNull(RewardedVideoAD.Current);
        return sim;
    }

    private void ShowWhenReady(AdSimulator sim)
    {
        Assert.True(Host.RunUntil(() => sim.IsRewardedAdReady(Project.Instance!.VodIvuvAbout.RewardedAdUnitId), 100));
        RewardedVideoAD.Instance.Show(_outcomes.Add);
        Host.Step();
    }

    [Fact]
    public void Watching_to_the_end_and_closing_gives_exactly_one_true()
    {
        var sim = Install("latency=0.2,reward=2,seed=1");
        ShowWhenReady(sim);

        // 2.5 seconds outlasts reward=2, so the true arrives while the overlay is still open;
        // closing it afterwards must add nothing.
        Host.RunSeconds(2.5f);
        Assert.Equal([true], _outcomes);
        sim.Overlay!.CloseButton.OnClick.Invoke();
        Host.RunSeconds(2);

        Assert.Equal([true], _outcomes);
        Assert.Equal(AttributionAdRevenueSource.AppLovinMax, Assert.Single(((InMemoryAttribution)Sdks.Attribution).Revenue).Source);
        Assert.True(sim.IsRewardedAdReady(Project.Instance!.VodIvuvAbout.RewardedAdUnitId));
        Assert.Empty(LogErrors);
    }

    [Fact]
    public void Closing_early_gives_exactly_one_false()
    {
        var sim = Install("latency=0.2,reward=5,seed=1");
        ShowWhenReady(sim);
        // One second falls short of reward=5, and the six seconds after closing run past it, so a
        // late reward would show up as a second entry.
        Host.RunSeconds(1);

        sim.Overlay!.CloseButton.OnClick.Invoke();
        Host.RunSeconds(6);

        Assert.Equal([false], _outcomes);
    }

    [Theory]
    [InlineData("fill=0,latency=0.2")]
    [InlineData("fail=rewarded,latency=0.2")]
    [InlineData("latency=20,timeout=1")]
    public void With_no_video_to_show_the_caller_hears_false_at_once(string choices)
    {
        // In the third case the 20 second latency exceeds both the timeout and the time run here,
        // so no video has loaded when Show is called.
        Install(choices);
        Host.RunSeconds(3);

        RewardedVideoAD.Instance.Show(_outcomes.Add);
        // No frame runs between Show and this check, so the answer has to come from within the
        // call.
        Assert.Equal([false], _outcomes);

        Host.RunSeconds(3);
        Assert.Equal([false], _outcomes);
    }

    [Fact]
    public void A_video_that_fails_to_display_gives_exactly_one_false()
    {
        var sim = Install("fail=display,latency=0.2");
        ShowWhenReady(sim);
        Host.RunSeconds(2);

        Assert.Equal([false], _outcomes);
        Assert.Null(sim.Overlay);
    }

    [Fact]
    public void The_banner_the_game_asks_for_is_drawn_once_loaded()
    {
        var sim = Install("latency=0.3");

        BannerAD.Instance.Show();
        Host.RunSeconds(1);

        var view = sim.FindAdView(sim.Banner, Project.Instance!.VodIvuvAbout.BannerAdUnitId)!;
        Assert.True(view.IsVisible);
        Assert.Equal(Zembo.Engine.Core.Color.Black, view.Background);

        BannerAD.Instance.Destroy();
        Host.Step();
        Assert.True(view.IsDestroyed);
    }
}
