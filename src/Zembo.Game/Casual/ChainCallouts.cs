using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// Calls out a chain of bubbles popped in one stroke ("x3 NICE!", "x4 GREAT!"...) where it grew: the text
/// pops up, rises and fades. Presentation only: a few texts used in turn, their words made once.
/// </summary>
public sealed class ChainCallouts : Component
{
    /// <summary>The shortest chain that is called out.</summary>
    public const int FirstCalled = 3;

    public const float Seconds = 0.9f;

    /// <summary>How far a callout may sit from the middle, so it stays on screen.</summary>
    public const float MaxX = 250;

    public Text[] Texts = [];

    private const int MaxCalled = 30;
    private static readonly string[] Words = ["NICE!", "GREAT!", "AMAZING!", "SUPERB!", "INCREDIBLE!"];
    private static readonly string[] Labels = MakeLabels();

    private float[] _age = [];
    private Vector2[] _home = [];
    private int _next;

    /// <summary>The callout text for a chain of <paramref name="chain"/> bubbles.</summary>
    public static string LabelFor(int chain) => Labels[Math.Clamp(chain, FirstCalled, MaxCalled) - FirstCalled];

    private static string[] MakeLabels()
    {
        var labels = new string[MaxCalled - FirstCalled + 1];
        for (var n = FirstCalled; n <= MaxCalled; n++)
            labels[n - FirstCalled] = "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Words[Math.Min(n - FirstCalled, Words.Length - 1)];
        return labels;
    }

    protected override void Awake()
    {
        _age = new float[Texts.Length];
        _home = new Vector2[Texts.Length];
        Array.Fill(_age, -1f);
    }

    /// <summary>The latest callout's text, or null when none shows.</summary>
    public string? Showing
    {
        get
        {
            if (Texts.Length == 0) return null;
            var last = (_next + Texts.Length - 1) % Texts.Length;
            return _age[last] >= 0 ? Texts[last].Value : null;
        }
    }

    /// <summary>Calls out a chain of <paramref name="chain"/> at the canvas point <paramref name="at"/>.</summary>
    public void Show(Vector2 at, int chain)
    {
        if (Texts.Length == 0 || chain < FirstCalled) return;
        // The chain grew: the callout before gives way to the new one.
        var previous = (_next + Texts.Length - 1) % Texts.Length;
        if (_age[previous] >= 0) _age[previous] = MathF.Max(_age[previous], Seconds * 0.7f);
        var i = _next;
        _next = (_next + 1) % Texts.Length;
        var text = Texts[i];
        text.Value = LabelFor(chain);
        text.SceneObject.SetActive(true);
        var t = text.Transform;
        t.WorldPosition = new Vector3(Math.Clamp(at.X, -MaxX, MaxX), at.Y + 90, 0);
        _home[i] = t.AnchoredPosition;
        _age[i] = 0;
        Step(i, 0);
    }

    protected override void Update()
    {
        for (var i = 0; i < _age.Length; i++)
        {
            if (_age[i] < 0) continue;
            _age[i] += Time.UnscaledDeltaTime;
            Step(i, _age[i] / Seconds);
        }
    }

    private void Step(int i, float t)
    {
        var text = Texts[i];
        if (t >= 1)
        {
            _age[i] = -1;
            text.SceneObject.SetActive(false);
            return;
        }
        var pop = t < 0.12f ? 0.5f + t / 0.12f * 0.7f : 1.2f - MathF.Min(0.2f, (t - 0.12f) * 1.5f);
        text.Transform.LocalScale = new Vector3(pop, pop, 1);
        text.Transform.AnchoredPosition = _home[i] + new Vector2(0, 70 * t);
        text.Color = text.Color.WithAlpha(t < 0.65f ? 1 : 1 - (t - 0.65f) / 0.35f);
    }
}
