namespace Zembo.Engine.Core;

public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The children without an interface call per read, for walks that change none of them (drawing).</summary>
    internal ReadOnlySpan<SceneObject> ChildSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : World.RootIndex(this);

    /// <summary>
    /// Moves this object under a new parent (null: the scene root), as its last child. The local
    /// placement is kept, as when a template is instantiated under a parent.
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == this) throw new InvalidOperationException($"'{Name}' cannot be its own parent");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot move under its own descendant '{parent!.Name}'");
        if (Parent == parent && parent != null) { SetAsLastSibling(); return; }

        var layout = LayoutComponentsBelow;
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.CountLayoutComponents(-layout);
        }
        else World.RemoveRoot(this);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.CountLayoutComponents(layout);
        }
        else World.AddRoot(this);
        UpdateActiveInHierarchy();
    }

    public void SetAsLastSibling()
    {
        var list = Parent?._children;
        if (list == null) { World.MoveRootToEnd(this); return; }
        list.Remove(this);
        list.Add(this);
    }

    public void SetAsFirstSibling()
    {
        var list = Parent?._children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>A direct child by name, or none.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names, such as "Top/Text_Stage".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Path of names from the scene root, for messages.</summary>
    public string Path => Parent == null ? Name : $"{Parent.Path}/{Name}";

    internal void DetachChildForDestroy(SceneObject child)
    {
        if (_children.Remove(child)) CountLayoutComponents(-child.LayoutComponentsBelow);
    }

    /// <summary>
    /// Canvases, layout groups and scroll views on this object and on every object below it, whether
    /// active or not: the layout pass skips a branch that holds none (most of a scene, and every
    /// floating number, picture and text), since it has nothing to place there.
    /// </summary>
    internal int LayoutComponentsBelow { get; private set; }

    private void CountLayoutComponents(int change)
    {
        if (change == 0) return;
        for (var o = this; o != null; o = o.Parent) o.LayoutComponentsBelow += change;
    }

    internal void ClearParentForDestroy() => Parent = null;
}

public sealed partial class SceneObject
{
    /// <summary>Makes a copy of this object and its children as the last child of <paramref name="parent"/>.</summary>
    public SceneObject Clone(SceneObject? parent) => Resources.ObjectCloner.Clone(this, parent);
}
