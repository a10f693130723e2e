/*
 * Drives an AdSimulator inside PluginTest's headless world and judges it by the events it raises.
 * Start puts listeners on the four formats, each writing a line into _events, and then initialises
 * the SDK; StartWithRewardedReady goes on until a rewarded ad is loaded. The tests call the
 * simulator, let frames pass with Host.Step or Host.RunSeconds, and look at the list and the
 * simulator's state. Where the whole list is compared, an event that is missing, extra or out of
 * order fails the test.
 */
using Zembo.Desktop.Plugins.Ads;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Desktop.Tests.Plugins;

/// <summary>The simulator on its own: timing, fill, failures, the rewarded overlay and the ad views.</summary>
public sealed class AdSimulatorTests : PluginTest
{
    private const string Unit = "unit-1";
    private readonly List<string> _events = [];

    /// <summary>
    /// Listeners go on before InitializeSdk, so no event is missed. Settings passed in replace the
    /// default whole, its Seed of 1 included.
    /// </summary>
    private AdSimulator Start(AdSimulatorSettings? settings = null)
    {
        var sim = new AdSimulator(Host.World, settings ?? new AdSimulatorSettings { Seed = 1 });
        sim.SdkInitialized.AddListener(_ => _events.Add("initialised"));
        foreach (var f in new[] { sim.Banner, sim.MRec, sim.Interstitial, sim.Rewarded })
        {
            f.Loaded.AddListener((u, _) => _events.Add($"{f.Format} loaded {u}"));
            f.LoadFailed.AddListener((u, e) => _events.Add($"{f.Format} load failed {u} {e.Code}"));
            f.Displayed.AddListener((u, _) => _events.Add($"{f.Format} displayed {u}"));
            f.DisplayFailed.AddListener((u, e) => _events.Add($"{f.Format} display failed {u} {e.Error.Code}"));
            f.Clicked.AddListener((u, _) => _events.Add($"{f.Format} clicked {u}"));
            f.Hidden.AddListener((u, _) => _events.Add($"{f.Format} hidden {u}"));
            f.RewardReceived.AddListener((u, _) => _events.Add($"{f.Format} reward {u}"));
            f.RevenuePaid.AddListener((u, i) => _events.Add($"{f.Format} revenue {u} {(i.Revenue > 0 ? "positive" : "none")}"));
        }
        sim.SetSdkKey("key");
        sim.InitializeSdk();
        return sim;
    }

    /// <summary>
    /// Two seconds must cover both initialisation and the load, so settings with longer delays fail
    /// the assertion here, before the test proper. The list is emptied so that the caller sees only
    /// what follows.
    /// </summary>
    private AdSimulator StartWithRewardedReady(AdSimulatorSettings? settings = null)
    {
        var sim = Start(settings);
        sim.LoadRewardedAd(Unit);
        Host.RunSeconds(2);
        Assert.True(sim.IsRewardedAdReady(Unit));
        _events.Clear();
        return sim;
    }

    [Fact]
    public void Initialisation_completes_once_after_its_delay()
    {
        var sim = Start(new AdSimulatorSettings { InitSeconds = 1 });
        sim.InitializeSdk();

        Host.RunSeconds(0.8f);
        Assert.False(sim.IsInitialized);
        Host.RunSeconds(5);

        Assert.True(sim.IsInitialized);
        Assert.Equal(["initialised"], _events);
    }

