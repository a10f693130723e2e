/*
 * Checks bubbles and bombs by touching the running game screen and reading back coins, the
 * remaining count, sounds and scene objects. All but the first-level case fix level 2, where child
 * 0 serves as a bubble and child 8 as a bomb. A case opens the screen through the base class, lets
 * the pieces pop in, then presses at a piece's world position and steps a frame so the touch takes
 * effect.
 */
using System.Numerics;
using Zembo.Engine.UI;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>Bubbles and bombs: pop-in, what a touch pays or costs, the pop effect, and clearing a level.</summary>
public sealed class BubbleTests : CasualTest
{
    [Fact]
    public void Pieces_pop_in_a_tenth_of_a_second_apart_with_the_current_values()
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.BubbleCoinLevel = 3; }, level: 2);
        // Opening the screen and pressing Start have already run frames, so the level is begun
        // again to time its pop-in from the first one. CurrentLevel has to be read after this
        // call.
        Game.OnAgainBtn();
        var level = CurrentLevel;
        var shownAt = new float?[level.ChildCount];
        var start = Host.World.Time.Time;
        // The first piece must be up before any frame runs; otherwise the loop records a later
        // time and the check for 0 fails.
        shownAt[0] = level.GetChild(0).ActiveSelf ? 0 : null;
        for (var frame = 0; frame < 90; frame++)
        {
            Host.Step();
            for (var i = 0; i < level.ChildCount; i++)
                if (shownAt[i] == null && level.GetChild(i).ActiveSelf) shownAt[i] = (float)(Host.World.Time.Time - start);
        }

        Assert.Equal(0f, shownAt[0]);
        // Times are sampled once a frame, so a gap can be off by about 1/60 s (0.017); 0.02 allows
        // for that.
        for (var i = 1; i < shownAt.Length; i++)
            Assert.InRange(shownAt[i]!.Value - shownAt[i - 1]!.Value, 0.1f - 0.02f, 0.1f + 0.02f);
        var bubble = level.GetChild(0).GetComponent<Bubble>()!;
        var bomb = level.GetChild(8).GetComponent<Bubble>()!;
        Assert.Equal(("+3", 3), (bubble.BubbleText!.Value, bubble.BubbleNum));
        Assert.Equal(("-13", 13), (bomb.BubbleText!.Value, bomb.BubbleNum));
        Assert.Equal(new Vector3(0.5f), bubble.Transform.LocalScale);
        Assert.Equal(1f, bubble.GetComponent<Image>()!.Color.A, 3);
    }

    [Fact]
    public void A_bubble_pays_its_value_pops_and_shrinks_away()
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.BubbleCoinLevel = 4; }, level: 2);
        WaitForPopIn();
        var bubble = Piece(0);
        var before = Data.money;

        Host.PointerDown(WorldOf(bubble));
        Host.Step();

        Assert.Equal(before + 4, Data.money);
        // Reloaded destroys the User object and reads the store again, so this proves the payment
        // was saved and not just held in memory.
        Assert.Equal(before + 4, Reloaded().money);
        Assert.False(bubble.GetComponent<Zembo.Engine.Physics2D.Collider2D>()!.Enabled);
        // Finger.maxNum counts down the bubbles still needed, while Game.Num keeps the level's
        // full quota.
        Assert.Equal(Finger.maxNum, Game.Num - 1);
        Assert.Equal(GameUI.NumToStr(before + 4), Game.Text_Coin!.Value);
        var pop = Assert.Single(Game.EffectPos!.SceneObject.Children);
        Assert.Equal(WorldOf(bubble), WorldOf(pop));
        Assert.True(pop.ActiveSelf);

        Host.RunSeconds(0.55f);
        Assert.False(bubble.ActiveSelf);
        Host.RunSeconds(1.6f);
        Assert.True(pop.IsDestroyed);
    }

    /// <summary>
    /// A bomb costs the bubble level plus ten: 100 - (1 + 10) = 89 and 100 - (2 + 10) = 88. With 5
    /// coins the sum would be -6, so the balance stops at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0)]
    [InlineData(100, 1, 89)]
    [InlineData(100, 2, 88)]
    [InlineData(0, 1, 0)]
    public void A_bomb_takes_ten_more_than_a_bubble_pays_and_never_leaves_debt(int coins, int bubbleLevel, int left)
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = coins; d.BubbleCoinLevel = bubbleLevel; }, level: 2);
        WaitForPopIn();
        var bomb = Piece(8);
        Assert.Equal("Bomb", bomb.Tag);
        var quota = Finger.maxNum;

        Host.PointerDown(WorldOf(bomb));
        Host.Step();

        Assert.Equal(left, Data.money);
        Assert.Equal(left, Reloaded().money);
        Assert.Equal(quota, Finger.maxNum);
        // Starting from 0 coins the balance is 0 whether or not the bomb goes off, so only this
        // log line proves the touch in that row.
        Assert.True(Logged("触发障碍..."));
    }

    [Fact]
    public void Three_of_five_bubbles_clear_the_first_level_and_the_other_two_vanish_with_it()
    {
        OpenAndPlay();
        var first = CurrentLevel;
        Assert.Equal(("Level_1", 3, 5), (first.Name, Game.Num, first.ChildCount));
        WaitForPopIn();
        // Copied to an array because the pieces are still checked after their level is destroyed,
        // when CurrentLevel already means the next one.
        var bubbles = first.Children.ToArray();

        Tap(WorldOf(bubbles[0]));
        Tap(WorldOf(bubbles[1]));
        Assert.False(first.IsDestroying);
        Tap(WorldOf(bubbles[2]));

        Assert.True(first.IsDestroyed);
        Assert.All(bubbles, b => Assert.True(b.IsDestroyed));
        Assert.NotSame(first, CurrentLevel);
        Assert.Equal(CurrentLevel.GetComponent<LevelInfo>()!.Num, Finger.maxNum);
    }

    [Fact]
    public void Music_starts_with_the_screen_and_bubbles_and_bombs_sound_as_they_pop()
    {
        var device = new Zembo.Game.Tests.State.RecordingAudioBackend();
        var previous = Zembo.Engine.Audio.AudioOutput.Backend;
        // The backend is static, so it is swapped before the screen opens, to catch the music, and
        // put back in the finally block even when an assertion fails.
        Zembo.Engine.Audio.AudioOutput.Backend = device;
        try
        {
            OpenAndPlay(d => d.isFingerGuide = false, level: 2);
            WaitForPopIn();
            Tap(WorldOf(Piece(0)));
            Tap(WorldOf(Piece(8)));

            Assert.Equal([(SoundClips.Music, true), (SoundClips.Click, false), (SoundClips.Bubble, false), (SoundClips.Bomb, false)],
                device.Voices.Select(v => (v.Clip, v.Loop)));
        }
        finally
        {
            Zembo.Engine.Audio.AudioOutput.Backend = previous;
        }
    }

    [Fact]
    public void A_bubble_touched_while_the_menu_is_up_pays_nothing()
    {
        // Open without PressStart leaves the menu up; the pieces still pop in beneath it.
        Open(d => d.isFingerGuide = false, level: 2);
        WaitForPopIn();
        var before = Data.money;

        Tap(WorldOf(Piece(0)));

        Assert.Equal(before, Data.money);
        Assert.True(Piece(0).ActiveSelf);
    }
}
