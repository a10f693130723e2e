namespace Zembo.Engine.Platform;

/// <summary>Preferences that live only in memory; <see cref="Save"/> just counts, so tests can check that a Part flushed.</summary>
public sealed class InMemoryPreferences : PreferenceStore
{
    public int SaveCount { get; private set; }

    public override void Save() => SaveCount++;
}
