namespace Zembo.Engine.Core;

/// <summary>
/// Base of everything that lives on a scene object. The engine calls these steps, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> — on creation: at once when added to an active object, else at the object's first activation.</item>
/// <item><see cref="OnEnable"/> — each time the component becomes enabled on an object active in the hierarchy.</item>
/// <item><see cref="Start"/> — once, before the component's first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> — every frame; then waiting routines resume.</item>
/// <item><see cref="LateUpdate"/> — after every frame's update steps and routines.</item>
/// <item><see cref="OnGUI"/> — on the immediate-mode GUI pass, after the after-frame steps.</item>
/// <item><see cref="OnTriggerEnter2D"/> — when another enabled 2D trigger collider first overlaps one of this object's.</item>
/// <item><see cref="OnDisable"/> — when the component stops being enabled and active (also before destruction).</item>
/// <item><see cref="OnDestroy"/> — when the component or its object is destroyed.</item>
/// </list>
/// Only steps a component type overrides are scheduled, so an empty component costs nothing per frame.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledAndActive;
    internal bool DestroyQueued;
    internal List<Routine>? Routines;

    // Which steps the component's type overrides, looked up once per component rather than per activation.
    private StepMask? _steps;
    internal StepMask OverriddenSteps => _steps ??= StepMasks.Of(GetType());

    // One bit per step list of the world: wanted in it, and still sitting in it (removal is lazy).
    internal byte StepsWanted;
    internal byte StepsListed;

    // Set by SceneObject.AddComponent before any step runs.
    public SceneObject SceneObject { get; internal set; } = null!;

    public World World => SceneObject.World;

    public RectTransform Transform => SceneObject.Transform;

    public GameTime Time => SceneObject.World.Time;

    /// <summary>True once destroyed (immediately for <c>DestroyImmediate</c>, at the end of the frame otherwise).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction or destroyed; such a component gets no further steps.</summary>
    public bool IsDestroying => DestroyQueued || IsDestroyed;

    public bool IsAlive => !IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.World.RefreshEnabled(this);
        }
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledAndActive;

    public string Tag => SceneObject.Tag;

    /// <summary>The layout pass has work on this component (canvases, layout groups, scroll views).</summary>
    internal virtual bool TakesPartInLayout => false;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI(IImmediateGui gui) { }
    protected virtual void OnTriggerEnter2D(Physics2D.Collider2D other) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI(IImmediateGui gui) => OnGUI(gui);
    internal void CallOnTriggerEnter2D(Physics2D.Collider2D other) => OnTriggerEnter2D(other);
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Starts a waiting routine owned by this component; its first step runs before this call returns.
    /// On a component whose object is inactive nothing runs and the returned routine has already ended.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.StartRoutine(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

public abstract partial class Component
{
    /// <summary>Destroys an object at the end of the frame.</summary>
    protected void Destroy(SceneObject o) => World.Destroy(o);

    /// <summary>Destroys a component at the end of the frame.</summary>
    protected void Destroy(Component c) => World.Destroy(c);

    protected void DestroyImmediate(SceneObject o) => World.DestroyImmediate(o);

    protected void DestroyImmediate(Component c) => World.DestroyImmediate(c);
}
