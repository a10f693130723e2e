using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>A viewport whose <see cref="Content"/> moves vertically (or horizontally) by wheel or drag.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content;
    public bool Vertical = true;
    public bool Horizontal;

    /// <summary>UI units moved per wheel notch.</summary>
    public float ScrollSensitivity = 120;
}
