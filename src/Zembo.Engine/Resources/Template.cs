/*
 * Holds a parsed template and turns it into live objects. Instantiate makes a fresh
 * InstantiateContext per copy: Build creates the objects and components and records them by path,
 * FillFields then resolves and sets the declared fields, and World.Commit receives the finished
 * root. That order matters, since a field may refer to an object built after its own component.
 * The nodes and specs are only read, so one template can be instantiated many times.
 */
using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.Resources;

/// <summary>
/// A hierarchy of scene objects as data, loaded from a template file. <see cref="Instantiate"/>
/// makes a live copy under a parent, keeping the template's local placement and active state; field
/// references inside the template point at the copy's own objects.
/// </summary>
public sealed class Template
{
    internal Template(string name, TemplateNode root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    internal TemplateNode Root { get; }

    /// <summary>Makes a copy as the last child of <paramref name="parent"/> (or as a scene root). The copy's creation steps run during this call.</summary>
    public SceneObject Instantiate(SceneObject? parent = null, World? world = null)
    {
        // An explicit world wins, then the parent's, then the current one.
        world ??= parent?.World ?? World.Current;
        var context = new InstantiateContext(world, Name);
        // Built without the parent, which is handed over only in Commit, after the fields are set.
        var root = context.Build(Root, null, "");
        context.FillFields();
        world.Commit(root, parent);
        return root;
    }
}

/// <summary>
/// One object as the file describes it, filled by TemplateParser; the initial values stand for keys
/// the file leaves out.
/// </summary>
internal sealed class TemplateNode
{
    public required string Name;
    public string Tag = "Untagged";
    public bool Active = true;
    /// <summary>
    /// Null means the file gave no value, and Build then leaves the new transform's own value in
    /// place.
    /// </summary>
    public Vector2? AnchorMin, AnchorMax, Pivot, Position, Size;
    public Vector3? Scale, Rotation;
    public List<ComponentSpec> Components = [];
    public List<TemplateNode> Children = [];
}

/// <summary>
/// A component to create, with its members already looked up and their values parsed but not yet
/// resolved.
/// </summary>
internal sealed class ComponentSpec
{
    public required Type Type;
    public bool Enabled = true;
    public List<(System.Reflection.MemberInfo Member, ValueSpec Value)> Fields = [];
}

/// <summary>
/// The state of a single instantiation. It must not be reused for a second copy, as the paths and
/// pending components of the first would still be in it.
/// </summary>
internal sealed class InstantiateContext(World world, string templateName)
{
    private readonly Dictionary<string, SceneObject> _byPath = [];
    /// <summary>
    /// In build order, parents before children, which is also the order in which fields are filled.
    /// </summary>
    private readonly List<(Component Component, ComponentSpec Declared, string Path)> _pending = [];

    public World World { get; } = world;
    public string TemplateName { get; } = templateName;

    public SceneObject Build(TemplateNode node, SceneObject? parent, string path)
    {
        var o = parent == null ? World.CreateSuspended(node.Name) : new SceneObject(World, node.Name, parent);
        o.Tag = node.Tag;
        if (!node.Active) o.SetActiveSilently(false);
        var t = o.Transform;
        if (node.AnchorMin is { } amin) t.AnchorMin = amin;
        if (node.AnchorMax is { } amax) t.AnchorMax = amax;
        if (node.Pivot is { } pv) t.Pivot = pv;
        if (node.Position is { } pos) t.AnchoredPosition = pos;
        if (node.Size is { } size) t.SizeDelta = size;
        if (node.Scale is { } sc) t.LocalScale = sc;
        if (node.Rotation is { } rot) t.LocalEulerAngles = rot;
        // The first object at a path keeps it: with two children named "Row", the path "Row" means
        // the earlier one.
        _byPath.TryAdd(path, o);
        foreach (var declared in node.Components)
        {
            var c = (Component)Activator.CreateInstance(declared.Type)!;
            c.SetEnabledSilently(declared.Enabled);
            o.AttachUninitialised(c);
            _pending.Add((c, declared, path));
        }
        // The root's name is not part of a path, so a title inside a panel is "Panel/Title"
        // whatever the root is called.
        foreach (var child in node.Children)
            Build(child, o, path.Length == 0 ? child.Name : $"{path}/{child.Name}");
        return o;
    }

    /// <summary>
    /// Call once, after Build has returned for the root, so that each path in the template can be
    /// found.
    /// </summary>
    public void FillFields()
    {
        foreach (var (component, declared, path) in _pending)
        {
            foreach (var (member, value) in declared.Fields)
            {
                try
                {
                    MemberAccess.Set(component, member, value.Resolve(this));
                }
                catch (ResourceLoadException) { throw; }
                catch (Exception e)
                {
                    // Adds the template, object and member to the message; a ResourceLoadException
                    // passes unchanged because it already describes its problem.
                    throw new ResourceLoadException($"template '{TemplateName}', object '{(path.Length == 0 ? "<root>" : path)}', {declared.Type.Name}.{member.Name}: {e.Message}", e);
                }
            }
        }
    }

    public SceneObject ResolveObject(string path)
    {
        // ".", "/" and an empty path mean the root, and outer slashes are dropped: "/Panel/Title/"
        // looks up "Panel/Title".
        var key = path is "." or "/" ? "" : path.Trim('/');
        if (_byPath.TryGetValue(key, out var o)) return o;
        throw new ResourceLoadException($"template '{TemplateName}': no object at path '{path}'");
    }
}
