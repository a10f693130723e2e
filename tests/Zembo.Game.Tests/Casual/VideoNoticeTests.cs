/*
 * Checks the short message shown after a rewarded video that pays nothing, and that a watched one
 * shows none. Each case opens level 3 with no coins, presses a video button, produces one ending
 * and reads the notice. The skip-level button sits on the lose panel, so those cases first have to
 * lose the level.
 */
using Zembo.Game.Ads.Sdk;
using Zembo.Game.Casual;

namespace Zembo.Game.Tests.Casual;

/// <summary>A video that gives nothing says so, for the upgrade buttons and for the skip-level button.</summary>
public sealed class VideoNoticeTests : CasualTest
{
    public enum Press { FreeUpgrade, SkipLevel }

    public enum VideoEnd { NotReady, ClosedEarly, DisplayFailed }

    [Theory]
    [InlineData(Press.FreeUpgrade, VideoEnd.NotReady, GameUI.VideoUnavailableText)]
    [InlineData(Press.FreeUpgrade, VideoEnd.ClosedEarly, GameUI.VideoNoRewardText)]
    [InlineData(Press.FreeUpgrade, VideoEnd.DisplayFailed, GameUI.VideoFailedText)]
    [InlineData(Press.SkipLevel, VideoEnd.NotReady, GameUI.VideoUnavailableText)]
    [InlineData(Press.SkipLevel, VideoEnd.ClosedEarly, GameUI.VideoNoRewardText)]
    [InlineData(Press.SkipLevel, VideoEnd.DisplayFailed, GameUI.VideoFailedText)]
    public void A_video_without_a_reward_says_why_in_a_short_message_that_goes_again(Press press, VideoEnd end, string message)
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = 0; }, level: 3);
        if (press == Press.SkipLevel)
        {
            TouchOnce();
            // After one touch the level is left alone for just over ten seconds, which loses it
            // and brings up the panel with the skip button.
            Host.RunSeconds(10.1f);
            Assert.True(Game.LoseUI!.ActiveSelf);
        }
        Assert.False(Game.notice!.ActiveSelf);
        var button = press == Press.SkipLevel ? Game.Button_AdJump! : Game.Button_AddBubbleCoin_AD!;

        if (end == VideoEnd.DisplayFailed)
        {
            // WithVideo does not cover a failed display, so the video is made ready, started by
            // the click and then failed by raising the SDK event by hand.
            Ads.ReadyRewarded.Add(RewardedUnit);
            Click(button);
            var info = new AdInfo(RewardedUnit, "REWARDED", "Simulated");
            Ads.Rewarded.DisplayFailed.Invoke(RewardedUnit, new AdDisplayFailure(new AdErrorInfo(AdErrorCodes.Unspecified, "could not play"), info));
        }
        else
        {
            // Null stands for no video ready, false for one closed before the reward.
            WithVideo(end == VideoEnd.NotReady ? null : false, () => Click(button));
        }

        Assert.True(Game.notice.ActiveSelf);
        Assert.Equal(message, Game.Text_Notice!.Value);
        Assert.Equal(1, Data.BubbleCoinLevel);
        Host.RunSeconds(GameUI.NoticeSeconds + 0.1f);
        Assert.False(Game.notice.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_shows_no_message()
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = 0; }, level: 3);

        WithVideo(true, () => Click(Game.Button_AddBubbleCoin_AD!));

        Assert.Equal(2, Data.BubbleCoinLevel);
        Assert.False(Game.notice!.ActiveSelf);
    }
}
