using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>The medium rectangle at the bottom centre of the screen; the game only ever removes it.</summary>
public sealed class MrecAD : MonoSingleton<MrecAD>
{
    private bool _show;

    private static string AdUnitId => Project.Instance!.VodIvuvAbout.MRecAdUnitId;

    public void Init()
    {
        var events = Sdks.Ads.MRec;
        events.Loaded.AddListener(OnMRecAdLoadedEvent);
        events.LoadFailed.AddListener(OnMRecAdLoadFailedEvent);
        events.Clicked.AddListener(OnMRecAdClickedEvent);
        events.RevenuePaid.AddListener(OnMRecAdRevenuePaidEvent);
    }

    public void Show()
    {
        _show = true;
        Sdks.Ads.CreateMRec(AdUnitId, AdViewPosition.BottomCenter);
        AdReporting.LogAd(GAAdType.Banner, GAAdAction.Show);
    }

    public void Reload() => Show();

    public void Destroy()
    {
        _show = false;
        var adUnitId = AdUnitId;
        Sdks.Ads.HideMRec(adUnitId);
        Sdks.Ads.DestroyMRec(adUnitId);
    }

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Mrec 加载成功");
        if (_show) Sdks.Ads.ShowMRec(AdUnitId);
        else Destroy();
    }

    private void OnMRecAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Info("Mrec 加载失败 ： " + errorInfo.Code);
        Log.Info(errorInfo.Message);
        AdReporting.LogAd(GAAdType.Banner, GAAdAction.FailedShow);
    }

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info("Mrec 点击");

    private void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Mrec ad revenue paid");
        AdReporting.ForwardRevenue(adInfo);
    }
}
