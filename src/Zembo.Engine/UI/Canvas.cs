using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out at <see cref="ReferenceResolution"/> UI units and scaled to the
/// window. A nested canvas with <see cref="OverrideSorting"/> is drawn by <see cref="SortingOrder"/>
/// rather than by its place among its siblings.
/// </summary>
public sealed class Canvas : Component
{
    internal override bool TakesPartInLayout => true;

    public Vector2 ReferenceResolution = new(1080, 1920);
    public bool OverrideSorting;
    public int SortingOrder;

    /// <summary>No canvas above this one: it covers the window and takes its own placement from <see cref="ReferenceResolution"/>.</summary>
    public bool IsRootCanvas => SceneObject.Parent == null || Of(SceneObject.Parent) == null;

    protected override void Awake()
    {
        if (IsRootCanvas) FitRootRect();
    }

    /// <summary>Places a root canvas over the reference area, centred on the canvas origin, whatever its template says.</summary>
    internal void FitRootRect()
    {
        var t = Transform;
        var centre = new Vector2(0.5f, 0.5f);
        if (t.AnchorMin != centre) t.AnchorMin = centre;
        if (t.AnchorMax != centre) t.AnchorMax = centre;
        if (t.Pivot != centre) t.Pivot = centre;
        if (t.SizeDelta != ReferenceResolution) t.SizeDelta = ReferenceResolution;
        if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
        if (t.LocalEulerAngles != Vector3.Zero) t.LocalEulerAngles = Vector3.Zero;
        if (SceneObject.Parent == null) t.AnchoredPosition = Vector2.Zero;
        else if (t.WorldPosition != Vector3.Zero) t.WorldPosition = Vector3.Zero;
    }

    /// <summary>The canvas of the object itself or its nearest ancestor.</summary>
    public static Canvas? Of(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The root canvas over this object (the top-most one).</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}

/// <summary>Alpha and input for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Clips the drawing of its children to its own rectangle (scroll views).</summary>
public sealed class RectMask : Component;
