namespace Zembo.Game.Casual;

/// <summary>What a level piece is worth: a bubble pays, a bomb costs.</summary>
public enum BubbleType
{
    Bubble = 0,
    Bomb = 1,
}
