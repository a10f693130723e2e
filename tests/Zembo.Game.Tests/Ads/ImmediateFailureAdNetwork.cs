/*
 * Forwards to an InMemoryAdNetwork except on the rewarded path, where readiness is fixed and
 * showing raises DisplayFailed synchronously. The event properties return the inner network's own
 * event objects, so handlers registered through this class are the ones that hear that failure. A
 * placement therefore has to subscribe on this instance before its show call, or the failure goes
 * unheard.
 */
using Zembo.Engine.Core;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Ads;

/// <summary>An ad SDK that reports a display failure inside the show call itself, before returning.</summary>
internal sealed class ImmediateFailureAdNetwork : IAdNetwork
{
    private readonly InMemoryAdNetwork _inner = new();

    public SdkEvent<AdSdkConfiguration> SdkInitialized => _inner.SdkInitialized;
    public AdFormatEvents Banner => _inner.Banner;
    public AdFormatEvents MRec => _inner.MRec;
    public AdFormatEvents Interstitial => _inner.Interstitial;
    public AdFormatEvents Rewarded => _inner.Rewarded;
    public bool IsInitialized => _inner.IsInitialized;

    public void SetSdkKey(string sdkKey) => _inner.SetSdkKey(sdkKey);
    public void InitializeSdk(IReadOnlyList<string>? adUnitIds = null) => _inner.InitializeSdk(adUnitIds);
    public void CreateBanner(string adUnitId, AdViewPosition position) => _inner.CreateBanner(adUnitId, position);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => _inner.SetBannerBackgroundColor(adUnitId, color);
    public void ShowBanner(string adUnitId) => _inner.ShowBanner(adUnitId);
    public void HideBanner(string adUnitId) => _inner.HideBanner(adUnitId);
    public void DestroyBanner(string adUnitId) => _inner.DestroyBanner(adUnitId);
    public void CreateMRec(string adUnitId, AdViewPosition position) => _inner.CreateMRec(adUnitId, position);
    public void ShowMRec(string adUnitId) => _inner.ShowMRec(adUnitId);
    public void HideMRec(string adUnitId) => _inner.HideMRec(adUnitId);
    public void DestroyMRec(string adUnitId) => _inner.DestroyMRec(adUnitId);
    public void LoadInterstitial(string adUnitId) => _inner.LoadInterstitial(adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _inner.IsInterstitialReady(adUnitId);
    public void LoadRewardedAd(string adUnitId) => _inner.LoadRewardedAd(adUnitId);
    /// <summary>
    /// Fixed at true so that a caller which checks readiness first goes on to ShowRewardedAd
    /// without any load having finished.
    /// </summary>
    public bool IsRewardedAdReady(string adUnitId) => true;

    /// <summary>
    /// Listeners run on the caller's stack, so a caller has to store its callback before calling
    /// this. The inner network is not told of the show.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Rewarded.DisplayFailed.Invoke(adUnitId, new AdDisplayFailure(new AdErrorInfo(AdErrorCodes.Unspecified, "failed at once"), new AdInfo(adUnitId, "REWARDED", "Test")));
}
