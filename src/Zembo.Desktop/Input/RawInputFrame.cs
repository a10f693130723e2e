using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Input;

/// <summary>What the window reported for one frame, before it is turned into the game's input.</summary>
public sealed class RawInputFrame
{
    /// <summary>Mouse position in window pixels (origin top left, y down).</summary>
    public Vector2 Mouse;
    public bool LeftButtonHeld;

    /// <summary>Wheel notches, positive when turned away from the user.</summary>
    public float Wheel;

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public readonly List<int> Typed = [];

    /// <summary>Keys pressed (or auto-repeated) this frame.</summary>
    public readonly List<Key> Keys = [];

    public bool ControlHeld;
    public bool VPressed;

    public void Clear()
    {
        Wheel = 0;
        Typed.Clear();
        Keys.Clear();
        ControlHeld = false;
        VPressed = false;
    }
}
