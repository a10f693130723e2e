namespace Zembo.Game.State;

/// <summary>The global listener volume every sound of the game is scaled by; held in memory only.</summary>
public static class AudioListener
{
    private static float _volume = 1;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    internal static void ResetForTests() => _volume = 1;
}
