/*
 * Keeps an interstitial requested and reports its events to analytics. The inherited Init, called
 * when the mediation SDK reports ready, runs Subscribe and then RequestAd, which calls Load and
 * logs the request. After that, the displayed, display-failed and hidden handlers each request
 * again, while a load failure is logged and reported without a new request.
 */
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// The interstitial: it keeps one ad loaded but displays nothing; <see cref="Show"/> reports success at once.
/// </summary>
public sealed class InterstitialAD : FullScreenAd<InterstitialAD>
{
    protected override string AdUnitId => Project.Instance!.VodIvuvAbout.InterstitialAdUnitId;

    protected override AdFormatEvents Events => Sdks.Ads.Interstitial;

    protected override GAAdType AdType => GAAdType.Interstitial;

    protected override string RevenueLine => "Interstitial revenue paid";

    public void RefreshInterstitia() => RequestAd();

    /// <summary>
    /// Runs the callback before returning and never consults the SDK or the load state; a null
    /// callback is skipped.
    /// </summary>
    public void Show(Action<bool>? callBack) => callBack?.Invoke(true);

    public void Destroy()
    {
    }

    protected override void Load(string adUnitId) => Sdks.Ads.LoadInterstitial(adUnitId);

    /// <summary>
    /// Listeners are appended without a duplicate check, so a second Init would run each handler
    /// twice per event.
    /// </summary>
    protected override void Subscribe(AdFormatEvents events)
    {
        events.Loaded.AddListener(OnInterstitialLoadedEvent);
        events.LoadFailed.AddListener(OnInterstitialLoadFailedEvent);
        events.Displayed.AddListener(OnInterstitialDisplayedEvent);
        events.DisplayFailed.AddListener(OnInterstitialDisplayFailedEvent);
        events.Hidden.AddListener(OnInterstitialHiddenEvent);
        events.RevenuePaid.AddListener(OnRevenuePaidEvent);
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("插屏加载成功 : " + adUnitId);
        AdReporting.LogAd(GAAdType.Interstitial, GAAdAction.Loaded);
        AdReporting.LogAd(GAAdType.Interstitial, GAAdAction.Clicked);
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Info("插屏加载失败 : " + adUnitId);
        Log.Info(errorInfo.Message);
        AdReporting.LogLoadError("load_Interstitial_Failed_mopub：{0}:{1}", errorInfo.Message);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("插屏展示完成 : " + adUnitId);
        // Requests the next ad while this one is still up; closing it requests again through the
        // hidden handler.
        RefreshInterstitia();
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdDisplayFailure failure)
    {
        Log.Info("插屏展示失败 : " + adUnitId);
        RefreshInterstitia();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("插屏广告关闭 : " + adUnitId);
        RefreshInterstitia();
    }
}
