using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Owns the progress record: levels cleared, the run of levels cleared without a time-out (and the best
/// such run), and every coin ever earned. Coins are counted in memory and stored with the next level's end
/// or when play pauses, so paying frames do not write a second record.
/// </summary>
public sealed class PlayerProgress : MonoSingleton<PlayerProgress>
{
    public const string KeySuffix = "_PROGRESS";

    private ProgressData _data = new();

    public ProgressData Data => _data;

    protected override void Awake()
    {
        base.Awake();
        _data = StoredRecord.Load<ProgressData>(KeySuffix);
    }

    public void save() => StoredRecord.Save(KeySuffix, _data);

    // Coins earned since the last level's end are stored when the game shuts down.
    protected override void OnDestroy()
    {
        if (IsTheInstance && Project.Instance != null) save();
        base.OnDestroy();
    }

    public void AddEarned(int coins)
    {
        if (coins > 0) _data.coinsEarned += coins;
    }

    public void RecordClear()
    {
        _data.levelsCleared += 1;
        _data.streak += 1;
        if (_data.streak > _data.bestStreak) _data.bestStreak = _data.streak;
        save();
    }

    public void RecordTimeOut()
    {
        _data.streak = 0;
        save();
    }
}
