using System.Globalization;
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The win panel's show: the clear's stars pop in one after another, then the streak's chest shakes and
/// opens when this clear was a fifth in a row, or says how many clears are still to go. Real time, so it
/// plays out however the game clock stands.
/// </summary>
public sealed class WinCelebration : Component
{
    public const float FirstStarAt = 0.3f, StarGap = 0.28f, ChestShakeSeconds = 0.35f;

    /// <summary>The gold stars, each over its empty one.</summary>
    public SceneObject[] Stars = [];
    public Image? Chest;
    public Sprite? ChestShut;
    public Sprite? ChestOpen;
    public Text? Text_Chest;

    /// <summary>The chest has opened; the screen sends its coins to the counter.</summary>
    public Action<Vector2>? ChestOpened;

    private int _stars;
    private int _shown;
    private int _chest;
    private bool _opened;
    private float _age = -1;

    /// <summary>Stars on show now.</summary>
    public int StarsShown => _shown;

    public bool ChestIsOpen => _opened;

    /// <summary>Sets the panel for a clear with <paramref name="stars"/>, <paramref name="chest"/> coins in the chest (0: none) in a run of <paramref name="streak"/>.</summary>
    public void Play(int stars, int chest, int streak)
    {
        _stars = Math.Clamp(stars, 0, Stars.Length);
        _chest = chest;
        _shown = 0;
        _opened = false;
        _age = 0;
        foreach (var star in Stars) star.SetActive(false);
        for (var i = 0; i < Stars.Length; i++) Stars[i].Parent?.SetActive(true);
        if (Chest != null)
        {
            Chest.SceneObject.SetActive(true);
            Chest.Sprite = ChestShut;
            Chest.Color = chest > 0 ? Color.White : new Color(1, 1, 1, 0.45f);
            Chest.Transform.LocalScale = Vector3.One;
            Chest.Transform.LocalEulerAngles = Vector3.Zero;
        }
        if (Text_Chest != null)
        {
            var left = PlayerProgress.ChestEvery - streak % PlayerProgress.ChestEvery;
            Text_Chest.Value = chest > 0 ? "CHEST!" : left == 1 ? "1 more for a chest" : string.Create(CultureInfo.InvariantCulture, $"{left} more for a chest");
        }
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += Time.UnscaledDeltaTime;
        while (_shown < _stars && _age >= FirstStarAt + _shown * StarGap) PopStar(_shown++);
        for (var i = 0; i < _shown; i++) Grow(Stars[i].Transform, _age - (FirstStarAt + i * StarGap));
        var chestAt = FirstStarAt + _stars * StarGap + 0.15f;
        if (_chest > 0 && Chest != null && !_opened) ShakeChest(Chest.Transform, _age - chestAt);
        if (_chest > 0 && Chest != null && _opened) Grow(Chest.Transform, _age - chestAt - ChestShakeSeconds);
        if (_age > chestAt + ChestShakeSeconds + 0.6f) _age = -1;
    }

    private void PopStar(int i)
    {
        Stars[i].SetActive(true);
        Stars[i].Transform.LocalScale = Vector3.Zero;
        Sound.Instance.PlaySound(SoundClips.Star, 0.9f);
    }

    // A pop: from nothing past full size and back, over a fifth of a second.
    private static void Grow(RectTransform t, float age)
    {
        var k = Math.Clamp(age / 0.22f, 0, 1);
        var s = k < 0.7f ? k / 0.7f * 1.3f : 1.3f - (k - 0.7f) / 0.3f * 0.3f;
        t.LocalScale = new Vector3(s, s, 1);
    }

    private void ShakeChest(RectTransform t, float age)
    {
        if (age < 0) return;
        if (age < ChestShakeSeconds)
        {
            t.LocalEulerAngles = new Vector3(0, 0, 12 * MathF.Sin(age * 60) * (1 - age / ChestShakeSeconds));
            return;
        }
        t.LocalEulerAngles = Vector3.Zero;
        _opened = true;
        Chest!.Sprite = ChestOpen;
        if (Text_Chest != null) Text_Chest.Value = "+" + _chest.ToString(CultureInfo.InvariantCulture);
        Sound.Instance.PlaySound(SoundClips.Chest, 1f);
        var p = t.WorldPosition;
        ChestOpened?.Invoke(new Vector2(p.X, p.Y));
    }
}
