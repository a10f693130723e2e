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

    private readonly LevelCurve _curve = new(Random.Shared);

    /// <summary>Picks the next level template from the player's record; tests replace it for a fixed order.</summary>
    internal Func<int> PickLevel { get; set; }

    /// <summary>How a layout is varied when it is made; tests replace it to keep layouts as drawn.</summary>
    internal Func<LevelVariant> PickVariant { get; set; }

    /// <summary>The template (1 to 8) of the level made last.</summary>
    public int CurrentLayout { get; private set; }

    public GameUI()
    {
        PickLevel = () => _curve.Next(PlayerProgress.Instance.Data);
        PickVariant = () => _curve.Variant(PlayerProgress.Instance.Data);
    }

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
        CurrentLayout = level;
        fingerControl.maxNum = Num;
        LineLenght = User.Instance.Data.MaxLenght * LengthUnit;
        fingerControl.maxLenght = LineLenght;
        // The stage counter of the save, so a skipped level shows it moved on.
        if (Text_Stage != null) Text_Stage.Value = User.Instance.Data.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _levelEarned = 0;
        _levelLost = 0;
        _levelBombs = 0;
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

    /// <summary>
    /// The draw control collected the level's quota. The stroke ends there, and the level that replaces this
    /// one waits, switched off, behind the celebration and the win panel: nothing more is drawn or paid until
    /// Next, so the panel's coins are the level's own.
    /// </summary>
    internal void OnLevelCleared()
    {
        GaHelper.Instance.LogLevelFinish(User.Instance.Data.level, GaHelper.AdState.None);
        var celebrate = IsGame && !OverlayShowing;
        if (celebrate)
        {
            fingerControl.StopDrawing();
            RecordClear();
        }
        DestroyLast();
        var next = RandomLevel();
        CreateLevel(next);
        if (celebrate)
        {
            HoldCurrentLevel(next);
            fingerControl.StartWinRoutine();
        }
        LogStartIfPlaying();
    }

    // The template picked at the clear for the level after the win panel; 0 when none waits.
    private int _heldPick;

    private void HoldCurrentLevel(int pick)
    {
        _heldPick = pick;
        var children = LevelPoint!.SceneObject.Children;
        children[^1].SetActive(false);
    }

    /// <summary>The level waiting behind the win panel, if one does, else a fresh pick.</summary>
    private int NextLevel()
    {
        var pick = _heldPick;
        _heldPick = 0;
        return pick != 0 ? pick : RandomLevel();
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
            if (IsGame && fingerGuide is not { ActiveSelf: true }) Sound.Instance.PlaySound(SoundClips.TimeUp, 1f);
        }
        DestroyLast();
        var next = RandomLevel();
        CreateLevel(next);
        // Try again or a skip brings the layout that came up behind the lose panel, not yet another one.
        if (ShowLoseAfterTimeout()) _heldPick = next;
        LogStartIfPlaying();
    }
}
