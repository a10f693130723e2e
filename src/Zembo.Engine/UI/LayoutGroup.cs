using System.Numerics;

namespace Zembo.Engine.UI;

/// <summary>Places the active children of its object one after another (lists) or in a grid.</summary>
public abstract class LayoutGroup : Zembo.Engine.Core.Component
{
    public float Spacing;
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;

    /// <summary>Grows the object's own height (vertical) or width (horizontal) to fit the children, as scroll contents need.</summary>
    public bool FitContent;
}

public sealed class VerticalLayoutGroup : LayoutGroup;

public sealed class HorizontalLayoutGroup : LayoutGroup;

public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(200, 200);
    public Vector2 CellSpacing;

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int Columns;
}
