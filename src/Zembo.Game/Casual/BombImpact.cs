/*
 * Plays three independent effects when a bomb hits: a fading flash, a decaying shake and a rising
 * number. Each effect is driven by an age in seconds that a hit sets to zero and the frame update
 * advances until it reaches the effect's duration. Awake must run first, because it records the
 * rest positions and sizes the arrays that run parallel to the shaken elements and the numbers.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// What a bomb does to the screen: a red flash, a short shake of the playfield and the top bar, and the
/// coins it took floating up from where it burst. Presentation only, with numbers from a fixed pool.
/// </summary>
public sealed class BombImpact : Component
{
    public Image? Flash;
    public RectTransform[] Shaken = [];
    public Text[] Numbers = [];
    public float FlashAlpha = 0.45f;
    public float FlashSeconds = 0.35f;
    public float ShakeSeconds = 0.3f;
    public float ShakeUnits = 22;
    public float NumberSeconds = 0.9f;
    public float NumberRise = 110;

    private Color _flashColor = Color.FromHex("#FF3B3B");
    /// <summary>
    /// The maximum value marks an effect as idle: it is past any normal duration, so nothing plays
    /// before the first hit.
    /// </summary>
    private float _flashAge = float.MaxValue;
    private float _shakeAge = float.MaxValue;
    private Vector2[] _homes = [];
    private float[] _numberAge = [];
    private Vector2[] _numberFrom = [];
    private int _next;
    private Color _numberColor = Color.FromHex("#FF6B6B");

    /// <summary>The last bomb's floating text, for checks.</summary>
    public string LastNumber { get; private set; } = "";

    protected override void Awake()
    {
        if (Flash != null)
        {
            _flashColor = Flash.Color.WithAlpha(1);
            Flash.Color = Color.Clear;
            Flash.RaycastTarget = false;
        }
        _homes = new Vector2[Shaken.Length];
        for (var i = 0; i < Shaken.Length; i++) _homes[i] = Shaken[i].AnchoredPosition;
        _numberAge = new float[Numbers.Length];
        _numberFrom = new Vector2[Numbers.Length];
        for (var i = 0; i < Numbers.Length; i++)
        {
            _numberAge[i] = float.MaxValue;
            // The last number with a visible colour sets the tint for the whole pool; if none has
            // one, the default stays.
            if (Numbers[i].Color.A > 0) _numberColor = Numbers[i].Color;
            Numbers[i].Color = Color.Clear;
        }
    }

    /// <summary>A bomb at the world point <paramref name="at"/> took <paramref name="text"/> (already signed).</summary>
    public void Hit(Vector2 at, string text)
    {
        _flashAge = 0;
        // Rest positions are read again only when no shake is running. Mid-shake they include the
        // offset, and storing them would leave the elements displaced for good.
        if (_shakeAge >= ShakeSeconds)
        {
            for (var i = 0; i < Shaken.Length; i++) _homes[i] = Shaken[i].AnchoredPosition;
        }
        _shakeAge = 0;
        LastNumber = text;
        if (Numbers.Length == 0) return;
        var n = _next;
        // Numbers are reused in turn, so with three of them a fourth hit restarts the first even
        // if it is still floating.
        _next = (_next + 1) % Numbers.Length;
        Numbers[n].Value = text;
        _numberAge[n] = 0;
        _numberFrom[n] = at;
        Numbers[n].Transform.WorldPosition = new Vector3(at, 0);
    }

    public bool Flashing => _flashAge < FlashSeconds;

    public bool Shaking => _shakeAge < ShakeSeconds;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (Flash != null && _flashAge < FlashSeconds)
        {
            _flashAge += dt;
            var t = MathF.Min(_flashAge / FlashSeconds, 1);
            Flash.Color = _flashColor.WithAlpha(FlashAlpha * (1 - t) * (1 - t));
        }
        if (_shakeAge < ShakeSeconds)
        {
            _shakeAge += dt;
            var t = MathF.Min(_shakeAge / ShakeSeconds, 1);
            var amount = ShakeUnits * (1 - t);
            // The last step uses a zero offset, so the elements land exactly on their rest
            // positions.
            var offset = t >= 1 ? Vector2.Zero : new Vector2(MathF.Sin(_shakeAge * 90) * amount, MathF.Cos(_shakeAge * 70) * amount * 0.6f);
            for (var i = 0; i < Shaken.Length; i++) Shaken[i].AnchoredPosition = _homes[i] + offset;
        }
        for (var i = 0; i < Numbers.Length; i++)
        {
            if (_numberAge[i] >= NumberSeconds) continue;
            _numberAge[i] += dt;
            var t = MathF.Min(_numberAge[i] / NumberSeconds, 1);
            var number = Numbers[i];
            // The rise slows towards its end: at half time it has covered 0.75 of the way, 82.5 of
            // the default 110.
            number.Transform.WorldPosition = new Vector3(_numberFrom[i] + new Vector2(0, NumberRise * (1 - (1 - t) * (1 - t))), 0);
            // The number pops from 0.6 to 1.2 in the first 15% of its life, then shrinks towards
            // 1.
            var s = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - 0.2f * t;
            number.Transform.LocalScale = new Vector3(s, s, 1);
            // Opaque for the first 60%, then fading linearly: at t = 0.8 the alpha is 0.5.
            number.Color = t >= 1 ? Color.Clear : _numberColor.WithAlpha(t < 0.6f ? 1 : (1 - t) / 0.4f);
        }
    }
}
