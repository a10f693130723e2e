using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Input;

/// <summary>Turns a window's raw input into the game's: the mouse becomes the finger in canvas units, Ctrl+V becomes paste.</summary>
public static class InputMapper
{
    public static void Apply(RawInputFrame raw, CanvasMapping mapping, InputState input)
    {
        input.SetPointer(raw.LeftButtonHeld, mapping.ScreenToCanvas(raw.Mouse));
        if (raw.Wheel != 0) input.AddScroll(raw.Wheel);
        foreach (var codePoint in raw.Typed)
        {
            // Editing keys arrive as keys; a control character typed as text would end up inside a field.
            if (codePoint < 0x20 || codePoint == 0x7F || !System.Text.Rune.IsValid(codePoint)) continue;
            input.AddText(char.ConvertFromUtf32(codePoint));
        }
        foreach (var key in raw.Keys) input.AddKey(key);
        if (raw.ControlHeld && raw.VPressed) input.AddKey(Key.Paste);
    }
}
