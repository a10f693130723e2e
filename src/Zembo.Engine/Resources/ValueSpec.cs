/*
 * Turns the field values of a template into live values, with one subclass for each kind of value.
 * Resolve takes the context of the copy being built: the simple kinds return a constant, load an
 * asset or look up an object by path, while arrays and records resolve their children through the
 * same call and so can nest. A spec keeps only its constructor arguments, so one tree of specs can
 * be resolved again for the next copy.
 */
using System.Collections;
using Zembo.Engine.Core;

namespace Zembo.Engine.Resources;

/// <summary>A field value of a template, resolved for each copy (references point into that copy).</summary>
internal abstract class ValueSpec
{
    public abstract object? Resolve(InstantiateContext context);
}

internal sealed class ConstantValue(object? value) : ValueSpec
{
    /// <summary>
    /// Hands out the same reference on each call, so a mutable constant is shared by the copies.
    /// </summary>
    public override object? Resolve(InstantiateContext context) => value;
}

/// <summary>An asset by path, loaded on first use (so templates may name each other without loops).</summary>
internal sealed class ResourceValue(string path, Type type) : ValueSpec
{
    public override object? Resolve(InstantiateContext context)
    {
        var asset = context.World.Resources.Load(path, type);
        // A missing asset only warns and leaves the field null, unlike a missing component, which
        // throws.
        if (asset == null) Zembo.Engine.Platform.Log.Warning($"template '{context.TemplateName}': {type.Name} '{path}' not found");
        return asset;
    }
}

internal sealed class ObjectRefValue(string path) : ValueSpec
{
    public override object? Resolve(InstantiateContext context) => context.ResolveObject(path);
}

internal sealed class TransformRefValue(string path) : ValueSpec
{
    public override object? Resolve(InstantiateContext context) => context.ResolveObject(path).Transform;
}

internal sealed class ComponentRefValue(string path, Type type) : ValueSpec
{
    public override object? Resolve(InstantiateContext context)
    {
        var o = context.ResolveObject(path);
        // The first match in component order wins, and a subclass of the type matches too.
        foreach (var c in o.Components)
            if (type.IsInstanceOfType(c)) return c;
        throw new ResourceLoadException($"template '{context.TemplateName}': object '{path}' has no {type.Name}");
    }
}

internal sealed class ArrayValue(Type elementType, bool isList, ValueSpec[] items) : ValueSpec
{
    public override object? Resolve(InstantiateContext context)
    {
        if (isList)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            foreach (var item in items) list.Add(item.Resolve(context));
            return list;
        }
        // SetValue turns a null item into the default of a value type, whereas the list's Add
        // above throws for it.
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Resolve(context), i);
        return array;
    }
}

internal sealed class RecordValue(Type type, (System.Reflection.MemberInfo Member, ValueSpec Value)[] fields) : ValueSpec
{
    public override object? Resolve(InstantiateContext context)
    {
        // Held as object, a struct stays in one box, so the successive sets reach the same
        // instance.
        var record = Activator.CreateInstance(type)!;
        foreach (var (member, value) in fields) MemberAccess.Set(record, member, value.Resolve(context));
        return record;
    }
}
