using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Color = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Ui;

/// <summary>
/// Builds the desktop program's own screens in code, from engine UI objects: the ad and VPN
/// simulators' overlays and the render check. Objects are centred on their parent unless stretched;
/// positions and sizes are canvas units (1080 x 1920, y up).
/// </summary>
internal static class UiBuilder
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    /// <summary>A root object with a canvas of the reference size; with a sorting order it draws above canvases of lower order.</summary>
    public static Canvas Canvas(World world, string name, int? sortingOrder = null, bool overrideSorting = false)
    {
        var root = new SceneObject(world, name);
        root.Transform.SizeDelta = CanvasSize;
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = overrideSorting;
        if (sortingOrder is { } order) canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An empty object of <paramref name="size"/> at <paramref name="at"/> from its parent's centre.</summary>
    public static SceneObject Place(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Transform.AnchoredPosition = at;
        o.Transform.SizeDelta = size;
        return o;
    }

    /// <summary>An empty object covering its parent.</summary>
    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Transform.StretchToParent();
        return o;
    }

    /// <summary>A coloured rectangle; <paramref name="raycastTarget"/> false lets presses through to what lies below.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, float cornerRadius = 0, bool raycastTarget = true) =>
        Paint(Place(parent, name, at, size), color, cornerRadius, raycastTarget);

    /// <summary>A coloured rectangle covering its parent.</summary>
    public static Image Backdrop(SceneObject parent, string name, Color color, float cornerRadius = 0, bool raycastTarget = true) =>
        Paint(Stretched(parent, name), color, cornerRadius, raycastTarget);

    /// <summary>A text that never takes a press.</summary>
    public static Text Label(SceneObject parent, string name, Vector2 at, Vector2 size, string value, int fontSize, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false, Color outline = default) =>
        Write(Place(parent, name, at, size), value, fontSize, color, anchor, bold, outline);

    /// <summary>A text covering its parent (a caption of a box or button).</summary>
    public static Text Caption(SceneObject parent, string name, string value, int fontSize, Color color, bool bold = false) =>
        Write(Stretched(parent, name), value, fontSize, color, TextAnchor.MiddleCenter, bold, default);

    /// <summary>Makes <paramref name="o"/> a button; <paramref name="tinted"/> darkens while pressed.</summary>
    public static Button Button(SceneObject o, Graphic? tinted, Action? onClick)
    {
        var button = o.AddComponent<Button>();
        button.TargetGraphic = tinted;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    private static Image Paint(SceneObject o, Color color, float cornerRadius, bool raycastTarget)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    private static Text Write(SceneObject o, string value, int fontSize, Color color, TextAnchor anchor, bool bold, Color outline)
    {
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = anchor;
        text.Bold = bold;
        text.OutlineColor = outline;
        text.RaycastTarget = false;
        return text;
    }
}
