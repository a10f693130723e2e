using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Game.Casual;

/// <summary>
/// Keeps a guide graphic moving so the eye finds it: along <see cref="Points"/> and back (a finger drawing
/// through the bubbles), with an optional bob and pulse.
/// </summary>
public sealed class GuideMotion : Component
{
    public Vector2[] Points = [];
    public float SecondsPerLeg = 0.8f;
    public float BobAmplitude;
    public float BobSpeed = 4f;
    public float PulseAmount;

    private Vector2 _home;
    private float _time;

    protected override void Awake() => _home = Transform.AnchoredPosition;

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        var at = _home;
        if (Points.Length >= 2)
        {
            var legs = Points.Length - 1;
            var cycle = _time / SecondsPerLeg % (2 * legs);
            var along = cycle <= legs ? cycle : 2 * legs - cycle;
            var leg = Math.Min((int)along, legs - 1);
            var f = along - leg;
            f = f * f * (3 - 2 * f);
            at = Vector2.Lerp(Points[leg], Points[leg + 1], f);
        }
        var wave = MathF.Sin(_time * BobSpeed);
        Transform.AnchoredPosition = at + new Vector2(0, BobAmplitude * wave);
        if (PulseAmount != 0)
        {
            var s = 1 + PulseAmount * wave;
            Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
