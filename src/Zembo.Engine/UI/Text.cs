namespace Zembo.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text drawn in the object's rectangle with the game font.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int FontSize = 36;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool Bold;

    /// <summary>Shrinks the font until the text fits the rectangle, down to <see cref="MinFontSize"/>.</summary>
    public bool BestFit;
    public int MinFontSize = 12;

    /// <summary>Outline colour drawn behind the glyphs; alpha 0 for none.</summary>
    public Zembo.Engine.Core.Color OutlineColor = Zembo.Engine.Core.Color.Clear;

    public override string ToString() => _text;
}
