/*
 * Checks the progress record kept beside the save, and the feedback that coins and bombs give.
 * Clears and time-outs update PlayerProgress.Instance.Data, which is stored under its own key; the
 * win panel and the menu build their texts from it. Most tests use layout 2, where six bubbles
 * clear the level and each pays one coin at the start. A test that checks storage reads the
 * preferences back, apart from the live record.
 */
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>The progress record beside the save, what the win panel and menu show of it, and the feel of coins and bombs.</summary>
public sealed class ProgressAndFeelTests : CasualTest
{
    /// <summary>
    /// Relies on layout 2 listing its bubbles before its bomb, as it taps the first children up to
    /// the quota. The level is held in a variable because the last tap brings in the next one.
    /// </summary>
    private void ClearLevel2()
    {
        WaitForPopIn();
        var level = CurrentLevel;
        for (var i = 0; i < Game.Num; i++) Tap(WorldOf(level.GetChild(i)));
    }

    [Fact]
    public void Clears_build_a_streak_a_time_out_ends_it_the_best_stays_and_everything_is_stored_apart_from_the_save()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        ClearLevel2();
        Host.RunSeconds(2.1f);
        Click(Game.Button_Next!);
        ClearLevel2();
        Host.RunSeconds(2.1f);
        Click(Game.Button_Next!);
        TouchOnce();
        Host.RunSeconds(10.1f);
        Assert.True(Game.LoseUI!.ActiveSelf);

        var p = PlayerProgress.Instance.Data;
        // Two clears, then a time-out: the streak falls to 0 while the best one stays at 2.
        Assert.Equal((2, 0, 2), (p.levelsCleared, p.streak, p.bestStreak));
        // Two clears of six bubbles at one coin each; the same 12 turn the save's 500 coins into
        // 512.
        Assert.Equal(12, p.coinsEarned);
        var stored = JsonMapper.FromJson<ProgressData>(Ports.Preferences.GetString(StoredRecord.KeyFor(PlayerProgress.KeySuffix)))!;
        Assert.Equal((2, 0, 2, 12L), (stored.levelsCleared, stored.streak, stored.bestStreak, stored.coinsEarned));
        // The save record keeps exactly its own keys.
        Assert.StartsWith("""{"money":512,"level":1,"LenghtLevel":1,""", Ports.Preferences.GetString(User.SaveKey));
    }

    [Fact]
    public void Coins_earned_since_the_last_level_end_are_stored_when_the_game_shuts_down()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        WaitForPopIn();
        Tap(WorldOf(Piece(0)));
        Tap(WorldOf(Piece(1)));

        // Two bubbles don't end the level, so their coins haven't been stored yet; destroying the
        // object must write them.
        PlayerProgress.Instance.SceneObject.DestroyImmediate();

        var stored = JsonMapper.FromJson<ProgressData>(Ports.Preferences.GetString(StoredRecord.KeyFor(PlayerProgress.KeySuffix)))!;
        Assert.Equal(2, stored.coinsEarned);
        // Asking for Instance again makes a new object, which has to load the two coins from the
        // store.
        Assert.Equal(2, PlayerProgress.Instance.Data.coinsEarned);
    }

    [Fact]
    public void The_win_panel_counts_up_the_coins_of_the_level_and_shows_the_record()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        ClearLevel2();
        // Just after the panel opens, while the number is still climbing and below the final 6.
        Host.RunSeconds(2.05f);
        Assert.True(Game.WinUI!.ActiveSelf);
        var count = Game.winCount!;
        Assert.InRange(count.Shown, 0, 5);

        Host.RunSeconds(1);

        Assert.Equal(6, Game.LastClearEarned);
        Assert.Equal(6, count.Shown);
        Assert.Equal("+6", count.Text!.Value);
        Assert.Equal("Streak 1  ·  Best 1  ·  1 cleared", Game.Text_WinProgress!.Value);
    }

    [Fact]
    public void The_menu_shows_the_record_once_there_is_one()
    {
        Open();
        Assert.Equal("Clear a level to start your record!", Menu.Text_Progress!.Value);

        var p = PlayerProgress.Instance.Data;
        (p.levelsCleared, p.bestStreak, p.coinsEarned) = (14, 5, 12345);
        // The record was changed behind the menu's back, so it must be shown again to rebuild the
        // text.
        Menu.Show();

        Assert.Equal("14 cleared  ·  best streak 5  ·  12K coins earned", Menu.Text_Progress.Value);
    }

    [Fact]
    public void A_bomb_flashes_shakes_the_playfield_floats_its_loss_and_vibrates()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        WaitForPopIn();
        var impact = Game.bombImpact!;
        // Noted before the hit, as the shake moves this point and has to put it back exactly.
        var home = Game.LevelPoint!.AnchoredPosition;
        var bomb = CurrentLevel.Children.Single(c => c.Tag == "Bomb");
        var vibrations = VibrationPlugin.Calls.Count();

        Tap(WorldOf(bomb));

        // The bomb costs 11 coins: 500 - 11 = 489, the same number that floats up as -11.
        Assert.Equal(489, Data.money);
        Assert.True(impact.Flashing);
        Assert.True(impact.Shaking);
        Assert.Equal("-11", impact.LastNumber);
        Assert.Equal(vibrations + 1, VibrationPlugin.Calls.Count());
        Host.RunSeconds(1);
        Assert.False(impact.Flashing || impact.Shaking);
        Assert.Equal(home, Game.LevelPoint.AnchoredPosition);
    }

    [Fact]
    public void A_bubble_sends_coins_flying_to_the_counter_and_they_land()
    {
        // At bubble coin level 2 one bubble sends two coins, so the flight count shows more than a
        // plain yes or no.
        OpenAndPlay(d => { d.isFingerGuide = false; d.BubbleCoinLevel = 2; }, level: 2);
        WaitForPopIn();

        Tap(WorldOf(Piece(0)));

        Assert.Equal(2, Game.coinFlight!.Flying);
        Host.RunSeconds(1);
        Assert.Equal(0, Game.coinFlight.Flying);
    }
}
