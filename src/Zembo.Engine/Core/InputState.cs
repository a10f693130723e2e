using System.Numerics;

namespace Zembo.Engine.Core;

/// <summary>Keys the game reacts to; hosts map their own key codes onto these.</summary>
public enum Key { None, Escape, Backspace, Delete, Enter, Left, Right, Home, End, Tab, Paste, F3, F11, F12, SelectAll }

/// <summary>
/// The input of one frame, sampled by the host before the frame runs. The pointer is the primary
/// finger (the mouse on the desktop); its position is in canvas units (y up, origin at the canvas centre).
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _keys = [];
    private readonly System.Text.StringBuilder _typed = new();
    private bool _wasHeld;

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is down in this frame (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement in this frame, in notches; positive scrolls content down (towards the top).</summary>
    public float Scroll { get; private set; }

    /// <summary>Characters typed in this frame.</summary>
    public string TypedText => _typed.ToString();

    public bool HasTypedText => _typed.Length > 0;

    public IReadOnlyList<Key> KeysPressed => _keys;

    public bool WasPressed(Key key) => _keys.Contains(key);

    /// <summary>Sets the pointer for the coming frame; down and up edges follow from the previous frame.</summary>
    public void SetPointer(bool held, Vector2 canvasPosition)
    {
        PointerDown = held && !_wasHeld;
        PointerUp = !held && _wasHeld;
        PointerHeld = held;
        _wasHeld = held;
        PointerPosition = canvasPosition;
    }

    public void AddScroll(float notches) => Scroll += notches;

    public void AddKey(Key key) => _keys.Add(key);

    public void AddText(string text) => _typed.Append(text);

    public void AddChar(char c) => _typed.Append(c);

    /// <summary>Drops everything: the pointer (up, at the origin) and the frame's edges, keys, text and wheel.</summary>
    public void Clear()
    {
        PointerHeld = false;
        PointerPosition = default;
        EndFrame();
    }

    /// <summary>Clears the per-frame edges; called by the world at the end of each frame.</summary>
    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Scroll = 0;
        _keys.Clear();
        _typed.Clear();
    }
}
