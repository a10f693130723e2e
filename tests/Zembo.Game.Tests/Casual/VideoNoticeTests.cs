using Zembo.Game.Casual;

namespace Zembo.Game.Tests.Casual;

/// <summary>A video that gives nothing says so, for the upgrade buttons and for the skip-level button.</summary>
public sealed class VideoNoticeTests : CasualTest
{
    public enum Press { FreeUpgrade, SkipLevel }

    [Theory]
    [InlineData(Press.FreeUpgrade, null, GameUI.VideoUnavailableText)]
    [InlineData(Press.FreeUpgrade, false, GameUI.VideoNoRewardText)]
    [InlineData(Press.SkipLevel, null, GameUI.VideoUnavailableText)]
    [InlineData(Press.SkipLevel, false, GameUI.VideoNoRewardText)]
    public void A_video_without_a_reward_shows_a_short_message_that_goes_again(Press press, bool? watched, string message)
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.money = 0; }, level: 3);
        if (press == Press.SkipLevel)
        {
            TouchOnce();
            Host.RunSeconds(10.1f);
            Assert.True(Game.LoseUI!.ActiveSelf);
        }
        Assert.False(Game.notice!.ActiveSelf);

        WithVideo(watched, () => Click(press == Press.SkipLevel ? Game.Button_AdJump! : Game.Button_AddBubbleCoin_AD!));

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
