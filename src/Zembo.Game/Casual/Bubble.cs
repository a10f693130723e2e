using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Physics2D;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// A bubble or bomb of a level. Each time it is enabled it pops in from <see cref="zeroScale"/> and
/// <see cref="zeroColor"/>; it can be touched from that moment. The object's tag decides what a touch does.
/// </summary>
public sealed class Bubble : Component
{
    private static readonly Vector3 ShownScale = new(0.5f, 0.5f, 0.5f);

    public BubbleType bubbleType;
    public int bubbleNum = 1;
    public Text? BubbleText;
    public Color zeroColor = Color.White.WithAlpha(0);
    public Vector3 zeroScale = Vector3.Zero;

    private Collider2D? collider2D;
    private Image? _image;
    private Tweener? _scaleIn;
    private Tweener? _fadeIn;

    public int BubbleNum => bubbleNum;

    public Collider2D? Collider2D => collider2D;

    protected override void Awake()
    {
        collider2D = GetComponent<Collider2D>();
        _image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (collider2D != null) collider2D.Enabled = true;
        Transform.LocalScale = zeroScale;
        if (_image != null) _image.Color = zeroColor;
        _scaleIn = Tween.ScaleTo(Transform, ShownScale, 0.5f).SetEase(Ease.InOutCirc);
        if (_image != null) _fadeIn = Tween.ColorTo(_image, Color.White, 0.5f);
    }

    /// <summary>Shows the value with its sign, as the level's pop-in sets it.</summary>
    public void SetValue(int value)
    {
        bubbleNum = value;
        if (BubbleText != null) BubbleText.Value = (bubbleType == BubbleType.Bomb ? "-" : "+") + value;
    }

    /// <summary>Stops the pop-in so the shrink of a touch is the only tween on the bubble.</summary>
    internal void StopPopIn()
    {
        _scaleIn?.Kill();
        _fadeIn?.Kill();
    }
}
