using Zembo.Engine.Core;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>The banner at the bottom centre of the screen, on black; it appears once loaded, and only while wanted.</summary>
public sealed class BannerAD : AdView<BannerAD>
{
    protected override string LogName => "Banner";

    protected override string AdUnitId => Project.Instance!.VodIvuvAbout.BannerAdUnitId;

    protected override AdFormatEvents Events => Sdks.Ads.Banner;

    public void ReloadAd() => Show();

    protected override void Create(string adUnitId)
    {
        Sdks.Ads.CreateBanner(adUnitId, AdViewPosition.BottomCenter);
        Sdks.Ads.SetBannerBackgroundColor(adUnitId, Color.Black);
    }

    protected override void ShowLoaded(string adUnitId) => Sdks.Ads.ShowBanner(adUnitId);

    protected override void HideAndDestroy(string adUnitId)
    {
        Sdks.Ads.HideBanner(adUnitId);
        Sdks.Ads.DestroyBanner(adUnitId);
    }
}
