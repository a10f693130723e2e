using Zembo.Engine.Core;
using Zembo.Engine.Resources;

public sealed partial class GameUI
{
    /// <summary>Number of level templates, "Prefabs/Level_1" to "Prefabs/Level_8".</summary>
    public const int LevelCount = 8;

    /// <summary>Seconds a level may stay uncleared before it is replaced.</summary>
    public const float LevelSeconds = 10f;

    /// <summary>UI units of line budget per step of the saved line length.</summary>
    public const float LengthUnit = 75f;

    /// <summary>Picks the next level template; tests replace it for a fixed order.</summary>
    internal Func<int> PickLevel { get; set; } = () => Random.Shared.Next(1, LevelCount + 1);

    internal int RandomLevel() => PickLevel();

    /// <summary>Makes level template <paramref name="level"/> (1 to 8) the current level.</summary>
    public void CreateLevel(int level)
    {
        var path = "Prefabs/Level_" + level;
        var template = World.Resources.Load<Template>(path)
            ?? throw new InvalidOperationException($"no level template at '{path}'");
        var parent = LevelPoint ?? throw new InvalidOperationException("the game screen has no LevelPoint");
        var instance = template.Instantiate(parent.SceneObject);
        instance.SetActive(true);
        var info = instance.GetComponent<LevelInfo>()
            ?? throw new InvalidOperationException($"level template '{path}' has no LevelInfo at its root");
        Num = info.Num;
        fingerControl.maxNum = Num;
        LineLenght = User.Instance.Data.MaxLenght * LengthUnit;
        fingerControl.maxLenght = LineLenght;
        if (Text_Stage != null) Text_Stage.Value = "1";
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
        if (!OverlayShowing) GaHelper.Instance.LogLevelFail(User.Instance.Data.level);
        DestroyLast();
        CreateLevel(RandomLevel());
        ShowLoseAfterTimeout();
        LogStartIfPlaying();
    }
}
