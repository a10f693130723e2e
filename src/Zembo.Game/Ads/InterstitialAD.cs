using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// The interstitial: it keeps one ad loaded but displays nothing; <see cref="Show"/> reports success at once.
/// </summary>
public sealed class InterstitialAD : MonoSingleton<InterstitialAD>
{
    private static string AdUnitId => Project.Instance!.VodIvuvAbout.InterstitialAdUnitId;

    public void Init()
    {
        var events = Sdks.Ads.Interstitial;
        events.Loaded.AddListener(OnInterstitialLoadedEvent);
        events.LoadFailed.AddListener(OnInterstitialLoadFailedEvent);
        events.Displayed.AddListener(OnInterstitialDisplayedEvent);
        events.DisplayFailed.AddListener(OnInterstitialDisplayFailedEvent);
        events.Hidden.AddListener(OnInterstitialHiddenEvent);
        events.RevenuePaid.AddListener(OnInterstitialRevenuePaidEvent);
        RefreshInterstitia();
    }

    public void RefreshInterstitia()
    {
        Sdks.Ads.LoadInterstitial(AdUnitId);
        AdReporting.LogAd(GAAdType.Interstitial, GAAdAction.Request);
    }

    /// <summary>Asks for a fresh ad; the VPN bridge calls it when the tunnel connects.</summary>
    public void ReloadAd() => RefreshInterstitia();

    public void Show(Action<bool>? callBack) => callBack?.Invoke(true);

    public void Destroy()
    {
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

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial revenue paid");
        AdReporting.ForwardRevenue(adInfo);
    }
}
