using Zembo.Engine.Core;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;

/// <summary>The floating "+N" that a coin payment for distance leaves where the line head is.</summary>
public sealed class NumAnima : Component
{
    private static readonly Color Hidden = Color.White.WithAlpha(0);

    public float _y;

    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>() ?? SceneObject.GetComponentInChildren<Text>(true);

    /// <summary>Shows the number, lifts it 30 units while it fades, and removes it 1.8 s later.</summary>
    public void DesSelf()
    {
        var text = _text ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no Text for its number");
        text.Value = "+" + User.Instance.Data.LenghtCoinLevel;
        _y = Transform.AnchoredPosition.Y;
        text.Color = Hidden;
        Tween.ColorTo(text, Hidden, 0.2f).OnComplete(() =>
            Tween.ColorTo(text, Color.White, 0.1f).OnComplete(() =>
            {
                Tween.AnchorPosYTo(Transform, _y + 30, 1.5f).OnComplete(() => SceneObject.Destroy());
                Tween.ColorTo(text, Color.White, 1f).OnComplete(() => Tween.ColorTo(text, Hidden, 0.5f));
            }));
    }
}
