using Zembo.Engine.Core;

/// <summary>
/// The ad SDK when no platform provides one (tests, headless runs): it serves no ad by itself. It
/// records every operation in <see cref="Calls"/>, reports ready exactly the units put in
/// <see cref="ReadyInterstitials"/> and <see cref="ReadyRewarded"/>, and raises events only when told
/// (<see cref="CompleteInitialization"/>, or the events' own <c>Invoke</c>).
/// </summary>
public sealed class InMemoryAdNetwork : IAdNetwork
{
    private readonly List<string> _calls = [];

    public SdkEvent<AdSdkConfiguration> SdkInitialized { get; } = new();
    public AdFormatEvents Banner { get; } = new("BANNER");
    public AdFormatEvents MRec { get; } = new("MREC");
    public AdFormatEvents Interstitial { get; } = new("INTER");
    public AdFormatEvents Rewarded { get; } = new("REWARDED");

    public bool IsInitialized { get; private set; }

    /// <summary>Operations in call order, as "Name unit" or "Name unit value".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public string? SdkKey { get; private set; }

    public HashSet<string> ReadyInterstitials { get; } = [];
    public HashSet<string> ReadyRewarded { get; } = [];

    /// <summary>Banner and medium-rectangle units currently created and shown.</summary>
    public HashSet<string> VisibleAdViews { get; } = [];

    public int CountCalls(string name) => _calls.Count(c => c == name || c.StartsWith(name + " ", StringComparison.Ordinal));

    public void ClearCalls() => _calls.Clear();

    /// <summary>Reports the SDK initialised, as the real one does some time after <see cref="InitializeSdk"/>.</summary>
    public void CompleteInitialization()
    {
        IsInitialized = true;
        SdkInitialized.Invoke(new AdSdkConfiguration(true));
    }

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        _calls.Add("SetSdkKey");
    }

    public void InitializeSdk(IReadOnlyList<string>? adUnitIds = null) =>
        _calls.Add(adUnitIds == null ? "InitializeSdk" : $"InitializeSdk {string.Join(',', adUnitIds)}");

    public void CreateBanner(string adUnitId, AdViewPosition position) => _calls.Add($"CreateBanner {adUnitId} {position}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => _calls.Add($"SetBannerBackgroundColor {adUnitId} {color}");

    public void ShowBanner(string adUnitId)
    {
        _calls.Add($"ShowBanner {adUnitId}");
        VisibleAdViews.Add("banner:" + adUnitId);
    }

    public void HideBanner(string adUnitId)
    {
        _calls.Add($"HideBanner {adUnitId}");
        VisibleAdViews.Remove("banner:" + adUnitId);
    }

    public void DestroyBanner(string adUnitId)
    {
        _calls.Add($"DestroyBanner {adUnitId}");
        VisibleAdViews.Remove("banner:" + adUnitId);
    }

    public void CreateMRec(string adUnitId, AdViewPosition position) => _calls.Add($"CreateMRec {adUnitId} {position}");

    public void ShowMRec(string adUnitId)
    {
        _calls.Add($"ShowMRec {adUnitId}");
        VisibleAdViews.Add("mrec:" + adUnitId);
    }

    public void HideMRec(string adUnitId)
    {
        _calls.Add($"HideMRec {adUnitId}");
        VisibleAdViews.Remove("mrec:" + adUnitId);
    }

    public void DestroyMRec(string adUnitId)
    {
        _calls.Add($"DestroyMRec {adUnitId}");
        VisibleAdViews.Remove("mrec:" + adUnitId);
    }

    public void LoadInterstitial(string adUnitId) => _calls.Add($"LoadInterstitial {adUnitId}");
    public bool IsInterstitialReady(string adUnitId) => ReadyInterstitials.Contains(adUnitId);

    public void LoadRewardedAd(string adUnitId) => _calls.Add($"LoadRewardedAd {adUnitId}");
    public bool IsRewardedAdReady(string adUnitId) => ReadyRewarded.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        _calls.Add($"ShowRewardedAd {adUnitId}");
        ReadyRewarded.Remove(adUnitId);
    }
}
