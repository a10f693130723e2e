namespace Zembo.Game.Ads.Sdk;

/// <summary>The social-platform SDK; the game only initialises it. Main thread only.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK with the app id of its own configuration, with no callbacks.</summary>
    void Init();
}

/// <summary>The social SDK when no platform provides one.</summary>
public sealed class InMemorySocialSdk : ISocialSdk
{
    public bool IsInitialized => InitCount > 0;

    public int InitCount { get; private set; }

    public void Init() => InitCount++;
}
