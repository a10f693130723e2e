using Raylib_cs;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Input;

/// <summary>
/// The real mouse and keyboard. Presses, releases and typed characters come from the window system's
/// callbacks as they happen; where those cannot be reached, from raylib's once-a-frame state (a click
/// shorter than a frame is then lost, and the order of typing and clicks within a frame is not known).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly RawInputFrame _frame = new();
    private readonly WindowEvents _events = new();
    private readonly bool _callbacks;

    /// <summary>Call with the window open.</summary>
    public RaylibInputSource()
    {
        var refused = GlfwCallbacks.TryInstall(_events);
        _callbacks = refused == null;
        // Only Linux's GLFW is reached from outside raylib; elsewhere reading once a frame is the expected way, not a fault.
        if (!_callbacks && OperatingSystem.IsLinux()) Log.Warning($"Input is read once a frame, so very quick clicks can be missed: {refused}");
        else if (!_callbacks) Log.Info($"Input is read once a frame: {refused}");
    }

    public void Read(int frame, CanvasMapping mapping, InputState game, HostRequests host)
    {
        var raw = Sample();
        InputMapper.Apply(raw, mapping, game);
        foreach (var key in raw.Keys)
        {
            if (key == Key.F3) host.ToggleOverlay = !host.ToggleOverlay;
            else if (key == Key.F11) host.ToggleFullScreen = !host.ToggleFullScreen;
            else if (key == Key.F12) host.Captures++;
        }
    }

    private RawInputFrame Sample()
    {
        var f = _frame;
        f.Clear();
        var mouse = Raylib.GetMousePosition();
        if (!_callbacks) PollButtonsAndKeys(mouse);
        _events.Drain(f, mouse);
        f.Wheel = Raylib.GetMouseWheelMove();
        return f;
    }

    // Without the callbacks, the events are rebuilt from what raylib kept of the last poll.
    private void PollButtonsAndKeys(System.Numerics.Vector2 mouse)
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _events.MouseButton(WindowEvents.LeftButton, down ? WindowEvents.PressAction : WindowEvents.ReleaseAction, mouse);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _events.Typed(c);
        var modifiers = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)
            ? WindowEvents.ControlModifier
            : 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _events.KeyEvent(key, WindowEvents.PressAction, modifiers);
        foreach (var key in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key)) _events.KeyEvent((int)key, WindowEvents.RepeatAction, modifiers);
        }
    }

    private static readonly KeyboardKey[] RepeatingKeys =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter, KeyboardKey.Tab];
}
