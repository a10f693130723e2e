using Raylib_cs;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Input;

/// <summary>Reads the mouse and keyboard from raylib once per frame.</summary>
internal sealed class RaylibInputSource
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyTable =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F12, Key.F12),
    ];

    public RawInputFrame Frame { get; } = new();

    public RawInputFrame Sample()
    {
        var f = Frame;
        f.Clear();
        f.Mouse = Raylib.GetMousePosition();
        f.LeftButtonHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.Wheel = Raylib.GetMouseWheelMove();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) f.Typed.Add(c);
        foreach (var (raylibKey, key) in KeyTable)
        {
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey)) f.Keys.Add(key);
        }
        f.ControlHeld = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        f.VPressed = Raylib.IsKeyPressed(KeyboardKey.V);
        return f;
    }
}
