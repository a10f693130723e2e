/*
 * Checks the rewards on top of a bubble's coins: stars for speed, a chest for every fifth clear in
 * a row, callouts and rising sounds for a chain, and goals. Most tests clear levels one after
 * another, going on from the win panel each time, so streak and record build up in PlayerProgress
 * within one test. Amounts are booked at the clear itself, while the panel shows them bit by bit;
 * tests therefore check the money first and let host time run before they look at the display.
 */
using System.Numerics;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>What a clear earns beyond its coins: stars kept per layout, the streak's chest, chain callouts, and how they show.</summary>
public sealed class RewardsTests : CasualTest
{
    /// <summary>
    /// Clears whichever level is up; secondsFirst is play time burnt after the first touch, so
    /// fewer seconds and stars are left.
    /// </summary>
    private void ClearCurrent(float secondsFirst = 0)
    {
        WaitForPopIn();
        TouchOnce();
        if (secondsFirst > 0) Host.RunSeconds(secondsFirst);
        var level = CurrentLevel;
        // Picks by tag, so bombs are left out wherever they stand. The list is fixed before the
        // first tap, because the last one loads a new level with a quota of its own.
        var bubbles = level.Children.Where(c => c.Tag == "Bubble").Take(Game.Num).ToList();
        foreach (var b in bubbles) Tap(WorldOf(b));
    }

    private void NextFromPanel()
    {
        // The overlay opens WinDelay after the clear; a little more makes sure it is there before
        // Next is clicked.
        Host.RunSeconds(FingerControl.WinDelay + 0.1f);
        Assert.True(Game.WinUI!.ActiveSelf);
        Click(Game.Button_Next!);
    }

    /// <summary>
    /// Both bounds belong to the higher rating: 5 s left still give three stars and 2 s two, while
    /// a clear with nothing left keeps one.
    /// </summary>
    [Theory]
    [InlineData(10f, 3)]
    [InlineData(5f, 3)]
    [InlineData(4.9f, 2)]
    [InlineData(2f, 2)]
    [InlineData(1.9f, 1)]
    [InlineData(0f, 1)]
    public void Stars_come_from_the_seconds_left_at_the_clear(float left, int stars) => Assert.Equal(stars, GameUI.StarsFor(left));

    [Fact]
    public void A_quick_clear_shows_three_stars_a_slow_one_fewer_and_each_layout_keeps_its_best_which_the_menu_adds_up()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        ClearCurrent();
        // The extra time lets the stars finish appearing, as StarsShown counts those already on
        // the panel.
        Host.RunSeconds(FingerControl.WinDelay + 1.5f);
        Assert.Equal(3, Game.winCelebration!.StarsShown);
        Assert.Equal("Three stars! A new best for this layout", Game.Text_StarHint!.Value);
        Click(Game.Button_Next!);

        // 8.5 s of the ten are gone before the first tap, which leaves less than 2 s and so one
        // star.
        ClearCurrent(secondsFirst: 8.5f);
        Host.RunSeconds(FingerControl.WinDelay + 1.5f);
        Assert.Equal(1, Game.winCelebration.StarsShown);
        Assert.Equal("Clear with 5 s left for three stars", Game.Text_StarHint.Value);
        Click(Game.Button_Next!);
        Game.PickLevel = () => 3;
        // The level after Next was drawn with the old pick, so it is loaded again to get layout 3.
        Game.OnAgainBtn();
        ClearCurrent(secondsFirst: 8.5f);

