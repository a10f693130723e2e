namespace Zembo.Engine.Core;

/// <summary>
/// The immediate-mode GUI pass: calls made from <c>OnGUI</c> draw on top of everything for this frame only.
/// Coordinates are screen pixels with the origin at the top left.
/// </summary>
public interface IImmediateGui
{
    void Label(float x, float y, float width, float height, string text, int fontSize, Color color);
}

/// <summary>Records the GUI calls of a frame; the renderer draws them, tests read them.</summary>
public sealed class GuiCommandList : IImmediateGui
{
    public readonly record struct LabelCommand(float X, float Y, float Width, float Height, string Text, int FontSize, Color Color);

    private readonly List<LabelCommand> _labels = [];

    public IReadOnlyList<LabelCommand> Labels => _labels;

    public void Label(float x, float y, float width, float height, string text, int fontSize, Color color) =>
        _labels.Add(new LabelCommand(x, y, width, height, text, fontSize, color));

    public void Clear() => _labels.Clear();
}
