/*
 * Lists by reflection the members of a type that data may fill, and reads and writes them through
 * their MemberInfo. TemplateParser finds a member by name and parses its value for the type TypeOf
 * gives, InstantiateContext stores it with Set, and ObjectCloner walks Of with Get and Set. They
 * share the one list that Collect makes per type, so what a template can set and what a clone
 * copies stay the same.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Zembo.Engine.Core;

namespace Zembo.Engine.Resources;

/// <summary>
/// The members of a component or record that templates set and clones copy: public instance fields,
/// public read-write properties declared below <see cref="Component"/>, and fields marked <see cref="TemplateFieldAttribute"/>.
/// </summary>
internal static class MemberAccess
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Cache = new();

    /// <summary>
    /// Callers get the cached array itself, so they must not change it.
    /// </summary>
    public static MemberInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>
    /// The match is case-sensitive; null lets the parser report an unknown field.
    /// </summary>
    public static MemberInfo? Find(Type type, string name)
    {
        foreach (var m in Of(type))
            if (m.Name == name) return m;
        return null;
    }

    public static Type TypeOf(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException(m.Name),
    };

    public static void Set(object target, MemberInfo m, object? value)
    {
        switch (m)
        {
            case FieldInfo f: f.SetValue(target, value); break;
            case PropertyInfo p: p.SetValue(target, value); break;
        }
    }

    public static object? Get(object target, MemberInfo m) => m switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null,
    };

    private static MemberInfo[] Collect(Type type)
    {
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>();
        // Walks from the most derived type upwards and stops below Component, whose own state is
        // therefore left out. A record type is walked up to object.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // Readonly and const fields cannot be filled. A '<' in the name marks fields such
                // as an auto-property's backing field; a public property is listed below instead.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (!f.IsPublic && f.GetCustomAttribute<TemplateFieldAttribute>() == null) continue;
                // Derived types come first, so an overriding or hiding member wins over the base
                // member of the same name.
                if (seen.Add(f.Name)) list.Add(f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                // Both accessors must be public: a property with a private setter is left out.
                if (p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (seen.Add(p.Name)) list.Add(p);
            }
        }
        return [.. list];
    }
}
