using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// Moves every running floating number under one parent in a single per-frame pass. The numbers wait in
/// one array in the order they started, and all live equally long, so the oldest finish first from the
/// front and each phase is one stretch of the array: fading out, then fully shown, then fading in, then the
/// newest still in their pause, which the pass does not visit. A number's colour is written only while it
/// fades and its position only while it rises.
/// </summary>
public sealed class FloatingNumbers : Component
{
    public const float Pause = 0.2f, FadeIn = 0.1f, Rise = 1.5f, HoldOpaque = 1f, FadeOut = 0.5f;
    public const float Lifetime = Pause + FadeIn + Rise;
    public const float RiseHeight = 30f;

    private const float Shown = Pause + FadeIn;
    private const float FadeOutStart = Shown + HoldOpaque;
    private const float RiseSpeed = RiseHeight / Rise;

    private struct Running
    {
        /// <summary>Null once the number left early (destroyed, or started over further on).</summary>
        public NumAnima? Number;
        public Text Text;
        public RectTransform Rect;
        public double Start;
        public float X;
        public float Y;
        public float Alpha;
    }

    // The running numbers are _running[_first.._end), oldest first; the array keeps room behind them.
    private Running[] _running = new Running[32];
    private int _first;
    private int _end;
    private int _count;
    private double _clock;

    /// <summary>Numbers in the air now.</summary>
    public int Count => _count;

    /// <summary>The stepper of the numbers beside <paramref name="number"/>: on their parent, made there by the first number that needs it.</summary>
    internal static FloatingNumbers For(SceneObject number, FloatingNumbers? known)
    {
        var host = number.Parent ?? number;
        if (known is { IsDestroying: false } && known.SceneObject == host) return known;
        return host.GetComponent<FloatingNumbers>() ?? host.AddComponent<FloatingNumbers>();
    }

    /// <summary>Starts (or starts over) <paramref name="number"/>'s rise and fade from its current height.</summary>
    internal void Start(NumAnima number)
    {
        var text = number.Text ?? throw new InvalidOperationException($"'{number.SceneObject.Name}' has no Text for its number");
        // Started over mid-flight: its old place is left empty and it joins the newest.
        Drop(number);
        if (_end == _running.Length) MakeRoom();
        var i = _end++;
        _count++;
        number.StepIndex = i;
        _running[i] = new Running { Number = number, Text = text, Rect = number.Transform, Start = _clock, X = number.Transform.AnchoredPosition.X, Y = number._y, Alpha = 0 };
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        var clock = _clock;
        // The oldest are done first; places left empty go with them.
        while (_first < _end)
        {
            ref var oldest = ref _running[_first];
            var done = oldest.Number;
            if (done != null && clock - oldest.Start < Lifetime) break;
            oldest = default;
            _first++;
            if (done == null) continue;
            done.StepIndex = -1;
            _count--;
            done.Finish();
        }
        if (_first == _end) _first = _end = 0;

        var running = _running.AsSpan(_first, _end - _first);
        var k = 0;
        // Fading out while rising.
        for (; k < running.Length; k++)
        {
            ref var r = ref running[k];
            if (r.Number == null) continue;
            var age = (float)(clock - r.Start);
            if (age < FadeOutStart) break;
            var risen = age - Shown;
            SetAlpha(ref r, MathF.Max(0, 1 - (risen - HoldOpaque) / FadeOut));
            r.Rect.AnchoredPosition = new Vector2(r.X, r.Y + RiseSpeed * risen);
        }
        // Fully shown and rising: the colour was set as they got here.
        for (; k < running.Length; k++)
        {
            ref var r = ref running[k];
            if (r.Number == null) continue;
            var age = (float)(clock - r.Start);
            if (age < Shown) break;
            if (r.Alpha != 1f) SetAlpha(ref r, 1f);
            r.Rect.AnchoredPosition = new Vector2(r.X, r.Y + RiseSpeed * (age - Shown));
        }
        // Fading in where they were put; the rest are newer still, in their pause: hidden and in place.
        for (; k < running.Length; k++)
        {
            ref var r = ref running[k];
            if (r.Number == null) continue;
            var age = (float)(clock - r.Start);
            if (age < Pause) break;
            SetAlpha(ref r, (age - Pause) / FadeIn);
        }
    }

    private static void SetAlpha(ref Running r, float alpha)
    {
        if (alpha == r.Alpha) return;
        r.Alpha = alpha;
        r.Text.Color = Color.White.WithAlpha(alpha);
    }

    /// <summary>A number that goes (destroyed with its object) leaves the pass at once.</summary>
    internal void Drop(NumAnima number)
    {
        var i = number.StepIndex;
        if (i < _first || i >= _end || !ReferenceEquals(_running[i].Number, number)) return;
        _running[i].Number = null;
        number.StepIndex = -1;
        _count--;
    }

    /// <summary>The number's opacity <paramref name="age"/> seconds after it was started.</summary>
    public static float AlphaAt(float age)
    {
        var risen = age - Pause - FadeIn;
        if (age < Pause) return 0;
        if (risen < 0) return (age - Pause) / FadeIn;
        if (risen < HoldOpaque) return 1;
        return MathF.Max(0, 1 - (risen - HoldOpaque) / FadeOut);
    }

    // The running numbers move to the front, into an array twice their number when they fill half of it;
    // each number learns its new place.
    private void MakeRoom()
    {
        var used = _end - _first;
        var target = used * 2 > _running.Length ? new Running[_running.Length * 2] : _running;
        Array.Copy(_running, _first, target, 0, used);
        if (target == _running) Array.Clear(_running, used, _end - used);
        _running = target;
        _first = 0;
        _end = used;
        for (var i = 0; i < used; i++)
            if (_running[i].Number is { } number) number.StepIndex = i;
    }
}
