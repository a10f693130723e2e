// Placeholders for classes other engineers are building; each goes once main provides it.
using Zembo.Engine.Bridge;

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

public static class PlayerActivity
{
    public const string PlayerClass = "Player";

    public static PluginObject? Current() =>
        PluginHost.TryFindClass(PlayerClass)?.GetStatic<PluginObject>("currentActivity");
}
