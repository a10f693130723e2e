/*
 * Looks up components and objects by walking the roots in list order on each call; nothing is
 * cached, so the cost grows with the scene. A miss gives null, or an empty list from
 * FindObjectsOfType.
 */
namespace Zembo.Engine.Core;

public sealed partial class World
{
    /// <summary>First live component of the type on an active object, searching roots in order, depth first.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            // A root merely queued for destruction is still searched, as only IsDestroyed excludes
            // it.
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
            if (!root.IsDestroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>A root object by name, or a descendant by "Root/Child/..." path.</summary>
    public SceneObject? Find(string path)
    {
        // For "UI/Panel/Title" the slash is at 2, so roots named "UI" are asked for "Panel/Title".
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            // Root names may repeat: if this one lacks the path, the next of the same name is
            // tried.
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        // Failing this test rules out only the object itself; its children are still visited.
        if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        foreach (var c in o.Children)
        {
            var found = FindWithTag(c, tag);
            if (found != null) return found;
        }
        return null;
    }
}
