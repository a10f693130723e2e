/*
 * Loads the Init scene and checks which services it creates, in which order, and that a repeat
 * changes nothing. Loading starts a routine that makes the service objects, and later frames let
 * them start their SDKs. The placements stay absent until CompleteInitialization raises the SDK's
 * event, so the tests call it only after running frames.
 */
using Zembo.Engine.Platform;
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.Startup;

namespace Zembo.Game.Tests.Ads;

/// <summary>The first scene brings the measurement and ad services up in their fixed order.</summary>
public sealed class StartUpWiringTests : AdsTest
{
    /// <summary>
    /// Set before a scene is loaded, so the start-up routine finds a reachable network from its
    /// first frame.
    /// </summary>
    public StartUpWiringTests() => Ports.Network = new ManualNetworkReachability(isReachable: true);

    [Fact]
    public void Start_up_creates_analytics_attribution_social_then_ads_and_the_placements_wait_for_the_sdk()
    {
        Host.World.LoadSceneNow("Init");
        // The start-up routine runs in the first frame; the services it creates start in the next.
        Host.Run(2);

        string[] services = ["GaHelper", "AdjustHelper", "FacebookHelper", "MaxHelper"];
        // Filtering keeps the order of the roots, so this checks the order of the four services
        // and ignores other objects.
        Assert.Equal(services, Host.World.Roots.Select(r => r.Name).Where(services.Contains));
        Assert.True(Host.World.Roots.Where(r => services.Contains(r.Name)).All(r => r.KeepAcrossScenes));
        Assert.Equal(1, Analytics.InitializeCount);
        Assert.True(Sdks.Social.IsInitialized);
        Assert.True(Attribution.IsStarted);
        Assert.Equal(["SetSdkKey", "InitializeSdk"], Ads.Calls);
        Assert.Null(RewardedVideoAD.Current);

        Ads.CompleteInitialization();
        Host.RunSeconds(1);

        Assert.Equal(1, Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(1, Ads.CountCalls("LoadRewardedAd"));
        Assert.Empty(LogErrors);
    }

    [Fact]
    public void A_second_run_of_the_start_up_initialises_nothing_again()
    {
        Host.World.LoadSceneNow("Init");
        Host.RunSeconds(1);
        Ads.CompleteInitialization();

        Host.World.LoadSceneNow("Init");
        // Started by hand as well as through the scene, so the routine's body is certain to be
        // asked to run again.
        Init.Instance.StartRoutine(Init.Instance.initGame());
        Host.RunSeconds(1);

        Assert.Equal((1, 1, 1), (Analytics.InitializeCount, Attribution.StartCount, ((InMemorySocialSdk)Sdks.Social).InitCount));
        Assert.Equal(1, Ads.CountCalls("InitializeSdk"));
        Assert.Equal(1, Ads.CountCalls("LoadRewardedAd"));
    }
}