    [Fact]
    public void With_init_failure_forced_the_sdk_never_reports_ready_and_loads_never_finish()
    {
        var sim = Start(new AdSimulatorSettings { Fail = AdFailures.Init });
        sim.LoadRewardedAd(Unit);

        // The load stays pending: it neither succeeds nor fails while the SDK isn't ready.
        Host.RunSeconds(20);

        Assert.False(sim.IsInitialized);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_load_asked_for_before_initialisation_finishes_after_it()
    {
        // Initialisation ends at 3 s and the load at 3.5 s, as its latency starts only then.
        // Nothing is heard by 2 s, and both events are in by 4 s.
        var sim = Start(new AdSimulatorSettings { InitSeconds = 3, LatencySeconds = 0.5 });
        sim.LoadInterstitial(Unit);

        Host.RunSeconds(2);
        Assert.Empty(_events);
        Host.RunSeconds(2);

        Assert.Equal(["initialised", $"INTER loaded {Unit}"], _events);
        Assert.True(sim.IsInterstitialReady(Unit));
    }

    /// <summary>
    /// A forced failure hits only the format it names, so failing interstitials leaves the rewarded
    /// load alone. In the last row the 30 s latency outlasts the 2 s timeout, which ends the load
    /// first.
    /// </summary>
    public static TheoryData<AdSimulatorSettings, string> LoadOutcomes => new()
    {
        { new AdSimulatorSettings { Seed = 3 }, $"REWARDED loaded {Unit}" },
        { new AdSimulatorSettings { FillRate = 0, Seed = 3 }, $"REWARDED load failed {Unit} {AdErrorCodes.NoFill}" },
        { new AdSimulatorSettings { Fail = AdFailures.Rewarded }, $"REWARDED load failed {Unit} {AdErrorCodes.Unspecified}" },
        { new AdSimulatorSettings { Fail = AdFailures.Interstitial }, $"REWARDED loaded {Unit}" },
        { new AdSimulatorSettings { LatencySeconds = 30, TimeoutSeconds = 2 }, $"REWARDED load failed {Unit} {AdErrorCodes.NetworkTimeout}" },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_ends_in_exactly_one_outcome_chosen_by_the_settings(AdSimulatorSettings settings, string outcome)
    {
        var sim = Start(settings);
        sim.LoadRewardedAd(Unit);
        // A second request while the first is under way must not add an outcome.
        sim.LoadRewardedAd(Unit);

        // Longer than the 30 s latency, so an answer arriving after the timeout would show up as a
        // second outcome.
        Host.RunSeconds(40);

        Assert.Equal(["initialised", outcome], _events);
        Assert.Equal(outcome.Contains("loaded"), sim.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void Fill_rate_decides_the_share_of_filled_loads()
    {
        // Each load gets its own unit, as repeated loads of one unit share an outcome. 200 loads
        // at 0.5 average 100 with a standard deviation of about 7, so 70 to 130 leaves some four
        // deviations either way.
        var sim = Start(new AdSimulatorSettings { FillRate = 0.5, LatencySeconds = 0, Seed = 11 });
        for (var i = 0; i < 200; i++)
        {
            sim.LoadInterstitial("u" + i);
        }
        Host.RunSeconds(2);

        var filled = _events.Count(e => e.StartsWith("INTER loaded", StringComparison.Ordinal));
        Assert.Equal(200, _events.Count(e => e.StartsWith("INTER", StringComparison.Ordinal)));
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_then_hides_when_closed()
    {
        var sim = StartWithRewardedReady(new AdSimulatorSettings { RewardSeconds = 3, Seed = 1 });

        sim.ShowRewardedAd(Unit);
        // The overlay exists as soon as the call returns, but the events wait for a later frame.
        Assert.Empty(_events);
        var overlay = sim.Overlay!;
        Host.Step();
        Assert.StartsWith("Reward in 3", overlay.CountdownText, StringComparison.Ordinal);
        Host.RunSeconds(1.5f);
        // About 1.6 s of the 3 have passed; the 1.4 left show as 2, so part seconds round up.
        Assert.StartsWith("Reward in 2", overlay.CountdownText, StringComparison.Ordinal);
        Host.RunSeconds(2);
        Assert.True(overlay.RewardEarned);

        overlay.CloseButton.OnClick.Invoke();
        Host.Step();

        Assert.Equal([$"REWARDED displayed {Unit}", $"REWARDED revenue {Unit} positive", $"REWARDED reward {Unit}", $"REWARDED hidden {Unit}"], _events);
        Assert.Null(sim.Overlay);
        Assert.False(sim.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void Closing_a_rewarded_video_early_hides_it_without_a_reward()
    {
        var sim = StartWithRewardedReady(new AdSimulatorSettings { RewardSeconds = 5, Seed = 1 });
        sim.ShowRewardedAd(Unit);
        Host.RunSeconds(2);

        // The close button sits in the top-right corner of the 1080 x 1920 canvas.
        Host.Click(new System.Numerics.Vector2(370, 845));
        // Runs past the 5 s mark, where a countdown still going after the close would pay out the
        // reward.
        Host.RunSeconds(6);

        Assert.Equal([$"REWARDED displayed {Unit}", $"REWARDED revenue {Unit} positive", $"REWARDED hidden {Unit}"], _events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_clock_stands_still_behind_a_rewarded_video_and_runs_on_at_its_own_scale_once_closed(bool watchToTheEnd)
    {
        var sim = StartWithRewardedReady(new AdSimulatorSettings { RewardSeconds = 2, Seed = 1 });
        var clock = Host.World.Time;
        // A scale other than 1 shows that closing restores the game's own value and not a plain 1.
        clock.TimeScale = 0.5f;
        var waited = 0;
        var scope = new SceneObject("Level");
        // One game second at half scale takes two host seconds after closing: the first 1 s below
        // brings 0.5, and 2.5 s more bring 1.75, past the mark.
        MonoTimer.Start(1, complate: () => waited++, Scope: scope);

        sim.ShowRewardedAd(Unit);
        var before = clock.Time;
        Host.RunSeconds(watchToTheEnd ? 3 : 1);
        Assert.Equal(before, clock.Time);
        Assert.Equal(0, waited);
        Assert.Equal(watchToTheEnd, sim.Overlay!.RewardEarned);

        sim.Overlay.Close();
        Host.RunSeconds(1);

        Assert.Equal(0.5f, clock.TimeScale);
        Assert.InRange(clock.Time - before, 0.4, 0.6);
        Host.RunSeconds(2.5f);
        Assert.Equal(1, waited);
    }

    [Fact]
    public void Esc_closes_the_rewarded_video_like_its_close_button()
    {
        var sim = StartWithRewardedReady(new AdSimulatorSettings { RewardSeconds = 5, Seed = 1 });
        sim.ShowRewardedAd(Unit);
        Host.RunSeconds(1);

        Host.PressKey(Key.Escape);
        Host.RunSeconds(6);

        Assert.Equal([$"REWARDED displayed {Unit}", $"REWARDED revenue {Unit} positive", $"REWARDED hidden {Unit}"], _events);
        Assert.Null(sim.Overlay);
    }

    [Theory]
    [InlineData(false, AdErrorCodes.AdNotReady)]
    [InlineData(true, AdErrorCodes.Unspecified)]
    public void A_show_that_cannot_display_fails_after_the_call_returns(bool loadFirst, int code)
    {
        var sim = loadFirst ? StartWithRewardedReady(new AdSimulatorSettings { Fail = AdFailures.Display }) : Start();
        // Lets initialisation finish, so that the failure comes from the missing ad; the
        // "initialised" line is then cleared.
        if (!loadFirst) Host.RunSeconds(1);
        _events.Clear();

        sim.ShowRewardedAd(Unit);
        // The failure is reported on the next frame and not inside the call, so a caller can
        // finish its own work first.
        Assert.Empty(_events);
        Host.Step();

        Assert.Equal([$"REWARDED display failed {Unit} {code}"], _events);
        Assert.Null(sim.Overlay);
    }

    [Fact]
    public void The_overlay_covers_the_window_on_a_top_canvas_that_survives_scene_loads()
    {
        var sim = StartWithRewardedReady();
        sim.ShowRewardedAd(Unit);

        Host.World.LoadScene("Init");
        Host.Step();

        var canvas = sim.Root.GetComponent<Canvas>()!;
        Assert.True(sim.Root.KeepAcrossScenes);
        Assert.Equal(AdSimulator.CanvasSortingOrder, canvas.SortingOrder);
        var overlay = sim.Overlay!;
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), overlay.Transform.Size);
        Assert.True(overlay.GetComponent<Image>()!.RaycastTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shown_ad_view_appears_at_the_bottom_centre_once_loaded_and_reports_its_impression(bool mrec)
    {
        var sim = Start();
        var format = mrec ? sim.MRec : sim.Banner;
        if (mrec) sim.CreateMRec(Unit, AdViewPosition.BottomCenter);
        else
        {
            sim.CreateBanner(Unit, AdViewPosition.BottomCenter);
            sim.SetBannerBackgroundColor(Unit, Color.Black);
        }
        var view = sim.FindAdView(format, Unit)!;
        // Creating the view starts its load but does not show it.
        Assert.False(view.IsVisible);

        Host.RunSeconds(2);
        if (mrec) sim.ShowMRec(Unit);
        else sim.ShowBanner(Unit);
        Host.Step();

        Assert.True(view.IsVisible);
        Assert.NotNull(view.Info);
        var t = view.SceneObject.Transform;
        // Anchor and pivot both at (0.5, 0) put the middle of the view's lower edge on the middle
        // of its parent's lower edge.
        Assert.Equal((new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0.5f, 0)), (t.AnchorMin, t.Pivot));
        Assert.Equal(mrec ? new System.Numerics.Vector2(900, 750) : new System.Numerics.Vector2(1080, 150), t.Size);
        if (!mrec) Assert.Equal(Color.Black, view.Background);
        // Ad views report revenue once shown, but no displayed event as rewarded ads do.
        Assert.Equal(["initialised", $"{format.Format} loaded {Unit}", $"{format.Format} revenue {Unit} positive"], _events);

        if (mrec) sim.HideMRec(Unit);
        else sim.HideBanner(Unit);
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void A_banner_destroyed_before_its_load_finishes_is_gone_and_its_load_is_dropped()
    {
        var sim = Start();
        sim.CreateBanner(Unit, AdViewPosition.BottomCenter);
        var view = sim.FindAdView(sim.Banner, Unit)!;

        sim.DestroyBanner(Unit);
        Host.RunSeconds(3);

        Assert.True(view.IsDestroyed);
        Assert.Null(sim.FindAdView(sim.Banner, Unit));
        Assert.Equal(["initialised"], _events);
    }

    [Fact]
    public void A_banner_made_again_while_the_destroyed_one_was_loading_loads_and_shows()
    {
        var sim = Start();
        sim.CreateBanner(Unit, AdViewPosition.BottomCenter);
        sim.DestroyBanner(Unit);
        // The first load is still pending when the banner is made again under the same unit; just
        // one loaded event may come, and the new view must be the one that appears.
        Host.Step();

        sim.CreateBanner(Unit, AdViewPosition.BottomCenter);
        // Shown before it has loaded: the request is kept and the view appears once the load is
        // done.
        sim.ShowBanner(Unit);
        Host.RunSeconds(3);

        Assert.True(sim.FindAdView(sim.Banner, Unit)!.IsVisible);
        Assert.Equal(["initialised", $"BANNER loaded {Unit}", $"BANNER revenue {Unit} positive"], _events);
    }

    [Fact]
    public void Pressing_a_loaded_banner_reports_a_click()
    {
        var sim = Start();
        sim.CreateBanner(Unit, AdViewPosition.BottomCenter);
        Host.RunSeconds(2);
        sim.ShowBanner(Unit);
        // Drops the events of start, load and show, so that only the click is left.
        _events.Clear();

        sim.FindAdView(sim.Banner, Unit)!.SceneObject.GetComponentInChildren<Button>()!.OnClick.Invoke();

        Assert.Equal([$"BANNER clicked {Unit}"], _events);
    }
}
