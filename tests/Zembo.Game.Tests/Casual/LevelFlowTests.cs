/*
 * Plays the casual game on a simulated host to check which layout is loaded, when the level timer
 * replaces it, and how the win and lose overlays hold and release play. A test opens the game with
 * a chosen save and layout, presses Start where play is needed, then touches, taps and lets host
 * time run. Loading goes through Game.PickLevel, which some tests swap to see when a new layout is
 * drawn. A cleared or timed-out level is replaced at once, so tests keep the old one in a variable
 * before they act.
 */
using Zembo.Game.Casual;

namespace Zembo.Game.Tests.Casual;

/// <summary>Which level comes when, the 10 s level timer, and the win and lose overlays.</summary>
public sealed class LevelFlowTests : CasualTest
{
    [Fact]
    public void The_first_game_after_a_fresh_install_is_level_1_with_the_drawing_guide()
    {
        // Layout 6 is asked for, yet Level_1 must load: while the drawing guide is on, it
        // overrules the pick.
        Open(level: 6);

        Assert.Equal("Level_1", CurrentLevel.Name);
        Assert.True(Game.FingerGuide!.ActiveSelf);
        Assert.False(Game.UpgradeGuide!.ActiveSelf);
    }

    [Fact]
    public void Without_the_drawing_guide_the_level_is_drawn_from_the_eight()
    {
        Open(d => d.isFingerGuide = false, level: 6);

        Assert.Equal("Level_6", CurrentLevel.Name);
        Assert.False(Game.FingerGuide!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_level_template_has_a_reachable_quota_and_matching_tags(int number)
    {
        Open(d => d.isFingerGuide = false, level: number);
        var level = CurrentLevel;
        var pieces = level.Children.Select(c => c.GetComponent<Bubble>()!).ToList();

        Assert.All(pieces, p => Assert.Equal(p.bubbleType == BubbleType.Bomb ? "Bomb" : "Bubble", p.SceneObject.Tag));
        // Bombs don't count towards the quota, so it may not exceed the number of real bubbles, or
        // the level could not be cleared.
        Assert.InRange(Game.Num, 1, pieces.Count(p => p.bubbleType == BubbleType.Bubble));
        Assert.Equal(Game.Num, Finger.maxNum);
        // Grown pieces may not overlap: a bomb on top of a bubble could not be avoided.
        var placed = pieces.Select(p => (At: p.Transform.AnchoredPosition, Reach: 0.5f * p.GetComponent<Zembo.Engine.Physics2D.CircleCollider2D>()!.Radius)).ToList();
        // Starting j at i + 1 tests each pair once and keeps a piece from being compared with
        // itself.
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
                Assert.True(System.Numerics.Vector2.Distance(placed[i].At, placed[j].At) >= placed[i].Reach + placed[j].Reach,
                    $"pieces {i} and {j} of level {number} overlap");
    }

    [Fact]
    public void A_level_not_cleared_in_10_seconds_of_play_is_replaced()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        Game.OnAgainBtn();
        // Read after the restart, since OnAgainBtn may load another level than the one opened
        // first.
        var first = CurrentLevel;
        TouchOnce();

        // 9.9 s must leave the level alone; the next 0.2 s bring the total to 10.1 s and cross the
        // limit.
        Host.RunSeconds(9.9f);
        Assert.Same(first, CurrentLevel);
        Host.RunSeconds(0.2f);

        // The new level is Level_3 as well, because the pick is fixed, so the name alone would not
        // show that the old one was replaced.
        Assert.True(first.IsDestroyed);
        Assert.Equal("Level_3", CurrentLevel.Name);
        Assert.True(Game.isNext);
    }

    [Fact]
    public void The_level_timer_does_not_run_in_the_menu()
    {
        Open(d => d.isFingerGuide = false, level: 3);
        var first = CurrentLevel;

        // Longer than the 10 s limit, so a timer running behind the menu would have replaced the
        // level.
        Host.RunSeconds(15);

        Assert.Same(first, CurrentLevel);
    }

    [Fact]
    public void A_timed_out_level_shows_the_lose_overlay_over_the_new_level_and_stops_the_line()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        Game.OnAgainBtn();
        TouchOnce();

        Host.RunSeconds(10.1f);

        Assert.True(Game.LoseUI!.ActiveSelf);
        Assert.False(Finger.CanMove);
        // A press on the playfield under the lose overlay must not bring out the line.
        Host.PointerDown(new(0, 600));
        Assert.False(Finger.Follow!.ActiveSelf);
        Host.PointerUp();

        Click(Game.Button_Again!);
        Assert.False(Game.LoseUI.ActiveSelf);
        Assert.True(Finger.CanMove);
    }

    [Theory]
    [InlineData("again")]
    [InlineData("skip")]
    public void After_a_time_out_the_layout_that_came_up_behind_the_lose_panel_is_the_one_played_next(string how)
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        // The queue goes in after layout 3 is loaded, so the time-out takes the first entry, 5,
        // for the level behind the panel.
        var picks = new Queue<int>([5, 7, 4]);
        Game.PickLevel = () => picks.Dequeue();
        TouchOnce();
        Host.RunSeconds(10.1f);
        Assert.True(Game.LoseUI!.ActiveSelf);
        Assert.Equal(5, Game.CurrentLayout);

        if (how == "again") Click(Game.Button_Again!);
        else WithVideo(true, () => Click(Game.Button_AdJump!));

