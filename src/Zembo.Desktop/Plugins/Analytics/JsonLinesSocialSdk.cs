using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Analytics;

/// <summary>The social-platform SDK on the desktop: its initialisation is its one journal line.</summary>
public sealed class JsonLinesSocialSdk(SdkEventJournal journal) : ISocialSdk
{
    public SdkEventJournal Journal { get; } = journal;

    public bool IsInitialized => Journal.IsInitialized;

    public void Init()
    {
        if (!IsInitialized) Journal.MarkInitialized("init");
    }
}
