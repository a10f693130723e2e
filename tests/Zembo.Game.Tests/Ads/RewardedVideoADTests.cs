/*
 * Follows the callback given to Show until it is answered, replaced or forgotten. The constructor
 * initialises the placement and clears the records; ShowReady then marks the unit as ready and
 * starts a show, and the tests raise SDK events to settle it. A reward settles it with true, while
 * a close before the reward, a failed load or a failed display settles it with false. Answers
 * collect in _outcomes, whose length shows whether the caller was called more than once.
 */
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Ads;

public sealed class RewardedVideoADTests : AdsTest
{
    private readonly List<bool> _outcomes = [];

    public RewardedVideoADTests()
    {
        RewardedVideoAD.Instance.Init();
        ClearRecords();
    }

    private RewardedVideoAD Video => RewardedVideoAD.Instance;

    private AdFormatEvents Events => Ads.Rewarded;

    private void Record(bool rewarded) => _outcomes.Add(rewarded);

    private void ShowReady(Action<bool>? callback)
    {
        // Readiness has to be set first; without it Show answers false at once and asks for a load
        // instead.
        Ads.ReadyRewarded.Add(RewardedUnit);
        Video.Show(callback);
    }

    /// <summary>
    /// The reward comes before the close. In the opposite order the close would settle the show
    /// with false.
    /// </summary>
    private void WatchToTheEnd()
    {
        Events.RewardReceived.Invoke(RewardedUnit, new AdRewardGrant(new AdReward("coins", 1), Info(RewardedUnit)));
        Events.Hidden.Invoke(RewardedUnit, Info(RewardedUnit));
    }

    [Fact]
    public void Init_registers_the_handlers_in_order_and_then_asks_for_the_first_video()
    {
        // The constructor has already run Init, so the SDKs are reset first and the lists below
        // reflect this one call.
        Sdks.Reset();
        RewardedVideoAD.Instance.Init();

        Assert.Equal(
            ["loaded", "load failed", "display failed", "displayed", "clicked", "hidden", "reward received", "revenue paid"],
            Ads.Rewarded.SubscriptionOrder);
        Assert.Equal($"LoadRewardedAd {RewardedUnit}", Ads.Calls[^1]);
        Assert.Equal([Ad(GAAdType.RewardedVideo, GAAdAction.Request, 1)], AdEvents);
    }

    [Fact]
    public void No_video_ready_answers_false_before_Show_returns_and_asks_for_a_load()
    {
        Video.Show(Record);

        Assert.Equal([false], _outcomes);
        Assert.Contains("激励视频还未准备就绪", LogInfo);
        Assert.Equal([$"LoadRewardedAd {RewardedUnit}"], Ads.Calls);
        Assert.Equal(0, Ads.CountCalls("ShowRewardedAd"));
        Assert.Equal([Ad(GAAdType.RewardedVideo, GAAdAction.Request, 1)], AdEvents);
    }

    [Fact]
    public void No_video_ready_with_no_callback_only_asks_for_a_load()
    {
        Video.Show(null);

        Assert.Equal([$"LoadRewardedAd {RewardedUnit}"], Ads.Calls);
    }

    [Fact]
    public void A_video_watched_to_the_end_answers_true_once_and_asks_for_two_loads()
    {
        ShowReady(Record);
        // With a video ready, the answer waits for an SDK event and does not come from Show
        // itself.
        Assert.Empty(_outcomes);

        WatchToTheEnd();

        Assert.Equal([true], _outcomes);
        Assert.Equal(1, Ads.CountCalls("ShowRewardedAd"));
        // One load follows the reward and the other follows the close, which is why Request
        // appears twice below, on either side of RewardReceived.
        Assert.Equal(2, Ads.CountCalls("LoadRewardedAd"));
        Assert.Equal(
            [Ad(GAAdType.RewardedVideo, GAAdAction.Show, 1), Ad(GAAdType.RewardedVideo, GAAdAction.Request, 1),
             Ad(GAAdType.RewardedVideo, GAAdAction.RewardReceived, 1), Ad(GAAdType.RewardedVideo, GAAdAction.Request, 1)],
            AdEvents);
    }

