using Zembo.Engine.Core;
using Zembo.Engine.Platform;

namespace Zembo.Game.App;

/// <summary>
/// A countdown, an interval loop or a per-frame action run as a routine on a scene object. Without a
/// scope object the timer makes an object of its own in the current scene; either way it ends when
/// that object is deactivated or destroyed, and a throwing callback ends it after its completion action.
/// </summary>
public sealed class MonoTimer : Component
{
    public bool isGlobalScope;

    private float _left;

    /// <summary>Remaining seconds of the current countdown (0 once it has run out).</summary>
    public float Left => _left;

    /// <summary>Counts <paramref name="time"/> seconds down, passing the remaining fraction to <paramref name="update"/> each frame.</summary>
    public static MonoTimer Start(float time, Action<float>? update = null, Action? complate = null, SceneObject? Scope = null)
    {
        if (!(time > 0)) throw new ArgumentOutOfRangeException(nameof(time), time, "a countdown needs a time above 0");
        var timer = Create(Scope);
        timer.StartRoutine(timer.Countdown(time, update, complate));
        return timer;
    }

    /// <summary>Calls <paramref name="update"/> every <paramref name="time"/> seconds until the timer ends.</summary>
    public static MonoTimer Loop(float time, Action? update = null, Action? complate = null, SceneObject? Scope = null)
    {
        var timer = Create(Scope);
        timer.StartRoutine(timer.Interval(time, update, complate));
        return timer;
    }

    /// <summary>Calls <paramref name="update"/> once per frame, the first time at once.</summary>
    public static MonoTimer FrameLoop(Action? update = null, Action? complate = null, SceneObject? Scope = null)
    {
        var timer = Create(Scope);
        timer.StartRoutine(timer.EveryFrame(update, complate));
        return timer;
    }

    /// <summary>Ends the timer: its own object goes with it; on a scope object only the timer goes.</summary>
    public void Destroy()
    {
        if (IsDestroying) return;
        StopAllRoutines();
        if (isGlobalScope) Destroy(SceneObject);
        else Destroy(this);
    }

    protected override void OnDisable() => Destroy();

    private static MonoTimer Create(SceneObject? scope)
    {
        if (scope != null) return scope.AddComponent<MonoTimer>();
        var timer = new SceneObject(nameof(MonoTimer)).AddComponent<MonoTimer>();
        timer.isGlobalScope = true;
        return timer;
    }

    private IEnumerator<Wait> Countdown(float time, Action<float>? update, Action? complate)
    {
        _left = time;
        while (true)
        {
            _left = Math.Max(_left - Time.DeltaTime, 0);
            if (update != null && !Call(() => update(_left / time)))
            {
                Finish(complate);
                yield break;
            }
            yield return Wait.NextFrame;
            if (_left <= 0)
            {
                Finish(complate);
                yield break;
            }
        }
    }

    private IEnumerator<Wait> Interval(float time, Action? update, Action? complate)
    {
        _left = time;
        while (true)
        {
            _left -= Time.DeltaTime;
            if (update != null && _left <= 0 && !Call(update))
            {
                Finish(complate);
                yield break;
            }
            _left = Math.Max(_left, 0);
            yield return Wait.NextFrame;
            // The overshoot is dropped: each interval counts from the frame that called.
            if (_left <= 0) _left = time;
        }
    }

    private IEnumerator<Wait> EveryFrame(Action? update, Action? complate)
    {
        while (true)
        {
            if (update != null && !Call(update))
            {
                Finish(complate);
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private bool Call(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"MonoTimer on '{SceneObject.Name}': callback failed: {e}");
            return false;
        }
    }

    private void Finish(Action? complate)
    {
        if (complate != null) Call(complate);
        Destroy();
    }
}
