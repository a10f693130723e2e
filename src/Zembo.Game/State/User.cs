using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Owns the one live <see cref="GameData"/> of the run: loads it when created and stores it as JSON
/// in the key-value store whenever a caller changes it and calls <see cref="save"/>.
/// </summary>
public sealed class User : MonoSingleton<User>
{
    public const string SaveKeySuffix = "_SAVE_DATA";

    private GameData _data = new();

    public GameData Data => _data;

    /// <summary>Computed on every use, so a build with another game name keeps its own progress.</summary>
    public static string SaveKey => Key.Current;

    private static readonly StoredRecord.RecordKey Key = new(SaveKeySuffix);

    protected override void Awake()
    {
        base.Awake();
        load();
    }

    // The record's JSON is written into one buffer, saved as UTF-8: coins change, and save, many times a second.
    private readonly GameDataJson _json = new();

    public void save()
    {
        Ports.Preferences.SetUtf8String(SaveKey, _json.Write(_data));
        Ports.Preferences.Save();
    }

    /// <summary>
    /// Changes the coins by <paramref name="delta"/> and saves: coins never drop below 0 (a bomb takes at most
    /// what there is) and a huge gain stops at the largest count instead of wrapping round to a negative one.
    /// </summary>
    public void ChangeMoney(int delta)
    {
        _data.money = (int)Math.Clamp((long)_data.money + delta, 0, int.MaxValue);
        save();
    }

    public void load()
    {
        var fallback = JsonMapper.ToJson(new GameData());
        var text = Ports.Preferences.HasKey(SaveKey) ? Ports.Preferences.GetString(SaveKey, fallback) : fallback;
        if (string.IsNullOrEmpty(text)) text = JsonMapper.ToJson(new GameData());
        // A record that does not decode is logged by the mapper; the fresh record stays and the next save replaces the bad one.
        if (JsonMapper.FromJson<GameData>(text) is { } decoded) _data = decoded;
    }

    /// <summary>
    /// Stores a fresh record and starts from it in memory too, so progress after a log-out really
    /// starts over instead of the next save writing the old record back.
    /// </summary>
    public void Clear()
    {
        _data = new GameData();
        save();
    }
}
