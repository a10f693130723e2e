/*
 * Clones in two passes. CopyTree first makes the whole tree of objects and empty components,
 * noting each old and new pair in a map; then the members are copied, because a field may point at
 * an object that comes later in the tree. World.Commit runs last and receives a root whose fields
 * are already filled.
 */
using System.Collections;
using Zembo.Engine.Core;

namespace Zembo.Engine.Resources;

/// <summary>
/// Copies a live object and its children, as list screens copy an item row. Components are made anew
/// (so their own initialisers run) and get the source's template-settable members; references to
/// objects, transforms and components inside the copied tree are pointed at the copy.
/// </summary>
public static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source, SceneObject? parent)
    {
        var world = source.World;
        // Keys are compared by reference, so a component type that overrides Equals cannot make
        // two instances share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = world.CreateSuspended(source.Name);
        CopyTree(source, root, map, pairs);
        foreach (var (from, to) in pairs)
            foreach (var m in MemberAccess.Of(from.GetType()))
                MemberAccess.Set(to, m, Remap(MemberAccess.Get(from, m), map));
        world.Commit(root, parent);
        return root;
    }

    private static void CopyTree(SceneObject from, SceneObject to, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Tag = from.Tag;
        to.Transform.CopyFrom(from.Transform);
        if (!from.ActiveSelf) to.SetActiveSilently(false);
        foreach (var c in from.Components)
        {
            // Without a map entry, a reference to a skipped component keeps pointing at the
            // source's one.
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.SetEnabledSilently(c.Enabled);
            to.AttachUninitialised(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in from.Children)
        {
            if (child.IsDestroying) continue;
            var childCopy = new SceneObject(to.World, child.Name, to);
            CopyTree(child, childCopy, map, pairs);
        }
    }

    /// <summary>
    /// Gives the value the copy should hold: the mapped twin of a scene reference, a new array or
    /// list, or the value itself.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or RectTransform or Component:
                // A reference out of the tree has no entry and is kept: a row's link to its own
                // label moves to the copy, its link to the screen above does not.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // Elements may be references into the tree, so each goes through Remap.
            case Array array when array.GetType().GetElementType() is { } et && !et.IsPrimitive:
            {
                var copy = Array.CreateInstance(et, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case Array array:
                // Primitive elements hold no references, so a plain clone gives the copy its own
                // array.
                return array.Clone();
            // The copy gets its own list, so adding to it leaves the source's alone. A subclass of
            // List<T> does not match and falls to the default.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                // Other class instances, such as sprites, are shared by the source and the copy.
                return value;
        }
    }
}
