using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Input;

/// <summary>
/// Mouse buttons, keys and typed characters as the window system reported them, one event at a time,
/// between two frames. raylib only keeps the state each key and button ends a poll in, so a press and
/// release inside one poll would vanish there; here every event is kept and handed to the frames in
/// the order it happened. A frame handles its pointer edge first, then its typed text, then its keys,
/// so each frame takes events only while that order keeps them in sequence: at most one pointer edge
/// and only as its first event, and no character after a key. Typing followed at once by a click
/// elsewhere then reaches the field before the click moves the focus away, and "ab", Backspace, "c"
/// leaves "ac". Key and button codes are the window system's (raylib's key numbers are the same).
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
    public const int KeyA = 65;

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
        [300] = Key.F11,
        [301] = Key.F12,
    };

    private enum Kind : byte { Press, Release, Key, Paste, Char }

    private readonly Queue<(Kind Kind, int Value, Vector2 Position)> _waiting = new();
    private bool _buttonDownAfterWaiting;

    public PointerEvents Pointer { get; } = new();

    /// <summary>The game's key for a window-system key code, or <see cref="Key.None"/>.</summary>
    public static Key GameKey(int code) => GameKeys.GetValueOrDefault(code, Key.None);

    /// <summary>A press or release; a second press without a release between is the same press.</summary>
    public void MouseButton(int button, int action, Vector2 position)
    {
        if (button != LeftButton || action is not (PressAction or ReleaseAction)) return;
        var down = action == PressAction;
        if (down == _buttonDownAfterWaiting) return;
        _buttonDownAfterWaiting = down;
        _waiting.Enqueue((down ? Kind.Press : Kind.Release, 0, position));
    }

    /// <summary>A key went down or repeated; releases, and keys the game has no use for, carry nothing.</summary>
    public void KeyEvent(int code, int action, int modifiers)
    {
        if (action is not (PressAction or RepeatAction)) return;
        // Letter keys arrive as typed characters as well; only the game's keys, paste and select-all are kept as keys.
        var command = (modifiers & (ControlModifier | SuperModifier)) != 0;
        if (GameKey(code) is var key and not Key.None) _waiting.Enqueue((Kind.Key, (int)key, default));
        else if (code == KeyV && command) _waiting.Enqueue((Kind.Paste, 0, default));
        else if (code == KeyA && command) _waiting.Enqueue((Kind.Key, (int)Key.SelectAll, default));
    }

    /// <summary>A character was typed (a Unicode code point).</summary>
    public void Typed(int codePoint) => _waiting.Enqueue((Kind.Char, codePoint, default));

    /// <summary>Moves the next frame's worth of events into <paramref name="raw"/>; the rest wait for the frames after.</summary>
    public void Drain(RawInputFrame raw, Vector2 mouse)
    {
        var keyTaken = false;
        if (_waiting.TryPeek(out var first) && first.Kind is Kind.Press or Kind.Release)
        {
            _waiting.Dequeue();
            if (first.Kind == Kind.Press) Pointer.Press(first.Position);
            else Pointer.Release(first.Position);
        }
        (raw.LeftButtonHeld, raw.Mouse) = Pointer.Next(mouse);
        while (_waiting.TryPeek(out var e) && e.Kind is not (Kind.Press or Kind.Release))
        {
            if (e.Kind == Kind.Char && keyTaken) break;
            _waiting.Dequeue();
            switch (e.Kind)
            {
                case Kind.Char:
                    raw.Typed.Add(e.Value);
                    break;
                case Kind.Key:
                    raw.Keys.Add((Key)e.Value);
                    keyTaken = true;
                    break;
                case Kind.Paste:
                    raw.ControlHeld = true;
                    raw.VPressed = true;
                    keyTaken = true;
                    break;
            }
        }
    }
}
