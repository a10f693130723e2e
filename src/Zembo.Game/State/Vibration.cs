namespace Zembo.Game.State;

/// <summary>Plain vibration lengths; the value is the duration in milliseconds.</summary>
public enum Vibration
{
    SHORT = 100,
    MEDIUM = 250,
    LONG = 500,
    VERY_LONG = 1000,
}
