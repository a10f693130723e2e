/*
 * Keeps at most one ad view per format and unit, with banners and medium rectangles sharing the
 * same private steps. Creating a view also starts its load through StartLoad, and revenue is
 * reported once the view is both loaded and shown, whichever comes last. Showing, hiding or
 * destroying a unit without a view does nothing, so a show made before the create is not
 * remembered.
 */
using Zembo.Engine.Core;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Ads;

// Banners and medium rectangles: created hidden and loading, drawn at their position while shown,
// their content filled in once loaded.
public sealed partial class AdSimulator
{
    private readonly Dictionary<string, SimulatedAdView> _adViews = [];
    /// <summary>
    /// Makes each view's load key its own: if a unit u is destroyed while BANNER/u#1 loads, its
    /// next view loads as BANNER/u#2 instead of joining a load whose result is dropped.
    /// </summary>
    private int _adViewSerial;

    /// <summary>The banner or medium rectangle of a unit, if created (for checks and screenshots).</summary>
    public SimulatedAdView? FindAdView(AdFormatEvents format, string adUnitId) =>
        _adViews.GetValueOrDefault(format.Format + "/" + adUnitId);

    public void CreateBanner(string adUnitId, AdViewPosition position) => CreateAdView(Banner, AdFailures.Banner, adUnitId, position);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => FindAdView(Banner, adUnitId)?.SetBackground(color);
    public void ShowBanner(string adUnitId) => ShowAdView(Banner, adUnitId);
    public void HideBanner(string adUnitId) => FindAdView(Banner, adUnitId)?.SetShown(false);
    public void DestroyBanner(string adUnitId) => DestroyAdView(Banner, adUnitId);

    public void CreateMRec(string adUnitId, AdViewPosition position) => CreateAdView(MRec, AdFailures.MRec, adUnitId, position);
    public void ShowMRec(string adUnitId) => ShowAdView(MRec, adUnitId);
    public void HideMRec(string adUnitId) => FindAdView(MRec, adUnitId)?.SetShown(false);
    public void DestroyMRec(string adUnitId) => DestroyAdView(MRec, adUnitId);

    private void CreateAdView(AdFormatEvents format, AdFailures failure, string adUnitId, AdViewPosition position)
    {
        var key = format.Format + "/" + adUnitId;
        if (!_adViews.TryGetValue(key, out var view) || view.IsDestroyed)
        {
            // The click handler looks the view up when clicked, so clicks before an ad has loaded
            // raise no event.
            view = SimulatedAdView.Create(Root, format == MRec, adUnitId, position, ++_adViewSerial,
                () => { if (_adViews.GetValueOrDefault(key)?.Info is { } info) format.Clicked.Invoke(adUnitId, info); });
            _adViews[key] = view;
        }
        else
        {
            // Creating again moves the existing view, then requests another load unless one is
            // under way.
            view.Place(position);
        }

        // A load for a view that was destroyed meanwhile is dropped, as the SDK forgets a destroyed ad.
        StartLoad(format, failure, adUnitId, info =>
        {
            view.SetLoaded(info);
            if (view.Shown) ReportImpression(format, adUnitId, view);
        }, () => !view.IsDestroyed && _adViews.GetValueOrDefault(key) == view, key + "#" + view.Serial);
    }

    private void ShowAdView(AdFormatEvents format, string adUnitId)
    {
        if (FindAdView(format, adUnitId) is not { } view) return;
        view.SetShown(true);
        if (view.Info != null) ReportImpression(format, adUnitId, view);
    }

    private void ReportImpression(AdFormatEvents format, string adUnitId, SimulatedAdView view)
    {
        if (view.ImpressionReported || view.Info is not { } info) return;
        view.ImpressionReported = true;
        // Queued because StartLoad raises Loaded only after its fill callback returns; listeners
        // thus hear Loaded before RevenuePaid.
        After(0, () => ReportRevenue(format, adUnitId, info));
    }

    private void DestroyAdView(AdFormatEvents format, string adUnitId)
    {
        var key = format.Format + "/" + adUnitId;
        // Removing the entry also makes a pending load's check fail.
        if (!_adViews.Remove(key, out var view)) return;
        view.Destroy();
    }
}
