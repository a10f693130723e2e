using Zembo.Engine.Core;

namespace Zembo.Game.Casual;

/// <summary>Hands the colours of the game's background to the window, for the bars beside the canvas.</summary>
public sealed class LetterboxColors : Component
{
    public Color Top = Color.Black;
    public Color Bottom = Color.Black;

    protected override void OnEnable() => World.Letterbox = (Top, Bottom);
}