        Assert.False(Game.LoseUI.ActiveSelf);
        Assert.Equal(5, Game.CurrentLayout);
        // Two of three picks are left: the button reused layout 5. A second draw would have loaded
        // 7 and left one.
        Assert.Equal(2, picks.Count);
    }

    [Fact]
    public void No_lose_overlay_while_the_drawing_guide_is_still_showing()
    {
        // No TouchOnce here: the guide must still be up when the ten seconds have passed.
        OpenAndPlay();

        Host.RunSeconds(10.1f);

        Assert.False(Game.LoseUI!.ActiveSelf);
        Assert.True(Game.FingerGuide!.ActiveSelf);
    }

    [Fact]
    public void Clearing_a_level_shows_the_win_overlay_two_seconds_later_and_Next_starts_afresh()
    {
        OpenAndPlay();
        WaitForPopIn();
        var first = CurrentLevel;
        // Layout 1 has a quota of three, so the third tap clears it and the next level takes its
        // place.
        for (var i = 0; i < 3; i++) Tap(WorldOf(first.GetChild(i)));
        Assert.True(first.IsDestroyed);
        Assert.False(Game.Button_Exit!.SceneObject.ActiveSelf);
        Assert.True(GameControl.Instance.isCD);

        // The two checks bracket the delay: nothing at 1.9 s, the overlay at 2.1 s.
        Host.RunSeconds(1.9f);
        Assert.False(Game.WinUI!.ActiveSelf);
        Host.RunSeconds(0.2f);

        Assert.True(Game.WinUI.ActiveSelf);
        Assert.True(Game.Button_Exit.SceneObject.ActiveSelf);
        // The interstitial count runs on through the delay and stops when the overlay opens.
        Assert.False(GameControl.Instance.isCD);
        Assert.False(Finger.CanMove);

        Click(Game.Button_Next!);
        Assert.False(Game.WinUI.ActiveSelf);
        Assert.True(Finger.CanMove);
        Assert.True(Game.IsGame);
    }

    [Fact]
    public void Going_back_to_the_menu_drops_a_win_that_was_on_its_way()
    {
        OpenAndPlay();
        WaitForPopIn();
        var first = CurrentLevel;
        for (var i = 0; i < 3; i++) Tap(WorldOf(first.GetChild(i)));

        Game.OnBackBtn();
        // Well past the two-second delay, so a win still pending would have opened its overlay by
        // now.
        Host.RunSeconds(3);

        Assert.False(Game.WinUI!.ActiveSelf);
        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.False(Game.Button_Exit!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Every_level_plays_through_without_a_warning_or_an_error()
    {
        OpenAndPlay(d => d.isFingerGuide = false);
        for (var level = 1; level <= GameUI.LevelCount; level++)
        {
            // The pick is swapped before OnAgainBtn, which loads the level through it.
            Game.PickLevel = () => level;
            Game.OnAgainBtn();
            WaitForPopIn();
            Host.Drag(WorldOf(Piece(0)), WorldOf(Piece(1)), 10);
            // Long enough for the win overlay, should the drag have cleared the level, so its code
            // is covered as well.
            Host.RunSeconds(2.2f);
        }

        Assert.Empty(Problems);
        // The test save starts with 500 coins, so a higher sum shows that bubbles were really
        // popped along the way.
        Assert.True(Data.money > 500);
    }

    [Fact]
    public void The_hud_counts_down_the_quota_and_the_seconds_and_hides_in_the_menu()
    {
        Open();
        var quota = Game.SceneObject.Find("Top/Text_Quota")!.GetComponent<Zembo.Engine.UI.Text>()!;
        var clock = Game.SceneObject.Find("Top/Text_Clock")!.GetComponent<Zembo.Engine.UI.Text>()!;
        // The labels are refreshed by the frame update, so one step is needed before they are
        // read.
        Host.Step();
        Assert.False(quota.Enabled || clock.Enabled);

        PressStart();
        Assert.Equal(("POP 3 MORE", "10s"), (quota.Value, clock.Value));
        WaitForPopIn();
        Tap(WorldOf(Piece(0)));
        Host.Step();
        Assert.Equal("POP 2 MORE", quota.Value);

        // Subtracting the time already played stops the clock near 7.5 s, however long the pop-in
        // and the tap took. About 2.5 s are left, which reads as 3s in the warning colour.
        Host.RunSeconds(7.5f - (float)Game._time);
        Assert.Equal("3s", clock.Value);
        Assert.Equal(Zembo.Engine.Core.Color.FromHex("#FF6B6B"), clock.Color);
    }

    [Fact]
    public void The_stage_label_shows_the_stage_counter_of_the_save_also_after_a_skip()
    {
        // The stage in the save (7) and the layout on screen (3) are separate numbers; the label
        // must follow the first.
        OpenAndPlay(d => { d.level = 7; d.isFingerGuide = false; }, level: 3);
        Assert.Equal("7", Game.Text_Stage!.Value);
        TouchOnce();
        Host.RunSeconds(10.1f);
        Assert.True(Game.LoseUI!.ActiveSelf);

        // The skip reward moves the stage from 7 to 8, and the label must follow without a
        // restart.
        WithVideo(true, () => Click(Game.Button_AdJump!));

        Assert.Equal("8", Game.Text_Stage.Value);
    }
}
