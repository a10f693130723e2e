using Zembo.Engine.Core;

namespace Zembo.Game.Ads.Sdk;

/// <summary>
/// The ad-mediation SDK as the game uses it. Every operation is keyed by ad unit id; every event is
/// delivered on the main thread (an implementation that hears from other threads posts to the world's
/// main-thread queue first), so the placements keep their state without locks.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Raised once when initialisation completes.</summary>
    SdkEvent<AdSdkConfiguration> SdkInitialized { get; }

    AdFormatEvents Banner { get; }
    AdFormatEvents MRec { get; }
    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);

    /// <summary>Starts initialisation; the outcome arrives through <see cref="SdkInitialized"/>.</summary>
    void InitializeSdk(IReadOnlyList<string>? adUnitIds = null);

    /// <summary>Creates a banner and starts loading it; it stays hidden until <see cref="ShowBanner"/>.</summary>
    void CreateBanner(string adUnitId, AdViewPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);

    void CreateMRec(string adUnitId, AdViewPosition position);
    void ShowMRec(string adUnitId);
    void HideMRec(string adUnitId);
    void DestroyMRec(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);
}
