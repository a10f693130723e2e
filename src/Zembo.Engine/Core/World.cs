using Zembo.Engine.Platform;

namespace Zembo.Engine.Core;

/// <summary>
/// Owns the scene and runs frames. One frame, in this order:
/// <list type="number">
/// <item>clock advance (the host has sampled input before calling <see cref="RunFrame"/>)</item>
/// <item>frame-start hooks: main-thread queue, UI pointer events</item>
/// <item>2D trigger step: enter events for new overlaps</item>
/// <item>first-frame steps (<c>Start</c>)</item>
/// <item>every-frame steps (<c>Update</c>)</item>
/// <item>tweens</item>
/// <item>routine resumes</item>
/// <item>after-frame steps (<c>LateUpdate</c>)</item>
/// <item>immediate-mode GUI pass</item>
/// <item>UI layout pass</item>
/// <item>render hook</item>
/// <item>end-of-frame destruction, then a pending scene load</item>
/// </list>
/// </summary>
public sealed partial class World
{
    private static World? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly StepList _start = new(0);
    private readonly StepList _update = new(1);
    private readonly StepList _lateUpdate = new(2);
    private readonly StepList _gui = new(3);
    private readonly List<Routine> _routines = [];
    private readonly List<Action> _frameStartHooks = [];
    private readonly Action<Component> _runStart;
    private readonly Action<Component> _runUpdate;
    private readonly Action<Component> _runLateUpdate;
    private readonly Action<Component> _runGui;
    private readonly Action _runLayout;
    private readonly Action _runRenderHook;

    public World()
    {
        _runStart = RunStart;
        _runUpdate = c => { try { c.CallUpdate(); } catch (Exception e) { LogFailure(c, e); } };
        _runLateUpdate = c => { try { c.CallLateUpdate(); } catch (Exception e) { LogFailure(c, e); } };
        _runGui = c => { try { c.CallOnGUI(Gui); } catch (Exception e) { LogFailure(c, e); } };
        Physics = new Physics2D.TriggerWorld(this);
        Resources = new Resources.ResourceStore();
        UiLayout = new UI.UiLayout(this);
        EventSystem = new UI.EventSystem(this);
        // Made once: a delegate built inside RunFrame would be garbage every frame.
        _runLayout = UiLayout.Run;
        _runRenderHook = () => RenderHook?.Invoke(this);
        _frameStartHooks.Add(MainThread.RunPending);
        _frameStartHooks.Add(EventSystem.Process);
    }

    /// <summary>Work handed to the main thread from other threads (HTTP completions, plug-in callbacks); run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The world that new scene objects join when none is named; the host sets it.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no world is running; create one and call MakeCurrent()");
        private set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    public World MakeCurrent()
    {
        Current = this;
        return this;
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Physics2D.TriggerWorld Physics { get; }

    /// <summary>Pointer, keyboard and back-key events for the UI, run as a frame-start hook.</summary>
    public UI.EventSystem EventSystem { get; }

    /// <summary>Places laid-out UI once per frame, before the render hook.</summary>
    public UI.UiLayout UiLayout { get; }

    /// <summary>The running tweens, advanced after the every-frame steps.</summary>
    public Tweening.TweenRunner Tweens { get; } = new();

    public Resources.ResourceStore Resources { get; }

    /// <summary>The GUI calls made during the last GUI pass.</summary>
    public GuiCommandList Gui { get; } = new();

    /// <summary>Called after the GUI pass, before end-of-frame destruction.</summary>
    public Action<World>? RenderHook { get; set; }

    /// <summary>Size of the window's drawable area in pixels, for GUI coordinates; hosts keep it current.</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (1080, 1920);

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Colours of the window's area outside the canvas, top to bottom, so a window of another shape shows
    /// the game's background beside the canvas rather than black; the game sets them.
    /// </summary>
    public (Color Top, Color Bottom) Letterbox { get; set; } = (Color.Black, Color.Black);

    /// <summary>The window has the user's attention; hosts report changes through <see cref="SetFocus"/>.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Number of routines that are running.</summary>
    public int RunningRoutineCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Runs at the start of every frame, after the clock has advanced.</summary>
    public void AddFrameStartHook(Action hook) => _frameStartHooks.Add(hook);

    public void RemoveFrameStartHook(Action hook) => _frameStartHooks.Remove(hook);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        var previous = _current;
        Current = this;
        try
        {
            Time.Advance(deltaTime);
            for (var i = 0; i < _frameStartHooks.Count; i++) Guard(_frameStartHooks[i]);
            Physics.Step();
            _start.Run(_runStart);
            _update.Run(_runUpdate);
            Tweens.Step(Time);
            ResumeRoutines();
            _lateUpdate.Run(_runLateUpdate);
            Gui.Clear();
            _gui.Run(_runGui);
            Guard(_runLayout);
            if (RenderHook != null) Guard(_runRenderHook);
            FlushDestroyed();
            RunPendingSceneLoad();
            Input.EndFrame();
        }
        finally
        {
            if (previous != null) _current = previous;
        }
    }

