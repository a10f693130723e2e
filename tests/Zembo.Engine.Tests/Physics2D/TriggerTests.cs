/*
 * Checks when OnTriggerEnter2D fires between a moving box and a resting target that is a box or a
 * circle. Make builds the pair with a Toucher on each side to log the names of what it met, and
 * steps once while they are far apart. A test then moves the mover and steps the host, because
 * overlaps are worked out during a step and not when a position is set. Enter fires when a pair
 * that was apart in the step before now overlaps.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Physics2D;

namespace Zembo.Engine.Tests.Physics2D;

public class TriggerTests
{
    private sealed class Toucher : Component
    {
        public readonly List<string> Entered = [];
        protected override void OnTriggerEnter2D(Collider2D other) => Entered.Add(other.SceneObject.Name);
    }

    private sealed record Pair(HeadlessHost Host, SceneObject Mover, Toucher MoverLog, SceneObject Target, Toucher TargetLog, Collider2D TargetCollider);

    /// <summary>
    /// The mover is 20 wide and the target 40 wide at the origin, so along one axis the boxes
    /// overlap while their centres are less than 10 + 20 = 30 apart.
    /// </summary>
    private static Pair Make(bool circleTarget)
    {
        var host = new HeadlessHost();
        var mover = new SceneObject("Mover");
        mover.Transform.SizeDelta = new Vector2(20, 20);
        // Starts 500 away so that the step at the end of Make finds no overlap and both logs are
        // empty when a test begins.
        mover.Transform.AnchoredPosition = new Vector2(-500, 0);
        mover.AddComponent<BoxCollider2D>();
        var moverLog = mover.AddComponent<Toucher>();
        var target = new SceneObject("Target");
        target.Transform.SizeDelta = new Vector2(40, 40);
        Collider2D collider = circleTarget ? target.AddComponent<CircleCollider2D>() : target.AddComponent<BoxCollider2D>();
        // Half of the 40 wide target, so the circle fills the same bounds as the box would.
        if (collider is CircleCollider2D circle) circle.Radius = 20;
        var targetLog = target.AddComponent<Toucher>();
        host.Step();
        return new Pair(host, mover, moverLog, target, targetLog, collider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_fires_on_both_objects_once_per_new_overlap(bool circleTarget)
    {
        var p = Make(circleTarget);
        Assert.Empty(p.MoverLog.Entered);

        p.Mover.Transform.AnchoredPosition = new Vector2(5, 0);
        // Several frames with the overlap unchanged: a trigger that fired per frame would log five
        // names and not one.
        p.Host.Run(5);
        Assert.Equal(["Target"], p.MoverLog.Entered);
        Assert.Equal(["Mover"], p.TargetLog.Entered);

        p.Mover.Transform.AnchoredPosition = new Vector2(10, 5); // still overlapping
        p.Host.Run(3);
        Assert.Single(p.MoverLog.Entered);

        p.Mover.Transform.AnchoredPosition = new Vector2(500, 0);
        // This step is needed for the separation to be seen; without it the mover would go from
        // one overlapping place to another and no second enter would fire.
        p.Host.Step();
        p.Mover.Transform.AnchoredPosition = Vector2.Zero;
        p.Host.Step();
        Assert.Equal(["Target", "Target"], p.MoverLog.Entered);
    }

    [Fact]
    public void A_circle_does_not_touch_a_box_at_the_corner_of_its_bounds()
    {
        var p = Make(circleTarget: true);
        // The box's nearest corner is 16*sqrt(2) = 22.6 from the circle's centre, past its radius of 20, though the bounds overlap.
        p.Mover.Transform.AnchoredPosition = new Vector2(26, 26);
        p.Host.Step();
        Assert.Empty(p.MoverLog.Entered);
        // The box's near edge is now at 29 - 10 = 19 from the centre, inside the radius of 20, so
        // the circle is touched on its side.
        p.Mover.Transform.AnchoredPosition = new Vector2(29, 0);
        p.Host.Step();
        Assert.Equal(["Target"], p.MoverLog.Entered);
    }

    public static TheoryData<string> Switches => ["collider disabled", "object inactive"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_disabled_collider_or_inactive_object_takes_no_part_until_it_is_back(string how)
    {
        var p = Make(circleTarget: false);
        switch (how)
        {
            case "collider disabled": p.TargetCollider.Enabled = false; break;
            default: p.Target.SetActive(false); break;
        }
        // The overlap begins while the target is switched off, so it must not be remembered as
        // already entered.
        p.Mover.Transform.AnchoredPosition = Vector2.Zero;
        p.Host.Run(3);
        Assert.Empty(p.MoverLog.Entered);

        switch (how)
        {
            case "collider disabled": p.TargetCollider.Enabled = true; break;
            default: p.Target.SetActive(true); break;
        }
        // The mover has not moved, yet the return of the target counts as a new overlap; the
        // second frame shows that it fires once.
        p.Host.Run(2);
        Assert.Equal(["Target"], p.MoverLog.Entered);
    }

    [Fact]
    public void Several_new_overlaps_in_one_frame_each_fire_and_destroyed_objects_leave_the_step()
    {
        var p = Make(circleTarget: false);
        var third = new SceneObject("Third");
        third.Transform.SizeDelta = new Vector2(40, 40);
        third.AddComponent<BoxCollider2D>();
        // Lets the overlap between Target and Third happen before the mover arrives, so the next
        // step has just the mover's two new pairs.
        p.Host.Step();
        p.Mover.Transform.AnchoredPosition = Vector2.Zero;
        p.Host.Step();
        // Sorted because the order of callbacks within a step is not part of what is checked.
        Assert.Equal(["Target", "Third"], p.MoverLog.Entered.Order().ToList());
        p.Target.Destroy();
        third.Destroy();
        p.Host.Run(2);
        // Just the mover's own collider is left.
        Assert.Equal(1, p.Host.World.Physics.ColliderCount);
    }
}
