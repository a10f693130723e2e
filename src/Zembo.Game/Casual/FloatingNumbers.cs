using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>
/// Moves every running floating number under one parent in a single per-frame pass: each number's
/// age, start height and shown alpha sit in one array, and a number's colour and position are written
/// only while they change (the alpha stays put for the second the number is fully shown).
/// </summary>
public sealed class FloatingNumbers : Component
{
    public const float Pause = 0.2f, FadeIn = 0.1f, Rise = 1.5f, HoldOpaque = 1f, FadeOut = 0.5f;
    public const float Lifetime = Pause + FadeIn + Rise;
    public const float RiseHeight = 30f;

    private struct Running
    {
        public NumAnima Number;
        public Text Text;
        public RectTransform Rect;
        public float Age;
        public float X;
        public float Y;
        public float Alpha;
    }

    private Running[] _running = new Running[16];
    private int _count;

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
        var i = number.StepIndex;
        if (i < 0 || i >= _count || !ReferenceEquals(_running[i].Number, number))
        {
            if (_count == _running.Length) Array.Resize(ref _running, _count * 2);
            i = _count++;
            number.StepIndex = i;
        }
        _running[i] = new Running { Number = number, Text = text, Rect = number.Transform, Age = 0, X = number.Transform.AnchoredPosition.X, Y = number._y, Alpha = 0 };
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var i = 0;
        while (i < _count)
        {
            ref var r = ref _running[i];
            var age = r.Age += dt;
            if (age >= Lifetime)
            {
                var number = r.Number;
                RemoveAt(i);
                number.Finish();
                continue;
            }
            // The alpha changes only until the number is fully shown and again once it fades out.
            if (r.Alpha != 1f || age >= Pause + FadeIn + HoldOpaque)
            {
                var alpha = AlphaAt(age);
                if (alpha != r.Alpha)
                {
                    r.Alpha = alpha;
                    r.Text.Color = Color.White.WithAlpha(alpha);
                }
            }
            var risen = age - (Pause + FadeIn);
            if (risen >= 0)
            {
                r.Rect.AnchoredPosition = new Vector2(r.X, r.Y + RiseHeight / Rise * risen);
            }
            i++;
        }
    }

    /// <summary>A number that goes (destroyed with its object) leaves the pass at once.</summary>
    internal void Drop(NumAnima number)
    {
        var i = number.StepIndex;
        if (i >= 0 && i < _count && ReferenceEquals(_running[i].Number, number)) RemoveAt(i);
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

    // The last running number takes the freed place: the order of stepping does not matter.
    private void RemoveAt(int i)
    {
        _running[i].Number.StepIndex = -1;
        var last = --_count;
        if (i != last)
        {
            _running[i] = _running[last];
            _running[i].Number.StepIndex = i;
        }
        _running[last] = default;
    }
}
