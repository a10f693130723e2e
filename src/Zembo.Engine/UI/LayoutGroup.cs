using System.Numerics;

namespace Zembo.Engine.UI;

/// <summary>
/// Places the active children of its object one after another (lists) or in a grid, once per frame
/// before drawing. Children keep their own sizes (grid cells excepted); <see cref="ChildAlignment"/>
/// says where the row or column sits inside the padding.
/// </summary>
public abstract class LayoutGroup : Zembo.Engine.Core.Component
{
    internal override bool TakesPartInLayout => true;

    public float Spacing;
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;

    /// <summary>Grows the object's own height (vertical) or width (horizontal) to fit the children, as scroll contents need.</summary>
    public bool FitContent;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Sets each child's width (vertical list) or height (horizontal list) to the space inside the padding.</summary>
    public bool StretchChildren;

    /// <summary>Where the children sit inside the padding: 0 left or bottom, 0.5 centre, 1 right or top.</summary>
    internal Vector2 AlignmentFactors => ChildAlignment switch
    {
        TextAnchor.UpperLeft => new(0, 1),
        TextAnchor.UpperCenter => new(0.5f, 1),
        TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0),
        TextAnchor.LowerCenter => new(0.5f, 0),
        _ => new(1, 0),
    };
}

public sealed class VerticalLayoutGroup : LayoutGroup;

public sealed class HorizontalLayoutGroup : LayoutGroup;

/// <summary>Cells of <see cref="CellSize"/> filled row by row from the top left; each child is sized to its cell.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(200, 200);
    public Vector2 CellSpacing;

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int Columns;
}
