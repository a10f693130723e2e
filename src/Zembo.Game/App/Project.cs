using Zembo.Engine.Core;

namespace Zembo.Game.App;

/// <summary>
/// The build's settings: the game name and the identifiers of its analytics, attribution, social and
/// ad services. They ship as the settings asset "Project" and are read at the moment they are needed.
/// </summary>
[SettingsAsset]
public sealed class Project
{
    public const string AssetPath = "Project";

    public Setting Setting = new();
    public VodIvuvAbout VodIvuvAbout = new();

    /// <summary>The settings asset, or none when the build lacks it. The resource store keeps it, so every read gives the same object.</summary>
    public static Project? Instance => World.Current.Resources.Load<Project>(AssetPath);
}

/// <summary>Identifiers of the app and of its analytics, attribution and social services.</summary>
public sealed class Setting
{
    public string GameName = "";
    public string PackageName = "";
    public string FaceBookAppId = "";
    public string AdjustAppToken = "";
    public string AdmobId = "";
    public string AdsGameId = "";
    public string GAKey = "";
    public string GASec = "";
}

/// <summary>Ad-mediation settings and the ad unit ids of the placements.</summary>
public sealed class VodIvuvAbout
{
    public bool QualityServiceEnabled;
    public string MaxSdkKey = "";
    public bool ConsentFlowEnabled;
    public string ConsentFlowPrivacyPolicyUrl = "";
    public string ConsentFlowTermsOfServiceUrl = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string RewardedInterstitialAdUnitId = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";
}
