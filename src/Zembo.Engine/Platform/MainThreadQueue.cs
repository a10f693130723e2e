namespace Zembo.Engine.Platform;

/// <summary>
/// Work handed to the main thread from any thread: HTTP completions, plug-in callbacks.
/// The frame loop calls <see cref="RunPending"/> once per frame; only the actions queued before
/// that call run, so an action that posts again is picked up on the next frame, never in a loop.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();
    private bool _isRunning;

    /// <summary>Queues an action for the next <see cref="RunPending"/>. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _pending.Add(action);
    }

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>
    /// Runs the actions queued so far, in posting order. A throwing action is logged and the rest
    /// still run. A call made from inside a running action does nothing (the outer call owns the batch).
    /// </summary>
    public void RunPending()
    {
        if (_isRunning) return;
        List<Action> batch;
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            // Swap the two lists so that steady-state frames allocate nothing.
            batch = _pending;
            _pending = _running;
            _running = batch;
        }

        _isRunning = true;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                try { batch[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            batch.Clear();
            _isRunning = false;
        }
    }
}
