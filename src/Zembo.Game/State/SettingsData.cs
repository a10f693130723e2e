namespace Zembo.Game.State;

/// <summary>The player's sound and vibration choices; field names are the stored keys.</summary>
public sealed class SettingsData
{
    public bool music = true;
    public bool sfx = true;
    public bool vibration = true;
    public float volume = 0.8f;
}
