using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// A full-screen ad (the interstitial, the rewarded video): its handlers are in place before the first
/// load is asked for, and every load request is reported.
/// </summary>
public abstract class FullScreenAd<T> : MonoSingleton<T> where T : FullScreenAd<T>, new()
{
    protected abstract string AdUnitId { get; }

    protected abstract AdFormatEvents Events { get; }

    protected abstract GAAdType AdType { get; }

    /// <summary>The log line of a revenue-paid event.</summary>
    protected abstract string RevenueLine { get; }

    /// <summary>Adds the placement's handlers, in the placement's own order.</summary>
    protected abstract void Subscribe(AdFormatEvents events);

    protected abstract void Load(string adUnitId);

    public void Init()
    {
        Subscribe(Events);
        RequestAd();
    }

    /// <summary>Asks for a fresh ad; the VPN bridge calls it when the tunnel connects.</summary>
    public void ReloadAd() => RequestAd();

    protected void RequestAd()
    {
        Load(AdUnitId);
        AdReporting.LogAd(AdType, GAAdAction.Request);
    }

    protected void OnRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info(RevenueLine);
        AdReporting.ForwardRevenue(adInfo);
    }
}