        var record = PlayerProgress.Instance.Data;
        // The index is the layout number less one. Layout 2 keeps its 3 although the later clear
        // gave 1, and layout 3 gets 1, which makes 4 in total.
        Assert.Equal([0, 3, 1, 0, 0, 0, 0, 0], record.bestStars);
        Assert.Equal(4, PlayerProgress.Instance.StarsTotal);
        var stored = JsonMapper.FromJson<ProgressData>(Ports.Preferences.GetString(StoredRecord.KeyFor(PlayerProgress.KeySuffix)))!;
        Assert.Equal(record.bestStars, stored.bestStars);
        Game.OnBackBtn();
        // Eight layouts with three stars each give the 24.
        Assert.Equal("★ 4/24", Menu.Text_Stars!.Value);
    }

    [Fact]
    public void Every_fifth_clear_in_a_row_opens_a_chest_whose_coins_fly_to_the_counter_and_the_panel_counts_down_to_the_next()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        for (var clear = 1; clear <= 4; clear++)
        {
            ClearCurrent();
            Host.RunSeconds(FingerControl.WinDelay + 0.1f);
            Assert.Equal(clear == 4 ? "1 more for a chest" : $"{5 - clear} more for a chest", Game.winCelebration!.Text_Chest!.Value);
            Click(Game.Button_Next!);
        }
        var before = Data.money;

        ClearCurrent();
        // The fifth clear pays its six bubbles and the chest's 100 together, long before the panel
        // shows the chest.
        Assert.Equal(before + 6 + PlayerProgress.ChestCoins(5), Data.money);
        Host.RunSeconds(FingerControl.WinDelay + 0.2f);
        Assert.False(Game.winCelebration!.ChestIsOpen);
        // The counter holds the 100 back until the chest opens, so that the coins seem to come out
        // of it.
        Assert.Equal(Data.money - 100, Game.coinCounter!.Shown);
        Host.RunSeconds(2.5f);

        var show = Game.winCelebration!;
        Assert.True(show.ChestIsOpen);
        Assert.Equal("+100", show.Text_Chest!.Value);
        Assert.Equal(Data.money, Game.coinCounter!.Shown);
        // The clear's own earnings leave the chest out, so the panel counts up to 6 and not to
        // 106.
        Assert.Equal(6, Game.LastClearEarned);
        Assert.Equal(100, PlayerProgress.ChestCoins(5));
        Assert.Equal(500, PlayerProgress.ChestCoins(60));
    }

    [Fact]
    public void Bubbles_of_one_stroke_pop_higher_and_higher_a_chain_of_three_is_called_out_and_a_new_stroke_starts_over()
    {
        var device = new Zembo.Game.Tests.State.RecordingAudioBackend();
        // The audio backend is shared by the whole process, so the old one is kept and put back in
        // the finally block even when a check fails.
        var previous = Zembo.Engine.Audio.AudioOutput.Backend;
        Zembo.Engine.Audio.AudioOutput.Backend = device;
        try
        {
            OpenAndPlay(d => d.isFingerGuide = false, level: 4);
            WaitForPopIn();
            // The grid's top row: four bubbles in one stroke from left to right.
            var row = CurrentLevel.Children.Take(4).Select(WorldOf).ToList();
            // Starts 150 to the left of the first bubble, so the stroke enters the row from
            // outside.
            Host.PointerDown(row[0] + new Vector2(-150, 0));
            // Small steps of 20 keep the stroke from jumping over a bubble, and it ends 20 past
            // the last one.
            for (var x = row[0].X - 150; x <= row[3].X + 20; x += 20) Host.PointerMove(new Vector2(x, row[0].Y));

            Assert.Equal(4, Finger.Chain);
            Assert.Equal("x4 GREAT!", Game.chainCallouts!.Showing);
            Host.PointerUp();
            // The callout clears itself after ChainCallouts.Seconds.
            Host.RunSeconds(ChainCallouts.Seconds + 0.1f);
            Assert.Null(Game.chainCallouts.Showing);
            // A tap after the release is a new stroke, so the chain is 1 again and the plain
            // bubble sound returns.
            Tap(WorldOf(CurrentLevel.GetChild(4)));

            // Keeps the pop sounds and drops the other clips the device recorded, such as music.
            var pops = device.Voices.Select(v => v.Clip).Where(c => c.StartsWith("Audio/Pop_", StringComparison.Ordinal) || c == SoundClips.Bubble).ToList();
            Assert.Equal([SoundClips.Bubble, "Audio/Pop_2", "Audio/Pop_3", "Audio/Pop_4", SoundClips.Bubble], pops);
            Assert.Equal(1, Finger.Chain);
        }
        finally
        {
            Zembo.Engine.Audio.AudioOutput.Backend = previous;
        }
    }

    [Fact]
    public void The_streak_shows_in_play_from_two_clears_in_a_row_and_goes_with_a_time_out()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        var streak = Game.SceneObject.Find("Top/Text_Streak")!.GetComponent<Zembo.Engine.UI.Text>()!;
        var flame = Game.SceneObject.Find("Top/StreakIcon")!;
        Host.Step();
        // The check fails if either of the two is showing, as number and flame have to come and go
        // together.
        Assert.False(streak.Enabled || flame.ActiveSelf);

        ClearCurrent();
        NextFromPanel();
        ClearCurrent();
        NextFromPanel();
        Host.Step();
        Assert.True(streak.Enabled && flame.ActiveSelf);
        Assert.Equal("x2", streak.Value);

        // The timer needs a first touch; the time-out after it ends the streak and must hide both
        // again.
        TouchOnce();
        Host.RunSeconds(10.1f);
        Assert.False(streak.Enabled || flame.ActiveSelf);
    }

    [Fact]
    public void A_goal_done_in_play_pays_its_coins_says_so_in_the_message_bar_and_the_menu_shows_it_ticked_beside_the_others()
    {
        // The first two goals can be reached with one stroke, while the third needs two purchases
        // and stays open for the menu check.
        WithGoals((GoalKind.ChainInOneStroke, 3), (GoalKind.CleanClears, 1), (GoalKind.BuyUpgrades, 2));
        OpenAndPlay(d => d.isFingerGuide = false, level: 1);
        WaitForPopIn();
        var before = Data.money;

        // A level stroke through the three bubbles of layout 1: it makes a chain of three and
        // meets the quota without a bomb, which completes both goals at once.
        Host.Drag(new Vector2(-480, -120), new Vector2(80, -120), 30);

        var goals = PlayerProgress.Instance.Data.goals.list;
        Assert.True(goals[0].done && goals[1].done);
        // 200 is the pay for two goals at 100 each, on top of what the bubbles earned.
        Assert.Equal(before + Game.LastClearEarned + 200, Data.money);
        Assert.True(Game.notice!.ActiveSelf);
        Assert.StartsWith("GOAL DONE: ", Game.Text_Notice!.Value);
        var stored = JsonMapper.FromJson<ProgressData>(Ports.Preferences.GetString(StoredRecord.KeyFor(PlayerProgress.KeySuffix)))!;
        Assert.True(stored.goals.list[0].done && stored.goals.list[1].done);

        Host.RunSeconds(FingerControl.WinDelay + 0.5f);
        Click(Game.Button_Next!);
        // One of the two purchases the third goal asks for, hence 1/2 and a bar filled to 0.5.
        Click(Game.Button_AddLenght!);
        Game.OnBackBtn();

        var rows = Menu.Goals;
        Assert.Equal(3, rows.Length);
        Assert.Equal(("Pop 3 bubbles in one stroke", "DONE"), (rows[0].Text_Goal!.Value, rows[0].Text_Count!.Value));
        Assert.True(rows[0].Tick!.ActiveSelf);
        Assert.Equal(("Buy 2 upgrades", "1/2", "+100"), (rows[2].Text_Goal!.Value, rows[2].Text_Count!.Value, rows[2].Text_Reward!.Value));
        Assert.False(rows[2].Tick!.ActiveSelf);
        Assert.Equal(0.5f, rows[2].Image_Bar!.FillAmount, 3);
        Assert.Equal("new in 14 h", Menu.Text_GoalsRenew!.Value);
    }

    [Fact]
    public void A_clear_after_a_bomb_does_not_count_for_a_goal_of_clears_without_one()
    {
        WithGoals((GoalKind.CleanClears, 2), (GoalKind.ClearLevels, 5), (GoalKind.CollectStars, 9));
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        WaitForPopIn();
        // The bomb goes first, so the clear that follows is no longer a clean one.
        Tap(WorldOf(CurrentLevel.Children.First(c => c.Tag == "Bomb")));
        ClearCurrent();

        var goals = PlayerProgress.Instance.Data.goals.list;
        // The clear still counts as a level and its three stars are collected, but the goal for
        // clean clears stays at 0.
        Assert.Equal((0, 1, 3), (goals[0].progress, goals[1].progress, goals[2].progress));
    }
}
