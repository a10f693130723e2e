/*
 * Checks when Game._time advances, when it starts over and when it brings up the lose panel. Play
 * begins through the base class, a touch on an empty spot starts the clock, and simulated seconds
 * then run past the 10 s limit. Two enums pick what keeps the player from drawing and which taps
 * must not count as drawing. Keeping a reference to the level from before the wait shows whether
 * it was replaced meanwhile.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Casual;

/// <summary>The 10 s level clock runs only while the player can draw on the level.</summary>
public sealed class LevelClockTests : CasualTest
{
    public enum Hold { WinPanel, LosePanel, Pause, Video, NoTouchYet }

    [Theory]
    [InlineData(Hold.WinPanel)]
    [InlineData(Hold.LosePanel)]
    [InlineData(Hold.Pause)]
    [InlineData(Hold.Video)]
    [InlineData(Hold.NoTouchYet)]
    public void The_clock_stands_still_and_the_level_stays_while_the_player_cannot_draw(Hold hold)
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        // The clock waits for a first touch, so without this the other holds would pass merely
        // because it had never started.
        if (hold != Hold.NoTouchYet) TouchOnce();
        switch (hold)
        {
            case Hold.WinPanel:
                Game.winUI!.SetActive(true);
                break;
            case Hold.LosePanel:
                // Just past the 10 s limit, so the panel comes from a real loss.
                Host.RunSeconds(10.1f);
                Assert.True(Game.LoseUI!.ActiveSelf);
                break;
            case Hold.Pause:
                Click(Game.Button_Pause!);
                break;
            case Hold.Video:
                // No Hidden event is sent, so the video counts as still showing for the whole
                // wait.
                Ads.ReadyRewarded.Add(RewardedUnit);
                Game.Button_AddLenght_AD!.OnClick.Invoke();
                break;
        }
        // Taken once the hold is in place, because reaching the lose panel itself uses up clock
        // time.
        var level = CurrentLevel;
        var clock = Game._time;

        Host.RunSeconds(25);

        Assert.Same(level, CurrentLevel);
        // Exact equality is intended: even one frame added to the clock during the 25 s would fail
        // it.
        Assert.Equal(clock, Game._time);
        Assert.Equal(hold == Hold.LosePanel, Game.LoseUI!.ActiveSelf);
    }

    [Fact]
    public void After_a_video_the_level_clock_starts_over_instead_of_leaving_the_seconds_it_had()
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = 0; }, level: 3);
        TouchOnce();
        Host.RunSeconds(8);

        WithVideo(true, () => Click(Game.Button_AddLenghtCoin_AD!));
        Assert.Equal(2, Data.LenghtCoinLevel);
        TouchOnce();
        // Had the clock kept its 8 s, 5 more would make 13 and bring the lose panel; started over,
        // it reads about 5. The range leaves room for the frames spent on the touch.
        Host.RunSeconds(5);

        Assert.False(Game.LoseUI!.ActiveSelf);
        Assert.InRange(Game._time, 4.9f, 5.2f);
    }

    [Fact]
    public void Idling_behind_the_lose_panel_replaces_no_level_and_brings_no_second_panel()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        TouchOnce();
        Host.RunSeconds(10.1f);
        Assert.True(Game.LoseUI!.ActiveSelf);
        var behind = CurrentLevel;
        // Counted after the first loss, so another fail event during the next 40 s, four times the
        // limit, would show as a difference.
        var fails = Progression.Count(p => p.Status == GAProgressionStatus.Fail);

        Host.RunSeconds(40);

        Assert.Same(behind, CurrentLevel);
        Assert.Equal(fails, Progression.Count(p => p.Status == GAProgressionStatus.Fail));
    }

    public enum OffField { CoinCard, VideoCollect, VideoClose }

    [Theory]
    [InlineData(OffField.CoinCard, true)]
    [InlineData(OffField.CoinCard, false)]
    [InlineData(OffField.VideoCollect, false)]
    [InlineData(OffField.VideoClose, false)]
    public void Taps_on_a_card_or_on_a_videos_buttons_start_no_line_and_no_clock(OffField tap, bool freshSave)
    {
        OpenAndPlay(d =>
        {
            // A fresh save keeps the drawing guide on and plays the first level; the other rows
            // turn the guide off and fix level 3.
            d.isFingerGuide = freshSave;
            if (tap != OffField.CoinCard) d.money = 0;
        }, level: freshSave ? null : 3);
        var level = CurrentLevel;

        if (tap == OffField.CoinCard)
        {
            Click(Game.Button_AddLenghtCoin!);
            Assert.Equal((0, 2), (Data.money, Data.LenghtCoinLevel));
        }
        else
        {
            Ads.ReadyRewarded.Add(RewardedUnit);
            Click(Game.Button_AddLenghtCoin_AD!);
            // The video covers the window with its own buttons, as the ad network's overlay does.
            var close = VideoOverlayButton(() =>
            {
                var info = new AdInfo(RewardedUnit, "REWARDED", "Simulated");
                // Collecting sends the reward before the close, while closing early sends only
                // Hidden.
                if (tap == OffField.VideoCollect) Ads.Rewarded.RewardReceived.Invoke(RewardedUnit, new AdRewardGrant(new AdReward("upgrade", 1), info));
                Ads.Rewarded.Hidden.Invoke(RewardedUnit, info);
            });
            Host.Click(close.SceneObject);
            // The button is a child of the overlay, so destroying its parent removes the cover
            // too, once the click has been delivered.
            close.SceneObject.Parent!.Destroy();
        }
        // Longer than the 10 s limit, so a clock wrongly started by the tap would have ended in
        // the lose panel.
        Host.RunSeconds(10.5f);

        Assert.False(Finger.isGaming);
        Assert.Equal(0, Game._time);
        Assert.False(Game.LoseUI!.ActiveSelf);
        Assert.Same(level, CurrentLevel);
        // A first touch on the field hides the guide, so on a fresh save its still showing proves
        // the tap never counted as drawing.
        Assert.Equal(freshSave, Game.FingerGuide!.ActiveSelf);
    }

    private Button VideoOverlayButton(Action onClick)
    {
        // A root object with its own canvas, sorted at 1000 to lie over the game's screen. The
        // cover is a raycast target too, so it takes touches that miss the button.
        var overlay = new SceneObject(Host.World, "Video", null);
        overlay.AddComponent<Canvas>().SortingOrder = 1000;
        var cover = overlay.AddComponent<Image>();
        cover.RaycastTarget = true;
        var button = new SceneObject(Host.World, "Close", overlay);
        button.Transform.AnchoredPosition = new Vector2(0, 200);
        button.Transform.SizeDelta = new Vector2(300, 120);
        button.AddComponent<Image>().RaycastTarget = true;
        var b = button.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
