namespace Zembo.Game.State;

/// <summary>What the player has done over all runs, kept beside the save record; field names are the stored keys.</summary>
public sealed class ProgressData
{
    public int levelsCleared;
    public int streak;
    public int bestStreak;
    public long coinsEarned;
}
