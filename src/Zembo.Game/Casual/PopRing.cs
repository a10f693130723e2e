/*
 * Plays one grow-and-fade run per enable: OnEnable rewinds the clock, and Update derives scale and
 * alpha from it, holding the end scale at zero alpha once Duration has passed.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>The shock ring of a bubble pop: grows to <see cref="EndScale"/> and fades out over <see cref="Duration"/>.</summary>
public sealed class PopRing : Component
{
    public float Duration = 0.4f;
    public float EndScale = 2.4f;

    private Graphic? _graphic;
    private Color _color;
    private float _elapsed;

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        _color = _graphic?.Color ?? Color.White;
    }

    protected override void OnEnable() => _elapsed = 0;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        var t = MathF.Min(_elapsed / Duration, 1);
        // Ease-out: at t = 0.5 this is 0.75, so with EndScale 2.4 the scale is already 2.05 while
        // the alpha has only halved.
        var eased = 1 - (1 - t) * (1 - t);
        var s = 1 + (EndScale - 1) * eased;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (_graphic != null) _graphic.Color = _color.WithAlpha(_color.A * (1 - t));
    }
}
