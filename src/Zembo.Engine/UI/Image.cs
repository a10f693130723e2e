using Zembo.Engine.Core;
using Zembo.Engine.Resources;

namespace Zembo.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour when there is none) drawn in the object's rectangle. Filled images
/// show only <see cref="FillAmount"/> of themselves: from the left or bottom (origin 0) or the other side
/// (origin 1), or as a pie from the top going clockwise.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;

    private float _fillAmount = 1;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rounded-corner radius in UI units for sprite-less panels (0: square corners).</summary>
    public float CornerRadius;
}
