namespace Zembo.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a rect transform, components, an active flag of its own and
/// ordered children (child order is drawing order). Destruction is deferred to the end of the frame;
/// until then the object is still found by look-ups but gets no further steps.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Makes an object in the world's current scene (root level, active).</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(World.Current, name, parent)
    {
    }

    public SceneObject(World world, string name = "SceneObject", SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new RectTransform(this);
        if (parent != null) SetParent(parent);
        else world.AddRoot(this);
    }

    // A template copy under construction: inactive and outside the scene until committed.
    internal SceneObject(World world, string name, bool suspended)
    {
        World = world;
        Name = name;
        Transform = new RectTransform(this);
        _suspended = suspended;
        ActiveInHierarchy = false;
    }

    private bool _suspended;

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public RectTransform Transform { get; }

    /// <summary>Objects so marked survive scene loads (only root objects are kept).</summary>
    public bool KeepAcrossScenes { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; true at once, while the object goes on existing until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components without an interface call per read, for walks that change none of them (drawing).</summary>
    internal ReadOnlySpan<Component> ComponentSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        var now = _activeSelf && !_suspended && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            // Parents wake before their children, as a template reads top down.
            World.OnObjectActivated(this);
            UpdateChildren();
        }
        else
        {
            UpdateChildren();
            World.OnObjectDeactivated(this);
        }
    }

    private void UpdateChildren()
    {
        using var children = ChildSnapshot();
        for (var i = 0; i < children.Count; i++) children[i].UpdateActiveInHierarchy();
    }

    /// <summary>The components as they are now, for walks that may add or remove some.</summary>
    internal Snapshot<Component> ComponentSnapshot() => new(_components);

    /// <summary>The children as they are now, for walks that may add or remove some.</summary>
    internal Snapshot<SceneObject> ChildSnapshot() => new(_children);

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void Resume(SceneObject? parent)
    {
        _suspended = false;
        if (parent != null) SetParent(parent);
        else
        {
            World.AddRoot(this);
            UpdateActiveInHierarchy();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a made component; its creation step runs at once when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        component.SceneObject = this;
        _components.Add(component);
        if (component.TakesPartInLayout) CountLayoutComponents(1);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without running any step (template instancing fills fields first).</summary>
    internal void AttachUninitialised(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        if (component.TakesPartInLayout) CountLayoutComponents(1);
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (_components.Remove(component) && component.TakesPartInLayout) CountLayoutComponents(-1);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>Destroys this object (with its children) at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys this object (with its children) now.</summary>
    public void DestroyImmediate() => World.DestroyImmediate(this);

    public override string ToString() => Name;
}
