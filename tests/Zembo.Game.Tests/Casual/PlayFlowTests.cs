/*
 * Follows a player between menu and play and checks what each step does to the interstitial clock,
 * the stage in the save and the analytics calls. Start resets and runs the clock that GameControl
 * keeps in InterstitialCD, with isCD telling whether it is running; leaving, a playing video or
 * reaching 45 s stops it. Ad tests mark a rewarded unit as ready and then play the video's
 * outcome. Since levels time out during long runs, PlayFor keeps play going by pressing Try Again.
 */
using Zembo.Game.Ads.Sdk;
using Zembo.Game.Casual;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Tests.Casual;

/// <summary>Menu and play, the 45 s interstitial pacing, the skip-level reward and the NFT hub.</summary>
public sealed class PlayFlowTests : CasualTest
{
    [Fact]
    public void Start_closes_the_menu_and_starts_play_with_the_exit_button()
    {
        Open();
        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.False(Game.IsGame);
        Assert.False(Game.Button_Exit!.SceneObject.ActiveSelf);

        PressStart();

        Assert.False(Menu.SceneObject.ActiveSelf);
        Assert.True(Game.IsGame);
        Assert.True(Game.Button_Exit.SceneObject.ActiveSelf);
        Assert.True(GameControl.Instance.isCD);
    }

    [Fact]
    public void Exit_goes_back_to_the_menu_with_a_fresh_level_and_no_play_clock()
    {
        OpenAndPlay();
        // Kept before the click, to show that leaving destroys this level instead of parking it
        // behind the menu.
        var level = CurrentLevel;

        Click(Game.Button_Exit!);

        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.False(Game.IsGame);
        Assert.False(Game.Button_Exit!.SceneObject.ActiveSelf);
        Assert.True(level.IsDestroyed);
        Assert.False(GameControl.Instance.isCD);
    }

    [Fact]
    public void Esc_in_play_pauses_Esc_again_resumes_the_pause_menu_leaves_and_Esc_in_the_menu_does_nothing()
    {
        OpenAndPlay();

        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.True(Game.Paused);
        Assert.True(Game.pauseUI!.ActiveSelf);
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.False(Game.Paused);
        Assert.False(Game.pauseUI.ActiveSelf);

        // Pauses once more, because the menu button sits on the pause panel.
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Click(Game.Button_Menu!);
        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.False(Game.IsGame);
        Assert.False(Game.Paused);
        // Leaving from a pause must undo the frozen time scale as well, or the next game would
        // start at a standstill.
        Assert.Equal(1f, Host.World.Time.TimeScale);
        var level = CurrentLevel;

        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.True(Menu.SceneObject.ActiveSelf);
        // The same level object shows that Esc in the menu didn't run the way back to the menu a
        // second time.
        Assert.Same(level, CurrentLevel);
    }

    [Fact]
    public void Forty_five_seconds_of_play_make_one_interstitial_call_until_the_next_start()
    {
        OpenAndPlay(d => d.isFingerGuide = false);
        PlayFor(44.8f);
        // Pressed just before the limit, so the line is out when the interstitial call comes and
        // the test can see it being taken away.
        Host.PointerDown(new(0, 600));
        Assert.True(GameControl.Instance.isCD);
        Assert.True(Finger.Follow!.ActiveSelf);

        // 44.8 s plus 0.3 s make 45.1 s, just over the limit.
        PlayFor(0.3f);
        Assert.False(GameControl.Instance.isCD);
        Assert.False(Finger.Follow.ActiveSelf);
        Host.PointerUp();

        // Playing on: the count has stopped, so no second call can come.
        var stoppedAt = GameControl.Instance.InterstitialCD;
        PlayFor(60);
        Assert.False(GameControl.Instance.isCD);
        Assert.Equal(stoppedAt, GameControl.Instance.InterstitialCD);

        Game.OnBackBtn();
        // Start is what sets the count back to zero and runs it again, so a second call becomes
        // possible after another 45 s.
        PressStart();
        // Compared to one decimal, which leaves room for the few frames that pressing Start takes.
        Assert.Equal(0f, GameControl.Instance.InterstitialCD, 1);
        PlayFor(44.8f);
        Assert.True(GameControl.Instance.isCD);
        PlayFor(0.3f);
        Assert.False(GameControl.Instance.isCD);
    }

