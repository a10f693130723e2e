using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>The banner at the bottom centre of the screen; it appears once loaded, and only while wanted.</summary>
public sealed class BannerAD : MonoSingleton<BannerAD>
{
    private bool _show;

    private static string AdUnitId => Project.Instance!.VodIvuvAbout.BannerAdUnitId;

    public void Init()
    {
        var events = Sdks.Ads.Banner;
        events.Loaded.AddListener(OnBannerAdLoadedEvent);
        events.LoadFailed.AddListener(OnBannerAdLoadFailedEvent);
        events.Clicked.AddListener(OnBannerAdClickedEvent);
        events.RevenuePaid.AddListener(OnBannerAdRevenuePaidEvent);
    }

    public void Show()
    {
        _show = true;
        var adUnitId = AdUnitId;
        Sdks.Ads.CreateBanner(adUnitId, AdViewPosition.BottomCenter);
        // The strip behind the banner takes the colour of the screen's bottom edge (black until a screen gives
        // one), so at any window shape it reads as part of the screen rather than a black bar.
        Sdks.Ads.SetBannerBackgroundColor(adUnitId, World.Letterbox.Bottom);
        AdReporting.LogAd(GAAdType.Banner, GAAdAction.Show);
    }

    public void ReloadAd() => Show();

    public void Destroy()
    {
        _show = false;
        var adUnitId = AdUnitId;
        Sdks.Ads.HideBanner(adUnitId);
        Sdks.Ads.DestroyBanner(adUnitId);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner 加载成功");
        if (_show) Sdks.Ads.ShowBanner(AdUnitId);
        else Destroy();
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Info("Banner 加载失败 ： " + errorInfo.Code);
        Log.Info(errorInfo.Message);
        AdReporting.LogAd(GAAdType.Banner, GAAdAction.FailedShow);
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Banner 点击");

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Banner ad revenue paid");
        AdReporting.ForwardRevenue(adInfo);
    }
}
