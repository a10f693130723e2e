/*
 * Builds canvases, boxes, labels and buttons straight from engine scene objects. Canvas makes a
 * root for the others to be parented to, and Button combines a Box, which takes the clicks, with a
 * Label stretched over it.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>Builds the plug-in's on-screen pieces from engine UI objects on canvases above the game's own.</summary>
internal static class VpnOverlay
{
    public const int DialogSortingOrder = 31000;
    /// <summary>
    /// Higher than the dialog's order, so a toast shown while the dialog is open stays readable on
    /// top.
    /// </summary>
    public const int ToastSortingOrder = 32000;

    public static SceneObject Canvas(World world, string name, int sortingOrder)
    {
        var root = new SceneObject(world, name) { KeepAcrossScenes = true };
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        return root;
    }

    public static Image Box(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius, bool blocksInput = false)
    {
        var o = new SceneObject(parent.World, name, parent);
        // Both anchors sit at the parent's middle, so position is an offset from there and size
        // does not depend on the parent's size.
        o.Transform.AnchorMin = o.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        // Off unless asked for, so a decorative box does not catch input meant for what lies
        // beneath it.
        image.RaycastTarget = blocksInput;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, int fontSize, Color color)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Transform.StretchToParent();
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        // The label covers its whole parent, so as a raycast target it would take clicks before
        // the button's image.
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 position, Color color, Action onClick)
    {
        var image = Box(parent, name, position, new Vector2(340, 120), color, 30, blocksInput: true);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label(image.SceneObject, "Text", label, 44, Color.White);
        return button;
    }
}
