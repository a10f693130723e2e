using Zembo.Engine.Core;
using Zembo.Engine.Platform;

namespace Common;

/// <summary>
/// Carries work from other threads (the VPN plug-in's callbacks, background jobs) onto the main
/// thread, where every game object lives. Queued actions run in the next frame; delayed ones once
/// the game clock reaches their time. Both queues are guarded by locks on the lists themselves and
/// the main thread holds them only to swap the work out.
/// </summary>
public sealed partial class Loom : Component
{
    /// <summary>Most background actions <see cref="RunAsync"/> lets run at once.</summary>
    public const int maxThreads = 8;

    // Delays this close to zero are treated as "next frame".
    private const float ImmediateTolerance = 0.0001f;

    private static readonly object InitGate = new();
    private static int numThreads;
    private static volatile Loom? _current;
    private static volatile bool initialized;

    private readonly List<Action> _actions = [];
    private readonly List<DelayedQueueItem> _delayed = [];
    private readonly List<DelayedQueueItem> _currentDelayed = [];
    private readonly List<Action> _currentActions = [];

    /// <summary>The dispatcher, made on first use; none when no world is running or after it was disabled.</summary>
    public static Loom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>Background actions running now.</summary>
    public static int RunningCount => Volatile.Read(ref numThreads);

    /// <summary>Makes the dispatcher once, on its own object kept across scene loads. Call it first from the main thread.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        lock (InitGate)
        {
            if (initialized || !World.HasCurrent) return;
            initialized = true;
            var host = new SceneObject("Loom") { KeepAcrossScenes = true };
            _current = host.AddComponent<Loom>();
        }
    }

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>
    /// Queues <paramref name="action"/> for the main thread: the next frame, or no earlier than
    /// <paramref name="time"/> seconds of game clock from now. Safe from any thread; dropped when
    /// there is no dispatcher.
    /// </summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        var loom = Current;
        if (loom == null) return;
        if (Math.Abs(time) > ImmediateTolerance)
        {
            var due = (float)loom.Time.Time + time;
            lock (loom._delayed) loom._delayed.Add(new DelayedQueueItem { time = due, action = action });
        }
        else
        {
            lock (loom._actions) loom._actions.Add(action);
        }
    }

    /// <summary>
    /// Runs <paramref name="a"/> on a pool thread. While <see cref="maxThreads"/> are already running,
    /// the caller waits (polling every millisecond) until one ends. A failure of the action is logged.
    /// </summary>
    public static void RunAsync(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        Initialize();
        // Claim a slot with a compare-and-swap so that callers racing on several threads never take a ninth.
        while (true)
        {
            var running = Volatile.Read(ref numThreads);
            if (running < maxThreads)
            {
                if (Interlocked.CompareExchange(ref numThreads, running + 1, running) == running) break;
                continue;
            }
            Thread.Sleep(1);
        }
        ThreadPool.QueueUserWorkItem(RunClaimed, a, preferLocal: false);
    }

    private static void RunClaimed(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
        finally { Interlocked.Decrement(ref numThreads); }
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (var a in _currentActions) RunOne(a);

        var now = Time.Time;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            var kept = 0;
            for (var i = 0; i < _delayed.Count; i++)
            {
                var item = _delayed[i];
                if (item.time <= now) _currentDelayed.Add(item);
                else _delayed[kept++] = item;
            }
            _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        foreach (var item in _currentDelayed) RunOne(item.action);
    }

    // One failing callback must not cost the others queued in the same frame their turn.
    private static void RunOne(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Loom: a queued action failed: {e}"); }
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    /// <summary>Forgets the dispatcher so that the next world makes its own (tests start from fresh worlds).</summary>
    internal static void ResetForTests()
    {
        lock (InitGate)
        {
            initialized = false;
            _current = null;
        }
    }
}
