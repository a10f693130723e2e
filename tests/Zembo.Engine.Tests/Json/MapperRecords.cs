/*
 * Supplies the records that the mapper tests decode and write. Several initial values differ from
 * their type's default, which lets a test tell an untouched member from one set to zero, false or
 * null. The tests spell out names, order and initial values, so a change here means changing them
 * as well.
 */
namespace Zembo.Engine.Tests.Json;

// Records shaped like the game's saves and server replies: public fields with initialisers.

public enum Quality { Common = 0, Rare = 1, Epic = 2 }

public class SaveRecord
{
    public int money = 500;
    public int level = 1;
    public float MaxLenght = 20;
    public bool isFingerGuide = true;
    public bool isUpgradeGuide;
}

public class BalanceItem
{
    public string? assetsType;
    public string balance = "";
    public long order;
    public string free = "";
    public Quality quality;
}

public class Envelope<T>
{
    public string? code;
    public T? data;
    public string? msg;
    public bool success;
}

public class Numbers
{
    public int i;
    public long l;
    public float f;
    public double d;
    public decimal m;
}

public class WithCollections
{
    public List<BalanceItem> items = new();
    public int[] ids = [];
    /// <summary>
    /// Starts with an entry so that a kept list can be told from an emptied one.
    /// </summary>
    public List<string> names = ["keep"];
}

public class WithProperties
{
    public int Settable { get; set; } = 3;
    public int Derived => Settable * 2;
    public string Name { get; set; } = "initial";
    public readonly int fixedField = 9;
}
