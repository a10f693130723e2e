using System.Collections.Concurrent;
using System.Reflection;
using Zembo.Engine.Core;

namespace Zembo.Engine.Resources;

/// <summary>
/// Resolves the component type names that templates use (the short class name, or the full name
/// where two assemblies share a short name).
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> ByName = new();
    private static readonly List<Assembly> Assemblies = [typeof(Component).Assembly];
    private static readonly object Gate = new();

    /// <summary>Makes the component types of an assembly known to templates.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            ByName.Clear();
        }
    }

    public static Type? Find(string name) => ByName.GetOrAdd(name, Resolve);

    private static Type? Resolve(string name)
    {
        Assembly[] assemblies;
        lock (Gate) assemblies = [.. Assemblies];
        var matches = new List<Type>();
        foreach (var a in assemblies)
        {
            foreach (var t in SafeTypes(a))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) matches.Add(t);
            }
        }
        if (matches.Count > 1)
            throw new ResourceLoadException($"component type '{name}' is ambiguous: {string.Join(", ", matches.Select(m => m.FullName))}");
        return matches.Count == 1 ? matches[0] : null;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}

/// <summary>Marks a non-public field that templates may set and that clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute;
