using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Engine.Effects;

/// <summary>
/// A pop effect: on enable (or <see cref="Emit"/>) it throws <see cref="Count"/> particles out of its
/// object's pivot, which then fall under <see cref="Gravity"/>, shrink from <see cref="StartSize"/> to
/// <see cref="EndSize"/> and fade from the graphic's colour to <see cref="EndColor"/>. The simulation runs
/// on scaled game time with no renderer; a renderer draws <see cref="Particles"/> as dots, or as
/// <see cref="Sprite"/> when one is set, in the object's local space. As a graphic it is part of the UI
/// draw order, but never takes pointer presses.
/// </summary>
public sealed class ParticleBurst : Graphic
{
    private readonly List<Particle> _particles = [];
    private Random _random = new();
    private bool _emitted;

    public int Count = 16;
    public float Lifetime = 0.6f;

    /// <summary>Lifetimes vary by up to this share either way, so the burst does not vanish in one frame.</summary>
    public float LifetimeJitter = 0.25f;

    public float MinSpeed = 250;
    public float MaxSpeed = 650;

    /// <summary>Centre of the throwing directions in degrees (0 = right, 90 = up).</summary>
    public float Direction = 90;

    /// <summary>Width of the cone of directions in degrees; 360 throws all around.</summary>
    public float Spread = 360;

    /// <summary>Acceleration along y in UI units per second squared (negative pulls down).</summary>
    public float Gravity = -1200;

    public float StartSize = 28;
    public float EndSize = 6;
    public Color EndColor = new(1, 1, 1, 0);
    public Sprite? Sprite;

    public bool PlayOnEnable = true;

    /// <summary>Removes the effect's object once the last particle has died, as pop effects do.</summary>
    public bool DestroyWhenDone;

    /// <summary>Non-zero gives the same burst every time (tests, replays).</summary>
    public int Seed;

    public ParticleBurst() => RaycastTarget = false;

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying => _particles.Count > 0;

    /// <summary>Size of a particle at <paramref name="progress"/> of its life (0..1).</summary>
    public float SizeAt(float progress) => StartSize + (EndSize - StartSize) * progress;

    /// <summary>Colour of a particle at <paramref name="progress"/> of its life (0..1).</summary>
    public Color ColorAt(float progress) => Color.Lerp(Color, EndColor, progress);

    /// <summary>Throws a new set of particles, replacing any still flying.</summary>
    public void Emit()
    {
        if (Seed != 0) _random = new Random(Seed);
        _particles.Clear();
        _emitted = true;
        var minSpeed = MathF.Min(MinSpeed, MaxSpeed);
        var maxSpeed = MathF.Max(MinSpeed, MaxSpeed);
        for (var i = 0; i < Math.Max(0, Count); i++)
        {
            var angle = (Direction + (Next() - 0.5f) * Spread) * (MathF.PI / 180f);
            var speed = minSpeed + (maxSpeed - minSpeed) * Next();
            var life = Lifetime * (1 + (Next() * 2 - 1) * Math.Clamp(LifetimeJitter, 0, 1));
            _particles.Add(new Particle
            {
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = MathF.Max(life, 0.01f),
            });
        }
    }

    /// <summary>Advances every particle by <paramref name="seconds"/> and drops the dead ones.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        var pull = new Vector2(0, Gravity);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += pull * seconds;
            p.Position += p.Velocity * seconds;
            _particles[i] = p;
        }
        if (_particles.Count == 0 && _emitted && DestroyWhenDone && !SceneObject.IsDestroying) Destroy(SceneObject);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Emit();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    protected override void OnDisable() => _particles.Clear();

    private float Next() => (float)_random.NextDouble();
}
