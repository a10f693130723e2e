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
        public float Y;
        public float Alpha;
    }

    private Running[] _running = new Running[16];
    private int _count;

    /// <summary>Numbers in the air now.</summary>
    public int Count => _count;

    /// <summary>The stepper of the numbers beside <paramref name="number"/>: on their parent, made there by the first number that needs it.</summary>
    internal static FloatingNumbers For(SceneObject number)
    {
        var host = number.Parent ?? number;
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
        _running[i] = new Running { Number = number, Text = text, Rect = number.Transform, Age = 0, Y = number._y, Alpha = 0 };
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var i = 0;
        while (i < _count)
        {
            ref var r = ref _running[i];
            var number = r.Number;
            if (number.IsDestroying || number.StepIndex != i)
            {
                // Destroyed with its object, or started by another stepper since: no longer ours.
                RemoveAt(i, number);
                continue;
            }
            // A number switched off by someone else waits where it is, as a component without steps would.
            if (!number.SceneObject.ActiveInHierarchy) { i++; continue; }
            r.Age += dt;
            if (r.Age >= Lifetime)
            {
                RemoveAt(i, number);
                number.Finish();
                continue;
            }
            var alpha = AlphaAt(r.Age);
            if (alpha != r.Alpha)
            {
                r.Alpha = alpha;
                r.Text.Color = Color.White.WithAlpha(alpha);
            }
            var risen = r.Age - Pause - FadeIn;
            if (risen >= 0)
            {
                var p = r.Rect.AnchoredPosition;
                r.Rect.AnchoredPosition = new Vector2(p.X, r.Y + RiseHeight * MathF.Min(risen / Rise, 1));
            }
            i++;
        }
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
    private void RemoveAt(int i, NumAnima number)
    {
        if (number.StepIndex == i) number.StepIndex = -1;
        var last = --_count;
        if (i != last)
        {
            _running[i] = _running[last];
            if (_running[i].Number.StepIndex == last) _running[i].Number.StepIndex = i;
        }
        _running[last] = default;
    }
}
