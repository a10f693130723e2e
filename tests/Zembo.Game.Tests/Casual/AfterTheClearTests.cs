/*
 * Plays levels through simulated pointer input and checks the stretch from the clearing bubble to
 * the start of the next level. Clearing locks the finger and puts the next level in place unseen;
 * after the win delay the panel shows the coins earned and lost, and Next or Escape starts play.
 * Coin checks compare the money in Data with the figures Game keeps for the last clear.
 */
using System.Numerics;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>The moments between the bubble that clears a level and the next level: the stroke ends, and the panel's coins are the level's.</summary>
public sealed class AfterTheClearTests : CasualTest
{
    private Text Quota => Game.SceneObject.Find("Top/Text_Quota")!.GetComponent<Text>()!;

    [Fact]
    public void The_stroke_that_clears_ends_there_the_next_level_waits_unseen_and_the_panel_counts_the_levels_coins()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 1);
        WaitForPopIn();
        var cleared = CurrentLevel;
        // Starting values, because both totals run on across levels and only their growth belongs
        // to this one.
        var (money0, earned0) = (Data.money, PlayerProgress.Instance.Data.coinsEarned);

        // One stroke along the row and on, back and forth, long after the third bubble cleared the level.
        Host.PointerDown(new Vector2(-480, -120));
        var x = -480f;
        for (var i = 0; i < 120; i++)
        {
            // 60 moves of 16 take the finger from -480 to 480, and 60 more bring it back, with a
            // wave of up to 40 around the height of the row.
            x += i < 60 ? 16 : -16;
            Host.PointerMove(new Vector2(x, -120 + 40 * MathF.Sin(i * 0.3f)));
        }
        // Read while the finger is still down. The same amount is expected after the panel has
        // opened, so nothing may be paid in between.
        var atClear = Data.money;
        Assert.True(cleared.IsDestroyed);
        Assert.False(Finger.CanMove);
        // CurrentLevel already points to the next level here, which stays inactive until Next is
        // clicked.
        var waiting = CurrentLevel;
        Assert.False(waiting.ActiveInHierarchy);
        Assert.False(Quota.Enabled);
        Host.PointerUp();

        // Waits out the win delay and a further 1.2 s, so that the counter on the panel has
        // reached its final number.
        Host.RunSeconds(FingerControlWinDelay + 1.2f);

        Assert.True(Game.WinUI!.ActiveSelf);
        Assert.Equal(atClear, Data.money);
        var earned = Data.money - money0;
        Assert.True(earned > 3, $"earned {earned}");
        Assert.Equal(earned, Game.LastClearEarned);
        Assert.Equal(earned, Game.winCount!.Shown);
        Assert.Equal(earned, PlayerProgress.Instance.Data.coinsEarned - earned0);
        // No bomb took coins in this level, so the line below the total stays empty.
        Assert.Equal("", Game.Text_WinLost!.Value);
        Assert.False(waiting.ActiveInHierarchy);

        Click(Game.Button_Next!);
        Host.Step();

        Assert.True(CurrentLevel.ActiveInHierarchy);
        Assert.True(Quota.Enabled);
        Assert.True(Finger.CanMove);
    }

    [Fact]
    public void What_bombs_took_shows_under_the_levels_coins_so_the_two_make_the_counters_change()
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = 5; }, level: 3);
        WaitForPopIn();
        var level = CurrentLevel;
        var bombs = level.Children.Where(c => c.Tag == "Bomb").ToList();
        // Game.Num bubbles clear the level, so exactly that many are picked.
        var bubbles = level.Children.Where(c => c.Tag == "Bubble").Take(Game.Num).ToList();

        // One bubble comes before the bomb, raising 5 coins to 6, and the others follow it, so the
        // level's earnings lie on both sides of the loss.
        Tap(WorldOf(bubbles[0]));
        Tap(WorldOf(bombs[0]));
        foreach (var b in bubbles.Skip(1)) Tap(WorldOf(b));
        Host.RunSeconds(FingerControlWinDelay + 1.2f);

        // 5 + 1 = 6 coins when the bomb worth 11 came: it took the 6 there were.
        Assert.Equal((6, 6), (Game.LastClearEarned, Game.LastClearLost));
        // The loss counts the coins really taken, not the bomb's worth. With 11 in place of 6 the
        // sum would give 0 instead of the 5 that are left.
        Assert.Equal(5 + 6 - 6, Data.money);
        // The text starts with a true minus sign, not a hyphen, so the comparison depends on that
        // character.
        Assert.Equal("−6 to bombs", Game.Text_WinLost!.Value);
    }

    [Fact]
    public void Esc_on_the_win_panel_is_Next_and_play_goes_on()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 2);
        WaitForPopIn();
        for (var i = 0; i < Game.Num; i++) Tap(WorldOf(CurrentLevel.GetChild(i)));
        Host.RunSeconds(FingerControlWinDelay + 0.1f);
        Assert.True(Game.WinUI!.ActiveSelf);

        // With the win panel open, Escape must act as Next and must not bring up the menu, which
        // is checked below.
        Host.PressKey(Zembo.Engine.Core.Key.Escape);

        Assert.False(Game.WinUI.ActiveSelf);
        Assert.False(Menu.SceneObject.ActiveSelf);
        Assert.True(Game.IsGame && Finger.CanMove && CurrentLevel.ActiveInHierarchy);
    }

    /// <summary>
    /// Reads the game's own delay, so the waits in these tests follow when it changes.
    /// </summary>
    private static float FingerControlWinDelay => Zembo.Game.Casual.FingerControl.WinDelay;
}
