/*
 * Runs a particle effect in a headless host and checks its launch, motion, fading, end and place
 * in the UI. Pop builds a canvas with one effect object, lets the test configure it while it is
 * inactive, then activates it, which throws the particles. The tests then advance the host in
 * frames of 0.1 seconds and read the live particles back. Motion and ageing follow game time, so
 * both the frame count and the time scale decide the results.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Effects;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Effects;

public class ParticleBurstTests
{
    private static (HeadlessHost Host, ParticleBurst Burst) Pop(Action<ParticleBurst> setup)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var effect = new SceneObject("Effect", canvas);
        // The object stays inactive during setup because enabling it emits; if it were active, the
        // burst would start with the default settings.
        effect.SetActive(false);
        var burst = effect.AddComponent<ParticleBurst>();
        setup(burst);
        effect.SetActive(true);
        return (host, burst);
    }

    [Fact]
    public void Enabling_ThrowsTheParticlesFromThePivot()
    {
        var (_, burst) = Pop(b => { b.Count = 12; b.Seed = 3; });

        Assert.Equal(12, burst.Particles.Count);
        Assert.All(burst.Particles, p => Assert.Equal(Vector2.Zero, p.Position));
        Assert.All(burst.Particles, p => Assert.InRange(p.Velocity.Length(), burst.MinSpeed - 0.01f, burst.MaxSpeed + 0.01f));
    }

    [Fact]
    public void Particles_FlyFallAndFadeOnGameTime()
    {
        var (host, burst) = Pop(b =>
        {
            b.Count = 1;
            // With no spread and direction 0, the particle starts along positive x at exactly 100
            // units a second, which makes the later numbers predictable.
            b.Spread = 0;
            b.Direction = 0;
            b.MinSpeed = b.MaxSpeed = 100;
            b.Gravity = -50;
            b.Lifetime = 1;
            b.LifetimeJitter = 0;
            b.Color = new Color(1, 0, 0, 1);
            b.EndColor = new Color(0, 0, 1, 0);
            b.StartSize = 20;
            b.EndSize = 10;
        });

        host.Run(5); // half a second, in steps of 0.1

        var p = Assert.Single(burst.Particles);
        // After 0.5 of 1 second, x is 100 * 0.5 = 50, the vertical speed -50 * 0.5 = -25, and the
        // size halfway from 20 to 10 is 15. Height is checked by sign only, as it depends on the
        // stepping: -6.25 exactly, but -7.5 if speed is updated before position.
        Assert.Equal(0.5f, p.Progress, 3);
        Assert.Equal(50, p.Position.X, 2);
        Assert.True(p.Position.Y < 0, "gravity pulls the particle down");
        Assert.Equal(-25, p.Velocity.Y, 2);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), burst.ColorAt(p.Progress));
        Assert.Equal(15, burst.SizeAt(p.Progress), 3);

        // Twenty frames would be 2 seconds, twice the lifetime, so the particle survives only
        // because scaled time stands still.
        host.World.Time.TimeScale = 0;
        host.Run(20);
        Assert.Single(burst.Particles);
    }

    [Fact]
    public void DeadParticles_AreDropped_AndAPopEffectRemovesItself()
    {
        var (host, burst) = Pop(b => { b.Count = 8; b.Lifetime = 0.4f; b.DestroyWhenDone = true; });
        var effect = burst.SceneObject;

        // 0.3 seconds is still inside the 0.4 second lifetime; the four frames below bring it to
        // 0.7.
        host.Run(3);
        Assert.True(burst.IsPlaying);
        Assert.False(effect.IsDestroyed);

        host.Run(4);
        Assert.False(burst.IsPlaying);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void WithoutDestroyWhenDone_TheEffectStaysForTheNextEmit()
    {
        var (host, burst) = Pop(b => { b.Count = 4; b.Lifetime = 0.2f; });

        host.Run(5);
        Assert.False(burst.IsPlaying);
        Assert.False(burst.SceneObject.IsDestroyed);

        // A finished burst can be thrown again without switching its object off and on.
        burst.Emit();
        Assert.Equal(4, burst.Particles.Count);
    }

    [Fact]
    public void ASeed_RepeatsTheSameBurst()
    {
        var (_, a) = Pop(b => b.Seed = 42);
        var (_, b) = Pop(b => b.Seed = 42);
        var (_, c) = Pop(b => b.Seed = 43);

        // The two bursts live in separate hosts, so equal particles must come from the seed alone.
        Assert.Equal(a.Particles, b.Particles);
        Assert.NotEqual(a.Particles, c.Particles);
    }

    [Fact]
    public void Particles_NeverTakePresses_AndAreDrawnInUiOrder()
    {
        var (host, burst) = Pop(b => { });
        var list = new UiDrawList(host.World);

        list.Build();

        Assert.False(burst.RaycastTarget);
        Assert.Equal(burst, Assert.Single(list.Items.ToArray()).Graphic);
        // The point asked for is the pivot, where the particles start, so a hit would be found
        // here if the burst took presses.
        Assert.Null(list.Raycast(Vector2.Zero));
    }
}
