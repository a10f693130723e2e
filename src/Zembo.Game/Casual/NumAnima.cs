using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>
/// The floating "+N" that a coin payment for distance leaves where the line head is. It shows from 0.2 s,
/// rises 30 units over the next 1.5 s, fades out in its last 0.5 s and is gone 1.8 s after <see cref="DesSelf"/>.
/// </summary>
/// <remarks>
/// The steps run in its own per-frame step rather than as four tweens, and a number that belongs to the
/// draw control's pool goes back to it instead of being destroyed: the line pays many times a second, and
/// making and tweening a fresh object each time cost more than the rest of the frame.
/// </remarks>
public sealed class NumAnima : Component
{
    private const float Pause = 0.2f, FadeIn = 0.1f, Rise = 1.5f, HoldOpaque = 1f, FadeOut = 0.5f;
    private const float Lifetime = Pause + FadeIn + Rise;

    public float _y;

    private Text? _text;
    private float _age = -1;
    private int _shownLevel = -1;
    private string _shownText = "";

    /// <summary>Takes the number back when it is done; without one the number destroys itself.</summary>
    internal Action<NumAnima>? Recycle;

    /// <summary>The animation is running.</summary>
    public bool Busy => _age >= 0;

    protected override void Awake() => _text = GetComponent<Text>() ?? SceneObject.GetComponentInChildren<Text>(true);

    /// <summary>Shows the number and starts its rise and fade.</summary>
    public void DesSelf()
    {
        var text = _text ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no Text for its number");
        var level = User.Instance.Data.LenghtCoinLevel;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            _shownText = "+" + level;
        }
        text.Value = _shownText;
        _y = Transform.AnchoredPosition.Y;
        text.Color = Color.White.WithAlpha(0);
        _age = 0;
    }

    protected override void Update()
    {
        if (_age < 0 || _text == null) return;
        _age += Time.DeltaTime;
        if (_age >= Lifetime)
        {
            _age = -1;
            _text.Color = Color.White.WithAlpha(0);
            if (Recycle != null) Recycle(this);
            else SceneObject.Destroy();
            return;
        }
        var risen = _age - Pause - FadeIn;
        float alpha;
        if (_age < Pause) alpha = 0;
        else if (risen < 0) alpha = (_age - Pause) / FadeIn;
        else if (risen < HoldOpaque) alpha = 1;
        else alpha = MathF.Max(0, 1 - (risen - HoldOpaque) / FadeOut);
        _text.Color = Color.White.WithAlpha(alpha);
        if (risen >= 0)
        {
            var p = Transform.AnchoredPosition;
            Transform.AnchoredPosition = new System.Numerics.Vector2(p.X, _y + 30 * MathF.Min(risen / Rise, 1));
        }
    }
}
