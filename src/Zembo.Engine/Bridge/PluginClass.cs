using System.Reflection;

namespace Zembo.Engine.Bridge;

/// <summary>
/// A plug-in class: static fields and methods reached by name. Subclasses expose public static-like
/// members as ordinary public instance members; the bridge finds them by name and argument count.
/// </summary>
public abstract class PluginClass
{
    /// <summary>Reads a static field or property by name (for example the plug-in's single "instance").</summary>
    public T? GetStatic<T>(string name)
    {
        var member = (MemberInfo?)GetType().GetProperty(name) ?? GetType().GetField(name);
        var value = member switch
        {
            PropertyInfo p => p.GetValue(this),
            FieldInfo f => f.GetValue(this),
            _ => throw new PluginException($"plug-in class {GetType().Name} has no static field '{name}'"),
        };
        return value is null ? default : (T)value;
    }

    public void CallStatic(string method, params object?[] args) => PluginCall.Invoke(this, method, args);

    public T? CallStatic<T>(string method, params object?[] args) => (T?)PluginCall.Invoke(this, method, args);
}

/// <summary>An object living on the plug-in side; its methods are called by name.</summary>
public abstract class PluginObject
{
    public void Call(string method, params object?[] args) => PluginCall.Invoke(this, method, args);

    public T? Call<T>(string method, params object?[] args) => (T?)PluginCall.Invoke(this, method, args);
}

/// <summary>
/// A game-side object that a plug-in sees as an implementation of one of its listener interfaces:
/// the plug-in calls <see cref="Invoke"/> with the method name, and the call lands on the public
/// method of that name. Methods the game does not implement are ignored, as a listener with empty
/// defaults would.
/// </summary>
public abstract class PluginProxy(string interfaceName)
{
    public string InterfaceName { get; } = interfaceName;

    public object? Invoke(string method, params object?[] args)
    {
        var m = PluginCall.FindMethod(GetType(), method, args.Length);
        return m?.Invoke(this, args);
    }
}

internal static class PluginCall
{
    public static object? Invoke(object target, string method, object?[] args)
    {
        var m = FindMethod(target.GetType(), method, args.Length)
            ?? throw new PluginException($"{target.GetType().Name} has no method '{method}' taking {args.Length} argument(s)");
        try
        {
            return m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new PluginException($"{target.GetType().Name}.{method} failed: {e.InnerException.Message}", e.InnerException);
        }
        catch (ArgumentException e)
        {
            throw new PluginException($"{target.GetType().Name}.{method}: wrong arguments ({e.Message})", e);
        }
    }

    public static MethodInfo? FindMethod(Type type, string name, int argCount)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.GetParameters().Length == argCount) return m;
        return null;
    }
}
