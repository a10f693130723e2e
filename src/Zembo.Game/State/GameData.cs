namespace Zembo.Game.State;

/// <summary>
/// The casual game's whole progress. Field names are the keys of the stored JSON (hence "Lenght"),
/// and the initial values are what a first run starts with.
/// </summary>
public sealed class GameData
{
    public int money = 500;
    public int level = 1;
    public int LenghtLevel = 1;
    public int LenghtCoinLevel = 1;
    public int BubbleCoinLevel = 1;
    public float MaxLenght = 20;
    public bool isFingerGuide = true;
    public bool isUpgradeGuide;
}
