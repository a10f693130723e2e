// Placeholders for types other branches provide; each goes as soon as main has the real one.

/// <summary>Placeholder until the settings asset lands.</summary>
public enum ADSdkDef
{
    None = 0,
    MAX = 1,
}

/// <summary>Placeholder until the settings asset lands.</summary>
public sealed class Project
{
    public Setting Setting = new();
    public VodIvuvAbout VodIvuvAbout = new();

    public static Project? Instance { get; } = new();
}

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

/// <summary>Placeholder until the save data lands.</summary>
public sealed class User : MonoSingleton<User>
{
    public GameData Data { get; } = new();
}

public sealed class GameData
{
    public int level = 1;
}

/// <summary>Placeholder until the start-up frame lands.</summary>
internal static class AppPlatform
{
    public static bool IsAndroid { get; set; } = OperatingSystem.IsAndroid();

    public static bool IsIOS { get; set; } = OperatingSystem.IsIOS();
}
