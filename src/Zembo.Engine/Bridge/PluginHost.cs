using System.Collections.Concurrent;

namespace Zembo.Engine.Bridge;

/// <summary>
/// Stands in for the phone's bridge to native plug-in classes. Game code asks for a plug-in class by
/// its simple name and calls its static members and its objects' methods by name, exactly as it
/// would across a language bridge; each platform registers its own implementations. An unregistered
/// class is not an error for the caller to handle later: <see cref="FindClass"/> throws, as a missing
/// class does on the phone.
/// </summary>
public static class PluginHost
{
    private static readonly ConcurrentDictionary<string, PluginClass> Classes = new();

    /// <summary>Registers (or replaces) the plug-in class known by <paramref name="simpleName"/>.</summary>
    public static void Register(string simpleName, PluginClass pluginClass) => Classes[simpleName] = pluginClass;

    public static void Unregister(string simpleName) => Classes.TryRemove(simpleName, out _);

    public static bool IsRegistered(string simpleName) => Classes.ContainsKey(simpleName);

    public static PluginClass FindClass(string simpleName) =>
        Classes.TryGetValue(simpleName, out var c) ? c : throw new PluginException($"plug-in class '{simpleName}' is not part of this build");

    public static PluginClass? TryFindClass(string simpleName) => Classes.GetValueOrDefault(simpleName);
}

/// <summary>A failure raised by a plug-in or by the bridge itself.</summary>
public sealed class PluginException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Names the plug-in class a type stands for; <see cref="PluginRegistry.RegisterFrom"/> finds it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PluginClassAttribute(string simpleName) : Attribute
{
    public string SimpleName { get; } = simpleName;
}

public static class PluginRegistry
{
    /// <summary>Registers every <see cref="PluginClass"/> of the assembly that carries a <see cref="PluginClassAttribute"/>.</summary>
    public static int RegisterFrom(System.Reflection.Assembly assembly)
    {
        var n = 0;
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(PluginClass).IsAssignableFrom(t)) continue;
            if (t.GetCustomAttributes(typeof(PluginClassAttribute), false).FirstOrDefault() is not PluginClassAttribute a) continue;
            PluginHost.Register(a.SimpleName, (PluginClass)Activator.CreateInstance(t)!);
            n++;
        }
        return n;
    }
}
