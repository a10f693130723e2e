namespace Zembo.Game.Ads.Sdk;

/// <summary>
/// The third-party SDKs the ads and analytics classes talk to. Each starts as an in-memory stand-in
/// that serves no ads and keeps what it is sent, which is what tests and headless runs want; a
/// platform replaces them before the first scene loads (the desktop program installs its local ad
/// simulator and event-file writers from its plug-ins). Game code reads them at each call, so a
/// replacement made before start-up is the one every helper uses.
/// </summary>
public static class Sdks
{
    public static IAdNetwork Ads { get; set; } = new InMemoryAdNetwork();

    public static IGameAnalyticsSdk Analytics { get; set; } = new InMemoryGameAnalytics();

    public static IAttributionSdk Attribution { get; set; } = new InMemoryAttribution();

    public static ISocialSdk Social { get; set; } = new InMemorySocialSdk();

    /// <summary>Back to fresh in-memory stand-ins (tests call this between cases).</summary>
    public static void Reset()
    {
        Ads = new InMemoryAdNetwork();
        Analytics = new InMemoryGameAnalytics();
        Attribution = new InMemoryAttribution();
        Social = new InMemorySocialSdk();
    }
}
