using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// An ad that sits on the screen (the banner, the medium rectangle): made at the bottom centre when it is
/// wanted and shown once loaded; a load that finishes after it stopped being wanted removes it again.
/// </summary>
public abstract class AdView<T> : MonoSingleton<T> where T : AdView<T>, new()
{
    private bool _show;

    /// <summary>The format as the log lines name it ("Banner", "Mrec").</summary>
    protected abstract string LogName { get; }

    protected abstract string AdUnitId { get; }

    protected abstract AdFormatEvents Events { get; }

    /// <summary>Asks the SDK for the view at the bottom centre; it loads hidden.</summary>
    protected abstract void Create(string adUnitId);

    protected abstract void ShowLoaded(string adUnitId);

    protected abstract void HideAndDestroy(string adUnitId);

    public void Init()
    {
        var events = Events;
        events.Loaded.AddListener(OnLoadedEvent);
        events.LoadFailed.AddListener(OnLoadFailedEvent);
        events.Clicked.AddListener(OnClickedEvent);
        events.RevenuePaid.AddListener(OnRevenuePaidEvent);
    }

    public void Show()
    {
        _show = true;
        Create(AdUnitId);
        AdReporting.LogAd(GAAdType.Banner, GAAdAction.Show);
    }

    public void Destroy()
    {
        _show = false;
        HideAndDestroy(AdUnitId);
    }

    private void OnLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(LogName + " 加载成功");
        if (_show) ShowLoaded(AdUnitId);
        else Destroy();
    }

    private void OnLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Info(LogName + " 加载失败 ： " + errorInfo.Code);
        Log.Info(errorInfo.Message);
        AdReporting.LogAd(GAAdType.Banner, GAAdAction.FailedShow);
    }

    private void OnClickedEvent(string adUnitId, AdInfo adInfo) => Log.Info(LogName + " 点击");

    private void OnRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(LogName + " ad revenue paid");
        AdReporting.ForwardRevenue(adInfo);
    }
}
