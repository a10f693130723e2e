using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.Tweening;

namespace Zembo.Game.App;

/// <summary>
/// A position, scale or rotation animation set up in a template: progress is elapsed time over
/// <see cref="TimeScale"/>, mapped through <see cref="Curve"/>, and it goes on applying the curve past
/// its end until stopped, so a curve ending at 1 holds the end value.
/// </summary>
public sealed class MyTween : Component
{
    public enum Mode { None = 0, Position = 1, Scale = 2, EulerAngles = 3 }

    public enum Spoce { World = 0, Local = 1 }

    public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);
    public Mode TweenMode = Mode.None;
    public Spoce TweenSpoce = Spoce.Local;
    public bool PlayOnEnable = true;
    public float TimeScale = 1;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public Vector3 StartScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    public Vector3 StartAngle;
    public Vector3 EndAngle;

    private Routine? _routine;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        Stop();
        var t = Transform;
        (Action<Vector3> Set, Vector3 From, Vector3 To)? target = TweenMode switch
        {
            Mode.Position when TweenSpoce == Spoce.Local => (v => t.LocalPosition = v, StartPos, EndPos),
            Mode.Position when TweenSpoce == Spoce.World => (v => t.WorldPosition = v, StartPos, EndPos),
            Mode.Scale => (v => t.LocalScale = v, StartScale, EndScale),
            Mode.EulerAngles when TweenSpoce == Spoce.Local => (v => t.LocalEulerAngles = v, StartAngle, EndAngle),
            Mode.EulerAngles when TweenSpoce == Spoce.World => (v => t.WorldEulerAngles = v, StartAngle, EndAngle),
            _ => null,
        };
        if (target is not { } found) return;
        var (set, from, to) = found;
        set(from);
        _routine = StartRoutine(Animate(p => set(Vector3.Lerp(from, to, Factor(p))), () => set(to)));
    }

    /// <summary>Stops where it is; the object keeps its current value.</summary>
    public void Stop()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    public bool IsPlaying => _routine is { IsRunning: true };

    private float Factor(float p) => Math.Clamp(Curve.Evaluate(p), 0f, 1f);

    private IEnumerator<Wait> Animate(Action<float> step, Action end)
    {
        var timing = 0f;
        while (true)
        {
            timing += Time.DeltaTime;
            try
            {
                step(timing / TimeScale);
            }
            catch (Exception e)
            {
                Log.Error($"MyTween on '{SceneObject.Name}' failed: {e}");
                try { end(); }
                catch (Exception endFailure) { Log.Exception(endFailure); }
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