    private void RunStart(Component c)
    {
        _start.Remove(c);
        if (c.Started || c.IsDestroying || !c.EnabledAndActive) return;
        c.Started = true;
        Guard(c, static c => c.CallStart());
        if (!c.IsDestroying && c.EnabledAndActive) ScheduleSteps(c);
    }

    private void ResumeRoutines()
    {
        var count = _routines.Count;
        var frame = Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (!r.Ready(Time)) continue;
            r.LastStepFrame = frame;
            r.Step(Time);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    internal Routine StartRoutine(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner.GetType().Name} on '{owner.SceneObject.Name}' is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= []).Add(routine);
        routine.LastStepFrame = Time.FrameCount;
        if (routine.Step(Time)) _routines.Add(routine);
        owner.Routines.RemoveAll(r => !r.IsRunning);
        return routine;
    }

    // --- enable / disable bookkeeping -------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awaken(c);
        if (!c.IsDestroyed) RefreshEnabled(c);
    }

    internal void OnObjectActivated(SceneObject o)
    {
        using var components = o.ComponentSnapshot();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            Awaken(c);
            if (!c.IsDestroyed) RefreshEnabled(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        using var components = o.ComponentSnapshot();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            RefreshEnabled(c);
            c.StopAllRoutines();
        }
    }

    private static void Awaken(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Guard(c, static c => c.CallAwake());
    }

    internal void RefreshEnabled(Component c)
    {
        var now = c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed && c.Awoken;
        if (now == c.EnabledAndActive) return;
        c.EnabledAndActive = now;
        if (now)
        {
            // Most components (texts, images) have no hook: the guarded call is left out for them.
            if ((c.OverriddenSteps & StepMask.Enable) != 0)
            {
                Guard(c, static c => c.CallOnEnable());
                if (!c.EnabledAndActive || c.IsDestroyed) return;
            }
            if (!c.Started) _start.Add(c);
            else ScheduleSteps(c);
        }
        else
        {
            UnscheduleSteps(c);
            if ((c.OverriddenSteps & StepMask.Disable) != 0) Guard(c, static c => c.CallOnDisable());
        }
    }

    private void ScheduleSteps(Component c)
    {
        var mask = c.OverriddenSteps;
        if ((mask & StepMask.Update) != 0) _update.Add(c);
        if ((mask & StepMask.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((mask & StepMask.Gui) != 0) _gui.Add(c);
    }

    private void UnscheduleSteps(Component c)
    {
        _start.Remove(c);
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _gui.Remove(c);
    }

    // --- failures never escape into the frame loop --------------------------------------------

    // The step takes the component so a cached static lambda serves every call: a method group would make a delegate each time.
    private static void Guard(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { LogFailure(c, e); }
    }

    private static void LogFailure(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");

    private static void Guard(Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // --- roots ----------------------------------------------------------------------------------

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRootToEnd(SceneObject o)
    {
        if (_roots.Remove(o)) _roots.Add(o);
    }
}
