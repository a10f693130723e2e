using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// The rewarded video. Each <see cref="Show"/> ends in one call of its callback: true when the player
/// earned the reward, false otherwise, unless a later <see cref="Show"/> replaces the pending callback.
/// </summary>
public sealed class RewardedVideoAD : FullScreenAd<RewardedVideoAD>
{
    /// <summary>How a show ended, for a caller that tells the player why a video gave nothing.</summary>
    public enum End { Rewarded, NotReady, LoadFailed, DisplayFailed, ClosedEarly }

    private Action<bool>? _callback;

    /// <summary>How the latest settled show ended; read inside the callback.</summary>
    public End LastEnd { get; private set; }

    protected override string AdUnitId => Project.Instance!.VodIvuvAbout.RewardedAdUnitId;

    protected override AdFormatEvents Events => Sdks.Ads.Rewarded;

    protected override GAAdType AdType => GAAdType.RewardedVideo;

    protected override string RevenueLine => "Rewarded ad revenue paid";

    /// <summary>Asks for a fresh video; the VPN bridge calls it when the tunnel connects.</summary>
    public void RefreshRewardedVideo() => RequestAd();

    public void Show(Action<bool>? callBack)
    {
        var adUnitId = AdUnitId;
        if (Sdks.Ads.IsRewardedAdReady(adUnitId))
        {
            // Taken before showing, so an adapter that reports a failure inside the call still reaches this caller.
            _callback = callBack;
            Sdks.Ads.ShowRewardedAd(adUnitId);
            AdReporting.LogAd(GAAdType.RewardedVideo, GAAdAction.Show);
            return;
        }

        Log.Info("激励视频还未准备就绪");
        LastEnd = End.NotReady;
        callBack?.Invoke(false);
        _callback = null;
        RefreshRewardedVideo();
    }

    /// <summary>Forgets the pending callback without calling it.</summary>
    public void ClearState() => _callback = null;

    // The pending callback is taken before it runs, so a callback that starts another show keeps that show's callback.
    private void Settle(End end)
    {
        var callback = _callback;
        _callback = null;
        if (callback == null) return;
        LastEnd = end;
        callback(end == End.Rewarded);
    }

    protected override void Load(string adUnitId) => Sdks.Ads.LoadRewardedAd(adUnitId);

    protected override void Subscribe(AdFormatEvents events)
    {
        events.Loaded.AddListener(OnRewardedAdLoadedEvent);
        events.LoadFailed.AddListener(OnRewardedAdLoadFailedEvent);
        events.DisplayFailed.AddListener(OnRewardedAdDisplayFailedEvent);
        events.Displayed.AddListener(OnRewardedAdDisplayedEvent);
        events.Clicked.AddListener(OnRewardedAdClickedEvent);
        events.Hidden.AddListener(OnRewardedAdHiddenEvent);
        events.RewardReceived.AddListener(OnRewardedAdReceivedRewardEvent);
        events.RevenuePaid.AddListener(OnRevenuePaidEvent);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("激励视频加载成功：" + adUnitId);
        AdReporting.LogAd(GAAdType.RewardedVideo, GAAdAction.Loaded);
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Info("激励视频加载失败 " + adUnitId + " : " + errorInfo.Message);
        Log.Info(errorInfo.Message);
        Settle(End.LoadFailed);
        AdReporting.LogLoadError("load_RewardedVideoAD_Failed_mopub：{0}:{1}", errorInfo.Message);
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdDisplayFailure failure)
    {
        Log.Info("奖励视频播放失败 " + adUnitId + " : " + failure.Error.Message);
        Settle(End.DisplayFailed);
        AdReporting.LogAd(GAAdType.RewardedVideo, GAAdAction.FailedShow);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("奖励视频获点击 ：" + adUnitId);

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("关闭 激励视频 ：" + adUnitId);
        Settle(End.ClosedEarly);
        RefreshRewardedVideo();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdRewardGrant grant)
    {
        Log.Info("奖励视频获得奖励 ：" + adUnitId);
        Settle(End.Rewarded);
        RefreshRewardedVideo();
        AdReporting.LogAd(GAAdType.RewardedVideo, GAAdAction.RewardReceived);
    }
}
