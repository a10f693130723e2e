using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Input;

/// <summary>
/// Mouse buttons and keys as the window system reported them, one event at a time, between two
/// frames. raylib only keeps the state each key and button ends a poll in, so a press and release
/// inside one poll would vanish there; here both are kept and handed to the frames in order.
/// Key and button codes are the window system's (raylib's key numbers are the same).
/// </summary>
internal sealed class WindowEvents
{
    public const int LeftButton = 0;
    public const int ReleaseAction = 0;
    public const int PressAction = 1;
    public const int RepeatAction = 2;
    public const int ControlModifier = 0x2;
    public const int SuperModifier = 0x8;
    public const int KeyV = 86;

    private static readonly Dictionary<int, Key> GameKeys = new()
    {
        [256] = Key.Escape,
        [259] = Key.Backspace,
        [261] = Key.Delete,
        [257] = Key.Enter,
        [335] = Key.Enter,
        [263] = Key.Left,
        [262] = Key.Right,
        [268] = Key.Home,
        [269] = Key.End,
        [258] = Key.Tab,
        [292] = Key.F3,
        [301] = Key.F12,
    };

    private readonly List<(int Code, int Modifiers)> _keys = [];

    public PointerEvents Pointer { get; } = new();

    /// <summary>The game's key for a window-system key code, or <see cref="Key.None"/>.</summary>
    public static Key GameKey(int code) => GameKeys.GetValueOrDefault(code, Key.None);

    public void MouseButton(int button, int action, Vector2 position)
    {
        if (button != LeftButton) return;
        if (action == PressAction) Pointer.Press(position);
        else if (action == ReleaseAction) Pointer.Release(position);
    }

    /// <summary>A key went down or repeated; releases carry nothing the game reads.</summary>
    public void KeyEvent(int code, int action, int modifiers)
    {
        if (action is PressAction or RepeatAction) _keys.Add((code, modifiers));
    }

    /// <summary>Moves one frame's worth of events into <paramref name="raw"/>: every key since the last frame, and the next pointer edge.</summary>
    public void Drain(RawInputFrame raw, Vector2 mouse)
    {
        (raw.LeftButtonHeld, raw.Mouse) = Pointer.Next(mouse);
        foreach (var (code, modifiers) in _keys)
        {
            if (GameKey(code) is var key and not Key.None) raw.Keys.Add(key);
            else if (code == KeyV && (modifiers & (ControlModifier | SuperModifier)) != 0)
            {
                raw.ControlHeld = true;
                raw.VPressed = true;
            }
        }
        _keys.Clear();
    }
}
