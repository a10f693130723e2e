using System.Numerics;
using System.Reflection;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Startup;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.Assets;

/// <summary>
/// Every panel template wires its panel: the template a panel class names by its <c>Path</c> holds
/// that panel, and every object, component and array field of every panel in a UI template (the
/// game's components on the template's root, and every <see cref="UIInterface"/> inside it) is set
/// from the template (arrays with at least one element, none of them missing), with nothing logged
/// as an error on the way.
/// </summary>
public sealed class PanelTemplateTests : GameTest
{
    private static readonly string[] UiFolders = ["UI", "UtilityUI"];

    public static TheoryData<string> UiTemplates
    {
        get
        {
            var data = new TheoryData<string>();
            var root = GameAssets.ResourcesFolder;
            foreach (var folder in UiFolders)
                foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json").Order(StringComparer.Ordinal))
                    data.Add(folder + "/" + Path.GetFileNameWithoutExtension(file));
            return data;
        }
    }

    /// <summary>Every component type of the game that names its template in a constant <c>Path</c>.</summary>
    public static TheoryData<Type> PanelsWithAPath
    {
        get
        {
            var data = new TheoryData<Type>();
            foreach (var t in typeof(GameAssets).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && PathOf(t) != null).OrderBy(t => t.FullName, StringComparer.Ordinal))
                data.Add(t);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(PanelsWithAPath))]
    public void A_panels_Path_names_a_template_that_holds_the_panel_on_its_root(Type panel)
    {
        var template = Host.World.Resources.Load<Template>(PathOf(panel)!);
        Assert.NotNull(template);
        Assert.NotNull(template.Instantiate(MakeRoot().SceneObject).GetComponent(panel));
    }

    [Theory]
    [MemberData(nameof(UiTemplates))]
    public void Every_panel_of_a_UI_template_has_each_reference_field_set(string path)
    {
        using var log = new LogCapture();
        var template = Host.World.Resources.Load<Template>(path);
        Assert.NotNull(template);
        var o = template.Instantiate(MakeRoot().SceneObject);

        var unset = new List<string>();
        foreach (var (holder, component) in Panels(o, o.Name, isRoot: true))
            foreach (var f in ReferenceFields(component.GetType()))
                if (!IsSet(f.GetValue(component))) unset.Add($"{holder}: {component.GetType().Name}.{f.Name}");
        Assert.Empty(unset);
        Assert.Empty(log.Errors);
    }

    private static UIRoot MakeRoot()
    {
        var root = UIRoot.Instance;
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        if (root.GetComponent<Canvas>() == null) root.AddComponent<Canvas>();
        return root;
    }

    private static string? PathOf(Type t) =>
        t.GetField("Path", BindingFlags.Public | BindingFlags.Static) is { IsLiteral: true } f && f.FieldType == typeof(string) ? (string?)f.GetValue(null) : null;

    /// <summary>The panels on <paramref name="o"/> and below, each with the path of its object.</summary>
    private static IEnumerable<(string Path, Component Component)> Panels(SceneObject o, string path, bool isRoot)
    {
        foreach (var c in o.Components.Where(c => c is UIInterface || (isRoot && c.GetType().Assembly == typeof(GameAssets).Assembly)))
            yield return (path, c);
        foreach (var child in o.Children)
            foreach (var found in Panels(child, path + "/" + child.Name, isRoot: false))
                yield return found;
    }

    /// <summary>Fields a template sets by reference (public ones and those marked as template fields): objects, transforms, components and arrays.</summary>
    private static IEnumerable<FieldInfo> ReferenceFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Concat(TemplateFields(type))
            .Where(f => typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(SceneObject) || f.FieldType == typeof(RectTransform) || f.FieldType.IsArray);

    private static IEnumerable<FieldInfo> TemplateFields(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<TemplateFieldAttribute>() != null) yield return f;
    }

    private static bool IsSet(object? value) =>
        value is not null && (value is not Array a || (a.Length > 0 && a.Cast<object?>().All(e => e != null)));
}
