using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Rendering;

/// <summary>One graphic to draw: its local rectangle, the matrix to canvas space, the colour after group alpha, and the clip it sits in.</summary>
internal readonly record struct DrawItem(Graphic Graphic, Matrix3x2 World, RectF LocalRect, Color Color, RectF? Clip, Vector2 ReferenceResolution);

/// <summary>A drop-down whose option list is open; the list is drawn over everything else.</summary>
internal readonly record struct OpenDropdown(Dropdown Dropdown, Matrix3x2 World, RectF LocalRect, float Alpha, Vector2 ReferenceResolution);

/// <summary>
/// The visible UI in drawing order: canvases by sorting order (nested ones that override sorting as
/// layers of their own), child order inside a canvas, group alpha multiplied down, masks as clip
/// rectangles in canvas units. Root canvases are sized to their reference resolution.
/// </summary>
internal sealed class UiTreeWalk
{
    private readonly List<(Canvas Canvas, int Order, int Sequence)> _layers = [];

    public List<DrawItem> Items { get; } = [];

    public List<InputField> Inputs { get; } = [];

    public List<OpenDropdown> Dropdowns { get; } = [];

    public void Build(World world)
    {
        Items.Clear();
        Inputs.Clear();
        Dropdowns.Clear();
        _layers.Clear();
        foreach (var root in world.Roots)
        {
            if (!root.ActiveInHierarchy || root.IsDestroying) continue;
            if (root.GetComponent<Canvas>() is { } canvas)
            {
                root.Transform.SizeDelta = canvas.ReferenceResolution;
            }
            CollectLayers(root, isRoot: true);
        }
        _layers.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        foreach (var (canvas, _, _) in _layers)
        {
            var o = canvas.SceneObject;
            var reference = (Canvas.RootOf(o) ?? canvas).ReferenceResolution;
            var (alpha, clip, visible) = Inherited(o);
            if (visible) Walk(o, alpha, clip, reference, isLayerRoot: true);
        }
    }

    private void CollectLayers(SceneObject o, bool isRoot)
    {
        if (o.GetComponent<Canvas>() is { Enabled: true } canvas && (isRoot || canvas.OverrideSorting))
            _layers.Add((canvas, canvas.SortingOrder, _layers.Count));
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy) CollectLayers(child, isRoot: false);
    }

    // Alpha and clip a nested layer takes over from the objects above it.
    private static (float Alpha, RectF? Clip, bool Visible) Inherited(SceneObject o)
    {
        var alpha = 1f;
        RectF? clip = null;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
            if (p.GetComponent<RectMask>() is { Enabled: true }) clip = Intersect(clip, Bounds(p.Transform));
        }
        return (alpha, clip, alpha > 0);
    }

    private void Walk(SceneObject o, float alpha, RectF? clip, Vector2 reference, bool isLayerRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying) return;
        if (!isLayerRoot && o.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { Enabled: true } g) alpha *= g.Alpha;
        if (alpha <= 0) return;

        var t = o.Transform;
        Matrix3x2? world = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { Enabled: true } graphic:
                    world ??= t.WorldMatrix;
                    var color = graphic.Color;
                    Items.Add(new DrawItem(graphic, world.Value, t.Rect, color with { A = color.A * alpha }, clip, reference));
                    break;
                case InputField { Enabled: true } input:
                    Inputs.Add(input);
                    break;
                case Dropdown { Enabled: true, IsExpanded: true } dropdown:
                    world ??= t.WorldMatrix;
                    Dropdowns.Add(new OpenDropdown(dropdown, world.Value, t.Rect, alpha, reference));
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectMask { Enabled: true }) clip = Intersect(clip, Bounds(t));

        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, clip, reference, isLayerRoot: false);
    }

    /// <summary>Axis-aligned bounds of a transform's rectangle in canvas units.</summary>
    public static RectF Bounds(RectTransform t)
    {
        var r = t.Rect;
        var m = t.WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static RectF Intersect(RectF? a, RectF b)
    {
        if (a is not { } r) return b;
        var x = MathF.Max(r.X, b.X);
        var y = MathF.Max(r.Y, b.Y);
        var xMax = MathF.Min(r.XMax, b.XMax);
        var yMax = MathF.Min(r.YMax, b.YMax);
        return new RectF(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