    // Plays on through timed-out levels the way a player would: Try Again whenever the lose overlay is up.
    private void PlayFor(float seconds)
    {
        // Rounds up to whole frames, so the run is never shorter than asked for.
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            // The handler is called directly: a simulated click would use the pointer, which the
            // test above holds down, and could add frames to the count.
            if (Game.LoseUI!.ActiveSelf) Game.Button_Again!.OnClick.Invoke();
        }
    }

    [Fact]
    public void The_play_clock_counts_only_while_it_runs()
    {
        Open();
        Host.RunSeconds(30);
        Assert.Equal(0f, GameControl.Instance.InterstitialCD);

        PressStart();
        Host.RunSeconds(10);

        Assert.InRange(GameControl.Instance.InterstitialCD, 9.9f, 10.1f);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(10, 1)]
    public void The_skip_level_reward_raises_the_stage_and_wraps_after_10(int stage, int next)
    {
        OpenAndPlay(d => { d.level = stage; d.isFingerGuide = false; }, level: 3);
        TouchOnce();
        Host.RunSeconds(10.1f);
        Assert.True(Game.LoseUI!.ActiveSelf);
        // The skip button takes a moment to arm after the overlay opens; a click before that would
        // not count.
        Host.RunUntil(() => Game.Button_AdJump!.IsArmed);
        // A known starting value, so that the check at the end can tell one counted frame from a
        // clock that ran on.
        GameControl.Instance.InterstitialCD = 20;

        WithVideo(true, () => Click(Game.Button_AdJump!));

        Assert.Equal(next, Data.level);
        // Read back from the store, so the new stage must have been saved and not just set in
        // memory.
        Assert.Equal(next, Reloaded().level);
        Assert.False(Game.LoseUI.ActiveSelf);
        Assert.True(Game.Button_AdJump!.Interactable);
        Assert.True(GameControl.Instance.isCD);
        // The frame of the press still counted; from the release on the count stood still until the reward.
        Assert.Equal(20f + Host.FrameTime, GameControl.Instance.InterstitialCD, 3);
    }

    [Fact]
    public void A_failed_skip_video_keeps_the_stage_and_enables_the_button_again()
    {
        OpenAndPlay(d => { d.level = 4; d.isFingerGuide = false; }, level: 3);
        Ads.ReadyRewarded.Add(RewardedUnit);

        Game.OnAdJumpBtn();
        Assert.False(Game.Button_AdJump!.Interactable);
        // The interstitial count has to stand still while the video is open.
        Assert.False(GameControl.Instance.isCD);
        // The video closes without a reward having been given, which must be treated as a failure.
        Ads.Rewarded.Hidden.Invoke(RewardedUnit, new AdInfo(RewardedUnit, "REWARDED", "Simulated"));

        Assert.Equal(4, Data.level);
        Assert.True(Logged("广告观看失败///"));
        Assert.True(Game.Button_AdJump.Interactable);
        Assert.True(GameControl.Instance.isCD);
    }

    [Fact]
    public void Progression_goes_to_analytics_at_start_clear_and_timeout_with_the_stage()
    {
        OpenAndPlay(d => d.level = 6);
        // The 6 found in each of the three calls is the stage from the save. The start after the
        // clear carries it too: clearing a level doesn't raise the stage.
        var start = new ProgressionAnalyticsCall(GAProgressionStatus.Start, "1", "2", null, 6);
        var complete = new ProgressionAnalyticsCall(GAProgressionStatus.Complete, "1", "None", "6", 1);
        var fail = new ProgressionAnalyticsCall(GAProgressionStatus.Fail, "1", "2", "6", null);
        Assert.Equal([start], Progression);
        WaitForPopIn();
        var first = CurrentLevel;
        // Set before the last tap, as the clear loads the next level straight away. That level is
        // then layout 3, without the drawing guide.
        Game.PickLevel = () => 3;
        for (var i = 0; i < 3; i++) Tap(WorldOf(first.GetChild(i)));
        Assert.Equal([start, complete], Progression);

        // Levels the timer replaces behind the win overlay are never played, so they report nothing.
        Host.RunSeconds(25f);
        Assert.True(Game.WinUI!.ActiveSelf);
        Assert.Equal([start, complete], Progression);

        Click(Game.Button_Next!);
        Assert.Equal([start, complete, start], Progression);
        TouchOnce();
        Host.RunSeconds(10.2f);
        Assert.True(Game.LoseUI!.ActiveSelf);
        // Time for more time-outs behind the lose overlay, yet a single fail may be reported.
        Host.RunSeconds(25f);
        Assert.Equal([start, complete, start, fail], Progression);

        Click(Game.Button_Again!);
        Assert.Equal([start, complete, start, fail, start], Progression);
    }

    [Fact]
    public void The_guide_level_waits_for_the_first_touch_and_reports_no_failure()
    {
        OpenAndPlay(d => d.level = 6);
        var guided = CurrentLevel;

        // Past the 10 s limit, but without a touch the guide level's timer hasn't started.
        Host.RunSeconds(11);

        Assert.Same(guided, CurrentLevel);
        Assert.Equal("Level_1", CurrentLevel.Name);
        Assert.True(Game.FingerGuide!.ActiveSelf);
        Assert.False(Game.LoseUI!.ActiveSelf);
        Assert.Equal([new ProgressionAnalyticsCall(GAProgressionStatus.Start, "1", "2", null, 6)], Progression);
    }

    [Fact]
    public void The_hub_stays_hidden_without_a_login_record_and_shows_with_one()
    {
        Open();
        Assert.False(Menu.NFT_Main!.SceneObject.ActiveSelf);

        // An empty login record is enough: the hub depends on there being one, not on its content.
        NFTServer.Instance.LoginData = new NFT.API.EmailLoginData();
        // The menu is shown again because that is when it looks at the login.
        Menu.Show();

        Assert.True(Menu.NFT_Main.SceneObject.ActiveSelf);
    }
}
