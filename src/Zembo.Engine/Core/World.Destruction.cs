/*
 * Tears down objects and components in two phases. Destroy only marks and queues; FlushDestroyed,
 * run late in RunFrame and during a scene load, passes the queued items to DestroyImmediate. That
 * disables the whole tree, children first, before any OnDestroy runs, parents first, and only then
 * detaches it.
 */
namespace Zembo.Engine.Core;

public sealed partial class World
{
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];

    /// <summary>Marks the object and its children for destruction at the end of this frame. Idempotent.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroying || o.IsDestroyed) return;
        MarkDestroying(o);
        _destroyQueue.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroying) return;
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys the object and its children now: disable steps, then destroy steps, then detach.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        // Tests IsDestroyed rather than IsDestroying, because queued objects arrive here already
        // marked. One that went down with its parent earlier in the flush stops here.
        if (o.IsDestroyed) return;
        MarkDestroying(o);
        DisableTree(o);
        DestroyTree(o);
        if (o.Parent != null) o.Parent.DetachChildForDestroy(o);
        else RemoveRoot(o);
        o.ClearParentForDestroy();
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        c.DestroyQueued = true;
        c.StopAllRoutines();
        RefreshEnabledForDestroy(c);
        DestroyComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private static void MarkDestroying(SceneObject o)
    {
        o.IsDestroying = true;
        foreach (var child in o.Children) MarkDestroying(child);
    }

    private void DisableTree(SceneObject o)
    {
        // Iterates over copies, since OnDisable hooks may change the child and component lists.
        foreach (var child in o.Children.ToArray()) DisableTree(child);
        foreach (var c in o.Components.ToArray())
        {
            c.StopAllRoutines();
            RefreshEnabledForDestroy(c);
        }
    }

    /// <summary>
    /// RefreshEnabled would not do here: it goes by Enabled, ActiveInHierarchy, IsDestroyed and
    /// Awoken, and IsDestroyed is still false at this point. This forces the component off, calling
    /// OnDisable only if it was on.
    /// </summary>
    private void RefreshEnabledForDestroy(Component c)
    {
        if (!c.EnabledAndActive) { UnscheduleSteps(c); return; }
        c.EnabledAndActive = false;
        UnscheduleSteps(c);
        Guard(c, static c => c.CallOnDisable());
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) DestroyComponent(c);
        foreach (var child in o.Children.ToArray()) DestroyTree(child);
        o.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never woke up never ran, so it has nothing to clean up.
        if (c.Awoken) Guard(c, static c => c.CallOnDestroy());
        // Reached even when OnDestroy throws, because Guard logs the exception and swallows it.
        c.IsDestroyed = true;
    }

    private void FlushDestroyed()
    {
        // Destroy steps may queue more destruction; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                // Emptied before the loop, so whatever a hook queues meanwhile lands in the
                // cleared list and is handled later in this flush, not lost.
                _componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyImmediate(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyImmediate(o);
            }
        }
    }
}
