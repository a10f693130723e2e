using System.Numerics;

namespace Zembo.Engine.Core;

/// <summary>
/// Pointer presses and releases in the order the system reported them between two frames. The game
/// sees the pointer once per frame, so each frame takes at most one of them: a press and a release
/// that arrived together (a quick click, a touchpad tap, synthetic input) give one frame with the
/// pointer down and the next with it up, and neither is lost.
/// </summary>
public sealed class PointerEvents
{
    private readonly Queue<(bool Down, Vector2 Position)> _waiting = new();
    private bool _heldAfterWaiting;
    private bool _held;

    /// <summary>The pointer as the frames have seen it so far.</summary>
    public bool Held => _held;

    /// <summary>Events not yet handed to a frame.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>A press at <paramref name="position"/>; a second press without a release between is the same press.</summary>
    public void Press(Vector2 position) => Add(true, position);

    /// <summary>A release at <paramref name="position"/>; a release of a pointer that is not down is ignored.</summary>
    public void Release(Vector2 position) => Add(false, position);

    /// <summary>
    /// The pointer for the coming frame: the oldest waiting press or release with the position it
    /// happened at, or, with none waiting, the held state so far at <paramref name="current"/>.
    /// </summary>
    public (bool Held, Vector2 Position) Next(Vector2 current)
    {
        if (!_waiting.TryDequeue(out var e)) return (_held, current);
        _held = e.Down;
        return (e.Down, e.Position);
    }

    private void Add(bool down, Vector2 position)
    {
        if (down == _heldAfterWaiting) return;
        _heldAfterWaiting = down;
        _waiting.Enqueue((down, position));
    }
}
