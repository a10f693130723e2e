using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>Something drawn in the object's rectangle, tinted by <see cref="Color"/>; a raycast target takes pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;
}
