// Placeholders for classes other engineers are building; each goes once main provides it.

public sealed class InterstitialAD : MonoSingleton<InterstitialAD>
{
    internal static int ReloadCalls;
    internal static int LastReloadThreadId;

    public void ReloadAd()
    {
        ReloadCalls++;
        LastReloadThreadId = Environment.CurrentManagedThreadId;
    }
}

public sealed class RewardedVideoAD : MonoSingleton<RewardedVideoAD>
{
    internal static int RefreshCalls;
    internal static int LastRefreshThreadId;

    public void RefreshRewardedVideo()
    {
        RefreshCalls++;
        LastRefreshThreadId = Environment.CurrentManagedThreadId;
    }
}
