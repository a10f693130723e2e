using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>
/// Starts the ad-mediation SDK once per run and, when it reports ready, initialises the four
/// placements. It shows no ad and keeps no ad state.
/// </summary>
public sealed class MaxHelper : MonoSingleton<MaxHelper>
{
    private static readonly Action<AdSdkConfiguration> _onSdkInitialized = OnSdkInitialized;

    protected override void Start() => InitMAX(Project.Instance!.VodIvuvAbout.MaxSdkKey);

    public void InitMAX(string sdkKey)
    {
        var ads = Sdks.Ads;
        ads.SdkInitialized.AddListener(_onSdkInitialized);
        ads.SetSdkKey(sdkKey);
        ads.InitializeSdk();
    }

    private static void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        Log.Info("MAX SDK 初始化完成，开始初始化广告");
        // The interstitial and the rewarded video ask for their first ads inside Init, in this order.
        BannerAD.Instance.Init();
        InterstitialAD.Instance.Init();
        RewardedVideoAD.Instance.Init();
        MrecAD.Instance.Init();
    }
}
