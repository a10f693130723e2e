namespace Zembo.Game.Casual;

/// <summary>The three things coins (or a rewarded video) can improve.</summary>
public enum UpgradeKind
{
    Length,
    LengthCoin,
    BubbleCoin,
}
