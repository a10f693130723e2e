using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>The medium rectangle at the bottom centre of the screen; the game only ever removes it.</summary>
public sealed class MrecAD : AdView<MrecAD>
{
    protected override string LogName => "Mrec";

    protected override string AdUnitId => Project.Instance!.VodIvuvAbout.MRecAdUnitId;

    protected override AdFormatEvents Events => Sdks.Ads.MRec;

    public void Reload() => Show();

    protected override void Create(string adUnitId) => Sdks.Ads.CreateMRec(adUnitId, AdViewPosition.BottomCenter);

    protected override void ShowLoaded(string adUnitId) => Sdks.Ads.ShowMRec(adUnitId);

    protected override void HideAndDestroy(string adUnitId)
    {
        Sdks.Ads.HideMRec(adUnitId);
        Sdks.Ads.DestroyMRec(adUnitId);
    }
}