    [Fact]
    public void A_video_closed_before_the_reward_answers_false_once()
    {
        ShowReady(Record);

        Events.Hidden.Invoke(RewardedUnit, Info(RewardedUnit));
        // A late reward after the close must not reach the caller a second time.
        Events.RewardReceived.Invoke(RewardedUnit, new AdRewardGrant(new AdReward("coins", 1), Info(RewardedUnit)));

        Assert.Equal([false], _outcomes);
    }

    [Fact]
    public void A_second_Show_while_pending_replaces_the_callback_and_the_first_caller_hears_nothing()
    {
        var first = new List<bool>();
        ShowReady(first.Add);
        // There is one pending callback, not a queue, so this call overwrites the first and the
        // reward answers the second caller alone.
        ShowReady(Record);

        WatchToTheEnd();

        Assert.Empty(first);
        Assert.Equal([true], _outcomes);
    }

    [Theory]
    [InlineData("load failed")]
    [InlineData("display failed")]
    public void A_failure_while_pending_settles_false(string failure)
    {
        ShowReady(Record);
        Ads.ClearCalls();

        if (failure == "load failed") Events.LoadFailed.Invoke(RewardedUnit, new AdErrorInfo(AdErrorCodes.NoFill, "No fill"));
        else Events.DisplayFailed.Invoke(RewardedUnit, new AdDisplayFailure(new AdErrorInfo(AdErrorCodes.AdNotReady, "not ready"), Info(RewardedUnit)));
        // The close after the failure checks that the pending callback was already dropped; if it
        // were still held, a second false would be recorded.
        Events.Hidden.Invoke(RewardedUnit, Info(RewardedUnit));

        Assert.Equal([false], _outcomes);
    }

    [Fact]
    public void A_failed_display_asks_for_no_new_load()
    {
        ShowReady(Record);
        // Clears the show call, so the count below covers what the failure alone causes. A close,
        // in contrast, does ask for a load.
        Ads.ClearCalls();

        Events.DisplayFailed.Invoke(RewardedUnit, new AdDisplayFailure(new AdErrorInfo(AdErrorCodes.AdNotReady, "not ready"), Info(RewardedUnit)));

        Assert.Equal(0, Ads.CountCalls("LoadRewardedAd"));
    }

    [Fact]
    public void ClearState_forgets_the_pending_callback_without_calling_it()
    {
        ShowReady(Record);

        // The reward and close that follow find nothing pending, so the caller gets neither true
        // nor false.
        Video.ClearState();
        WatchToTheEnd();

        Assert.Empty(_outcomes);
    }

    [Fact]
    public void A_callback_that_starts_another_show_keeps_the_new_show_pending()
    {
        var second = new List<bool>();
        ShowReady(rewarded =>
        {
            Record(rewarded);
            // Runs inside the first callback, while the close is still being handled. The
            // placement has to drop the old callback before invoking it; clearing it afterwards
            // would erase this new one and leave the second list empty.
            ShowReady(second.Add);
        });

        Events.Hidden.Invoke(RewardedUnit, Info(RewardedUnit));
        WatchToTheEnd();

        Assert.Equal([false], _outcomes);
        Assert.Equal([true], second);
    }

    [Fact]
    public void A_display_failure_reported_inside_the_show_call_still_reaches_the_caller()
    {
        Sdks.Ads = new ImmediateFailureAdNetwork();
        // The constructor attached the handlers to the previous network's events, so they must be
        // attached again to the new one.
        RewardedVideoAD.Instance.Init();

        // DisplayFailed fires before ShowRewardedAd returns, so the answer arrives only if Show
        // stored the callback before calling the SDK.
        Video.Show(Record);

        Assert.Equal([false], _outcomes);
    }
}
