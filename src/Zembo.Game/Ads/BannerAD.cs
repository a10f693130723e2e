using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>The banner at the bottom centre of the screen, on the screen's bottom colour; it appears once loaded, and only while wanted.</summary>
public sealed class BannerAD : AdView<BannerAD>
{
    protected override string LogName => "Banner";

    protected override string AdUnitId => Project.Instance!.VodIvuvAbout.BannerAdUnitId;

    protected override AdFormatEvents Events => Sdks.Ads.Banner;

    public void ReloadAd() => Show();

    protected override void Create(string adUnitId)
    {
        Sdks.Ads.CreateBanner(adUnitId, AdViewPosition.BottomCenter);
        // The strip behind the banner takes the colour of the screen's bottom edge (black until a screen gives
        // one), so at any window shape it reads as part of the screen rather than a black bar.
        Sdks.Ads.SetBannerBackgroundColor(adUnitId, World.Letterbox.Bottom);
    }

    protected override void ShowLoaded(string adUnitId) => Sdks.Ads.ShowBanner(adUnitId);

    protected override void HideAndDestroy(string adUnitId)
    {
        Sdks.Ads.HideBanner(adUnitId);
        Sdks.Ads.DestroyBanner(adUnitId);
    }
}
