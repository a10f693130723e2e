using Zembo.Engine.Platform;

namespace Zembo.Engine.Core;

/// <summary>
/// A waiting routine: a sequence of steps owned by a component. The first step runs inside the call
/// that starts it; later steps resume once per frame after the every-frame step. The routine ends for
/// good when its steps end, when it is stopped, when a step throws (logged), or when its owner's
/// object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;
    private Wait _wait;
    private double _resumeAt;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    /// <summary>True until the routine has ended in any way.</summary>
    public bool IsRunning { get; private set; } = true;

    internal long LastStepFrame;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        try { _steps.Dispose(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Runs one step; false once the routine has ended.</summary>
    internal bool Step(GameTime time)
    {
        if (!IsRunning) return false;
        try
        {
            if (!_steps.MoveNext())
            {
                Stop();
                return false;
            }
        }
        catch (Exception e)
        {
            Log.Error($"routine on {Owner.GetType().Name} ({Owner.SceneObject.Name}) failed: {e}");
            Stop();
            return false;
        }
        if (!IsRunning) return false; // the step stopped its own routine
        _wait = _steps.Current;
        if (_wait.WaitKind == Wait.Kind.Seconds) _resumeAt = time.Time + _wait.Duration;
        return true;
    }

    /// <summary>Whether the current wait is over at this frame; a wait condition that throws ends the routine like a failing step.</summary>
    internal bool Ready(GameTime time)
    {
        try
        {
            return _wait.WaitKind switch
            {
                Wait.Kind.NextFrame => true,
                Wait.Kind.Seconds => time.Time >= _resumeAt - 1e-9,
                Wait.Kind.Operation => _wait.Operation!.IsDone,
                Wait.Kind.Routine => !_wait.Other!.IsRunning,
                Wait.Kind.Until => _wait.Condition!(),
                _ => true,
            };
        }
        catch (Exception e)
        {
            Log.Error($"routine on {Owner.GetType().Name} ({Owner.SceneObject.Name}) failed in its wait: {e}");
            Stop();
            return false;
        }
    }
}
