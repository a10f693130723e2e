using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.Ads;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    public const string VideoUnavailableText = "No video available right now. Try again soon.";
    public const string VideoNoRewardText = "Video closed early: no reward.";
    public const string VideoFailedText = "The video could not play: no reward. Try again soon.";

    /// <summary>Seconds a notice stays up (real time, so a paused game does not keep it).</summary>
    public const float NoticeSeconds = 2.5f;

    public SceneObject? notice;
    public Text? Text_Notice;

    private float _noticeLeft;
    private bool _videoPending;

    /// <summary>Shows a short message over the playfield.</summary>
    public void ShowNotice(string message)
    {
        if (Text_Notice != null) Text_Notice.Value = message;
        notice?.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    private void RunNotice(float unscaledDelta)
    {
        if (_noticeLeft <= 0) return;
        _noticeLeft -= unscaledDelta;
        if (_noticeLeft <= 0) notice?.SetActive(false);
    }

    /// <summary>
    /// Asks for a rewarded video and tells the player why it gave nothing: no video to show, one that
    /// could not play, or one closed before the reward. The level's clock waits meanwhile and starts over
    /// afterwards, so a video never costs the player the level.
    /// </summary>
    private void ShowVideo(Action<bool> onResult)
    {
        _videoPending = true;
        var video = RewardedVideoAD.Instance;
        video.Show(rewarded =>
        {
            _videoPending = false;
            _time = 0;
            if (!rewarded) ShowNotice(NoRewardText(video.LastEnd));
            onResult(rewarded);
        });
    }

    internal static string NoRewardText(RewardedVideoAD.End end) => end switch
    {
        RewardedVideoAD.End.DisplayFailed => VideoFailedText,
        RewardedVideoAD.End.ClosedEarly => VideoNoRewardText,
        _ => VideoUnavailableText,
    };
}
