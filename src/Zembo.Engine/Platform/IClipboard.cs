namespace Zembo.Engine.Platform;

/// <summary>The system clipboard, text only. The desktop implements it over the window's clipboard.</summary>
public interface IClipboard
{
    /// <summary>The clipboard text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
