using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.Effects;

/// <summary>One live particle of a burst, in its emitter's local space (UI units, y up).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}
