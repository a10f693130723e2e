/*
 * Checks that a frame survives changes to the lists it is walking, in update and in trigger
 * callbacks. Spawner and Popper make and destroy objects from inside their callbacks, and the
 * tests then count what is left. Each test also looks for "failed" in the captured errors, since a
 * callback's failure may show there and not as an exception.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Physics2D;
using Zembo.Engine.Tests.Platform;

namespace Zembo.Engine.Tests.Core;

/// <summary>Steps that add, remove, activate or destroy objects while the frame walks its lists.</summary>
public class StructuralChangeTests
{
    private sealed class Spawner : Component
    {
        public int Updates;
        public SceneObject? Victim;
        protected override void Update()
        {
            Updates++;
            // Stops spawning after the third update, so a run of five frames gives the last
            // spawned object time to start.
            if (Updates > 3) return;
            new SceneObject("Spawned" + Updates).AddComponent<Counter>();
            // Victim is never cleared, so updates 2 and 3 repeat both calls on an object already
            // destroyed, which must not log a failure.
            Victim?.Destroy();
            Victim?.SetActive(false);
        }
    }

    private sealed class Counter : Component
    {
        public int Starts, Updates;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    private sealed class Popper : Component
    {
        /// <summary>
        /// Fresh is given a size but no position, so it lands on the Popper and triggers it again
        /// in the next step.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            other.SceneObject.Destroy();
            var fresh = new SceneObject("Fresh");
            fresh.Transform.SizeDelta = new(40, 40);
            fresh.AddComponent<BoxCollider2D>();
        }
    }

    [Fact]
    public void Objects_made_and_destroyed_inside_update_take_effect_without_breaking_the_frame()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var victim = new SceneObject("Victim");
        var victimCounter = victim.AddComponent<Counter>();
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        spawner.Victim = victim;

        host.Run(5);

        Assert.True(victim.IsDestroyed);
        var spawned = Enumerable.Range(1, 3).Select(i => host.World.Find("Spawned" + i)!.GetComponent<Counter>()!).ToList();
        Assert.All(spawned, c => Assert.Equal(1, c.Starts));
        // The first one was made in frame 1's update, so it starts and updates from frame 2 on.
        Assert.Equal([4, 3, 2], spawned.Select(c => c.Updates));
        // The victim may or may not get its update before the spawner's in frame 1; a second
        // update would mean it outlived that frame.
        Assert.InRange(victimCounter.Updates, 0, 1);
        Assert.False(log.HasError("failed"));
    }

    [Fact]
    public void A_trigger_callback_may_destroy_its_partner_and_add_new_colliders()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var popper = new SceneObject("Popper");
        popper.Transform.SizeDelta = new(40, 40);
        popper.AddComponent<BoxCollider2D>();
        popper.AddComponent<Popper>();
        for (var i = 0; i < 3; i++)
        {
            var target = new SceneObject("Target" + i);
            target.Transform.SizeDelta = new(40, 40);
            target.AddComponent<BoxCollider2D>();
        }

        // Three targets are replaced by three Fresh objects in frame 1, and those by three more in
        // frames 2 and 3, which leaves the Popper's collider plus three.
        host.Run(3);

        for (var i = 0; i < 3; i++) Assert.Null(host.World.Find("Target" + i));
        // Colliders made during the step join the next one: each frame pops the three made in the frame before.
        Assert.Equal(4, host.World.Physics.ColliderCount);
        Assert.False(log.HasError("failed"));
    }
}
