namespace Zembo.Engine.Platform;

/// <summary>A clipboard private to the process: the headless default and the test fake.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
