using Zembo.Engine.Core;

namespace Zembo.Game.Ads.Sdk;

/// <summary>
/// The ad SDK when no platform provides one (tests, headless runs): it serves no ad by itself. It
/// records every operation in <see cref="Calls"/>, reports ready exactly the units put in
/// <see cref="ReadyInterstitials"/> and <see cref="ReadyRewarded"/>, and raises events only when told
/// (<see cref="CompleteInitialization"/>, or the events' own <c>Invoke</c>).
/// </summary>
public sealed class InMemoryAdNetwork : IAdNetwork
{
    private readonly List<string> _calls = [];
    private readonly List<int> _callThreads = [];

    public InMemoryAdNetwork()
    {
        Action<string> subscribed = e => Record("Subscribe " + e);
        Banner = new("BANNER", subscribed);
        MRec = new("MREC", subscribed);
        Interstitial = new("INTER", subscribed);
        Rewarded = new("REWARDED", subscribed);
    }

    public SdkEvent<AdSdkConfiguration> SdkInitialized { get; } = new();
    public AdFormatEvents Banner { get; }
    public AdFormatEvents MRec { get; }
    public AdFormatEvents Interstitial { get; }
    public AdFormatEvents Rewarded { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Operations and listener subscriptions ("Subscribe FORMAT event") in call order, as "Name unit" or "Name unit value".</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The managed thread of each entry of <see cref="Calls"/>, to check that callers keep to the main thread.</summary>
    public IReadOnlyList<int> CallThreads => _callThreads;

    public string? SdkKey { get; private set; }

    public HashSet<string> ReadyInterstitials { get; } = [];
    public HashSet<string> ReadyRewarded { get; } = [];

    /// <summary>Banner and medium-rectangle units currently created and shown.</summary>
    public HashSet<string> VisibleAdViews { get; } = [];

    public int CountCalls(string name) => _calls.Count(c => c == name || c.StartsWith(name + " ", StringComparison.Ordinal));

    public void ClearCalls()
    {
        _calls.Clear();
        _callThreads.Clear();
    }

    /// <summary>Reports the SDK initialised, as the real one does some time after <see cref="InitializeSdk"/>.</summary>
    public void CompleteInitialization()
    {
        IsInitialized = true;
        SdkInitialized.Invoke(new AdSdkConfiguration(true));
    }

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Record("SetSdkKey");
    }

    public void InitializeSdk(IReadOnlyList<string>? adUnitIds = null) =>
        Record(adUnitIds == null ? "InitializeSdk" : $"InitializeSdk {string.Join(',', adUnitIds)}");

    public void CreateBanner(string adUnitId, AdViewPosition position) => Record($"CreateBanner {adUnitId} {position}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Record($"SetBannerBackgroundColor {adUnitId} {color}");

    public void ShowBanner(string adUnitId)
    {
        Record($"ShowBanner {adUnitId}");
        VisibleAdViews.Add("banner:" + adUnitId);
    }

    public void HideBanner(string adUnitId)
    {
        Record($"HideBanner {adUnitId}");
        VisibleAdViews.Remove("banner:" + adUnitId);
    }

    public void DestroyBanner(string adUnitId)
    {
        Record($"DestroyBanner {adUnitId}");
        VisibleAdViews.Remove("banner:" + adUnitId);
    }

    public void CreateMRec(string adUnitId, AdViewPosition position) => Record($"CreateMRec {adUnitId} {position}");

    public void ShowMRec(string adUnitId)
    {
        Record($"ShowMRec {adUnitId}");
        VisibleAdViews.Add("mrec:" + adUnitId);
    }

    public void HideMRec(string adUnitId)
    {
        Record($"HideMRec {adUnitId}");
        VisibleAdViews.Remove("mrec:" + adUnitId);
    }

    public void DestroyMRec(string adUnitId)
    {
        Record($"DestroyMRec {adUnitId}");
        VisibleAdViews.Remove("mrec:" + adUnitId);
    }

    public void LoadInterstitial(string adUnitId) => Record($"LoadInterstitial {adUnitId}");
    public bool IsInterstitialReady(string adUnitId) => ReadyInterstitials.Contains(adUnitId);

    public void LoadRewardedAd(string adUnitId) => Record($"LoadRewardedAd {adUnitId}");
    public bool IsRewardedAdReady(string adUnitId) => ReadyRewarded.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        Record($"ShowRewardedAd {adUnitId}");
        ReadyRewarded.Remove(adUnitId);
    }

    private void Record(string call)
    {
        _calls.Add(call);
        _callThreads.Add(Environment.CurrentManagedThreadId);
    }
}
