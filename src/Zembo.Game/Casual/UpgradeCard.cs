using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// One card of the upgrade row, beside its button. A card the coins do not reach yet shows how far they
/// are from its price (a bar and "463/1000"); a step bought makes the card pop and its new level rise
/// from it. Presentation only: prices and effects are the game screen's.
/// </summary>
public sealed class UpgradeCard : Component
{
    /// <summary>Seconds the new level takes to rise from the card and fade.</summary>
    public const float LevelUpSeconds = 0.9f;

    public UpgradeKind Kind;
    public Text? Text_Have;
    public Image? Image_Progress;
    public Text? Text_LevelUp;

    private float _levelUpAge = -1;
    private Vector2 _levelUpHome;
    private Color _levelUpColor;

    protected override void Awake()
    {
        if (Text_LevelUp == null) return;
        _levelUpHome = Text_LevelUp.Transform.AnchoredPosition;
        _levelUpColor = Text_LevelUp.Color;
    }

    /// <summary>The coins held against the price: on every payment, so it takes only cached texts.</summary>
    public void ShowProgress(int money, int price)
    {
        money = Math.Max(money, 0);
        if (Text_Have != null) Text_Have.Value = CoinText.Of(money);
        if (Image_Progress != null) Image_Progress.FillAmount = price <= 0 ? 1 : Math.Clamp(money / (float)price, 0, 1);
    }

    /// <summary>A step was bought: the card pops and "LV.N" rises from it.</summary>
    public void Celebrate(int level)
    {
        var t = Transform;
        Tween.Kill(t);
        t.LocalScale = new Vector3(1.16f, 1.16f, 1);
        Tween.ScaleTo(t, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        if (Text_LevelUp == null) return;
        Text_LevelUp.Value = "LV." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text_LevelUp.SceneObject.SetActive(true);
        _levelUpAge = 0;
        Place(0);
    }

    /// <summary>The risen level is on show.</summary>
    public bool LevelUpShowing => Text_LevelUp is { SceneObject.ActiveSelf: true };

    protected override void Update()
    {
        if (_levelUpAge < 0) return;
        // Real time: the flourish plays out under a pause or a video too.
        _levelUpAge += Time.UnscaledDeltaTime;
        var t = _levelUpAge / LevelUpSeconds;
        if (t >= 1)
        {
            _levelUpAge = -1;
            Text_LevelUp?.SceneObject.SetActive(false);
            return;
        }
        Place(t);
    }

    private void Place(float t)
    {
        var text = Text_LevelUp!;
        text.Transform.AnchoredPosition = _levelUpHome + new Vector2(0, 90 * (1 - (1 - t) * (1 - t)));
        text.Color = _levelUpColor.WithAlpha(_levelUpColor.A * (t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f));
        var s = t < 0.15f ? 0.6f + t / 0.15f * 0.5f : 1.1f - Math.Min(0.1f, (t - 0.15f));
        text.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
