using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Game.Ads;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    /// <summary>Number of level templates, "Prefabs/Level_1" to "Prefabs/Level_8".</summary>
    public const int LevelCount = 8;

    /// <summary>Seconds a level may stay uncleared before it is replaced.</summary>
    public const float LevelSeconds = 10f;

    /// <summary>UI units of line budget per step of the saved line length.</summary>
    public const float LengthUnit = 75f;

    /// <summary>Levels a new player clears on the layout without bombs before the random pick of all eight begins.</summary>
    public const int GentleLevels = 3;

    /// <summary>Picks the next level template; tests replace it for a fixed order.</summary>
    internal Func<int> PickLevel { get; set; } = () =>
        PlayerProgress.Instance.Data.levelsCleared < GentleLevels ? 1 : Random.Shared.Next(1, LevelCount + 1);

    /// <summary>How a layout is varied when it is made; tests replace it to keep layouts as drawn.</summary>
    internal Func<LevelVariant> PickVariant { get; set; } = LevelVariant.Random;

    internal int RandomLevel() => PickLevel();

    /// <summary>Makes level template <paramref name="level"/> (1 to 8) the current level.</summary>
    public void CreateLevel(int level)
    {
        var path = "Prefabs/Level_" + level;
        var template = World.Resources.Load<Template>(path)
            ?? throw new InvalidOperationException($"no level template at '{path}'");
        var parent = LevelPoint ?? throw new InvalidOperationException("the game screen has no LevelPoint");
        var instance = template.Instantiate(parent.SceneObject);
        // The drawing guide sweeps the first layout as drawn; other levels come mirrored or shifted for variety.
        if (fingerGuide is not { ActiveSelf: true }) PickVariant().ApplyTo(instance);
        instance.SetActive(true);
        var info = instance.GetComponent<LevelInfo>()
            ?? throw new InvalidOperationException($"level template '{path}' has no LevelInfo at its root");
        Num = info.Num;
        fingerControl.maxNum = Num;
        LineLenght = User.Instance.Data.MaxLenght * LengthUnit;
        fingerControl.maxLenght = LineLenght;
        // The stage counter of the save, so a skipped level shows it moved on.
        if (Text_Stage != null) Text_Stage.Value = User.Instance.Data.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _levelEarned = 0;
        _time = 0;
        isNext = true;
    }

    /// <summary>Removes every object under <see cref="LevelPoint"/> at the end of the frame.</summary>
    public void DestroyLast()
    {
        if (LevelPoint == null) return;
        var children = LevelPoint.SceneObject.Children;
        for (var i = 0; i < children.Count; i++) children[i].Destroy();
    }

    /// <summary>The draw control collected the level's quota: the next level comes at once, the win overlay a little later.</summary>
    internal void OnLevelCleared()
    {
        GaHelper.Instance.LogLevelFinish(User.Instance.Data.level, GaHelper.AdState.None);
        if (IsGame && !OverlayShowing)
        {
            LastClearEarned = _levelEarned;
            PlayerProgress.Instance.RecordClear();
        }
        DestroyLast();
        CreateLevel(RandomLevel());
        if (IsGame && !OverlayShowing) fingerControl.StartWinRoutine();
        LogStartIfPlaying();
    }

    // Levels replaced behind an overlay are not played, so analytics hears of a level only while the player can play it.
    private void LogStartIfPlaying()
    {
        if (IsGame && !OverlayShowing) GaHelper.Instance.LogLevelStart(User.Instance.Data.level);
    }

    private void RunLevelTimer(float deltaTime)
    {
        if (!isNext) return;
        _time += deltaTime;
        if (_time <= LevelSeconds) return;
        isNext = false;
        _time = 0;
        if (fingerControl.maxNum < 1) return;
        if (!OverlayShowing)
        {
            GaHelper.Instance.LogLevelFail(User.Instance.Data.level);
            PlayerProgress.Instance.RecordTimeOut();
        }
        DestroyLast();
        CreateLevel(RandomLevel());
        ShowLoseAfterTimeout();
        LogStartIfPlaying();
    }
}
