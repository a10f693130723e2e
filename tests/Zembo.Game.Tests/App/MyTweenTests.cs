/*
 * Tests two components at a fixed 0.25 s frame: MyTween, which animates position, scale or angles,
 * and DestorySelf, which removes its object after a delay. Make configures a tween on an inactive
 * object and enables it inside a frame, so one step has been counted when it returns. Expected
 * values follow from elapsed time divided by TimeScale, passed through the curve and applied
 * between the start and end values. Enabling a component starts it from the beginning, which both
 * test classes rely on.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.Tweening;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.App;

public sealed class MyTweenTests : GameTest
{
    /// <summary>
    /// Sums of 0.25 are exact in binary floating point, which lets many assertions compare vectors
    /// without a tolerance.
    /// </summary>
    public MyTweenTests() : base(frameTime: 0.25f)
    {
    }

    /// <summary>
    /// Sets start and end values for every mode, so a tween that animated the wrong one would show
    /// up. The ranges make progress easy to read: half way is position (50, 20, 0), scale (2, 2, 1)
    /// and angle 45.
    /// </summary>
    private static MyTween Configure(MyTween t, MyTween.Mode mode, MyTween.Spoce space = MyTween.Spoce.Local, float timeScale = 1)
    {
        t.TweenMode = mode;
        t.TweenSpoce = space;
        t.TimeScale = timeScale;
        t.StartPos = Vector3.Zero;
        t.EndPos = new Vector3(100, 40, 0);
        t.StartScale = Vector3.One;
        t.EndScale = new Vector3(3, 3, 1);
        t.StartAngle = Vector3.Zero;
        t.EndAngle = new Vector3(0, 0, 90);
        return t;
    }

    /// <summary>
    /// A tween set up on an inactive object and enabled during a frame, as a template copy comes up;
    /// returns after that frame, whose 0.25 s the first step has counted.
    /// </summary>
    private MyTween Make(MyTween.Mode mode, MyTween.Spoce space = MyTween.Spoce.Local, float timeScale = 1, SceneObject? parent = null)
    {
        var o = new SceneObject("Tweened", parent);
        // Enabling starts the tween, so the object stays inactive until the mode and ranges are
        // set.
        o.SetActive(false);
        var tween = Configure(o.AddComponent<MyTween>(), mode, space, timeScale);
        Host.World.MainThread.Post(() => o.SetActive(true));
        Host.Step();
        return tween;
    }

    [Fact]
    public void With_time_scale_two_a_linear_tween_is_halfway_at_one_second_and_holds_the_end_after_two()
    {
        var tween = Make(MyTween.Mode.Position, timeScale: 2);

        // Make counted 0.25 s and three frames add 0.75 s, so 1 s of 2 has passed and progress is
        // 0.5.
        Host.Run(3);
        Assert.Equal(new Vector3(50, 20, 0), tween.Transform.LocalPosition);
        Host.RunSeconds(1);
        Assert.Equal(new Vector3(100, 40, 0), tween.Transform.LocalPosition);
        Host.RunSeconds(1);
        Assert.Equal(new Vector3(100, 40, 0), tween.Transform.LocalPosition);
        // Reaching the end does not stop the tween; it goes on playing and holds the end value.
        Assert.True(tween.IsPlaying);
    }

    [Theory]
    [InlineData(MyTween.Mode.Scale, MyTween.Spoce.World)]
    [InlineData(MyTween.Mode.EulerAngles, MyTween.Spoce.Local)]
    [InlineData(MyTween.Mode.EulerAngles, MyTween.Spoce.World)]
    [InlineData(MyTween.Mode.Position, MyTween.Spoce.World)]
    public void Each_mode_animates_its_own_value_in_its_space(MyTween.Mode mode, MyTween.Spoce space)
    {
        // The moved and turned parent makes local and world values differ. A World angle written
        // as a local one would read 45 + 30 = 75 instead of 45.
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 10, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var tween = Make(mode, space, parent: parent);
        var t = tween.Transform;

        Host.Step(); // half of one second
        switch (mode)
        {
            case MyTween.Mode.Scale:
                Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
                break;
            case MyTween.Mode.EulerAngles:
                var angles = space == MyTween.Spoce.Local ? t.LocalEulerAngles : t.WorldEulerAngles;
                // Compared to three decimals because the values go through the parent's rotation.
                Assert.Equal(45, angles.Z, 3);
                break;
            default:
                var p = t.WorldPosition;
                Assert.Equal(50, p.X, 3);
                Assert.Equal(20, p.Y, 3);
                break;
        }
    }

    [Fact]
    public void Mode_none_does_nothing_on_enable()
    {
        // The mode is left unset, so this also shows that None is what a new component starts
        // with.
        Host.Step();
        var o = new SceneObject("Still");
        o.SetActive(false);
        var tween = o.AddComponent<MyTween>();
        tween.StartPos = new Vector3(5, 5, 0);
        tween.EndPos = new Vector3(50, 50, 0);
        o.Transform.LocalPosition = new Vector3(1, 2, 0);
        o.SetActive(true);
        Host.Run(4);

        Assert.False(tween.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Stop_keeps_the_value_and_enabling_again_starts_over_from_the_start_value()
    {
        var tween = Make(MyTween.Mode.Position);
        Host.Step();
        // Stopped after two steps, at progress 0.5.
        tween.Stop();
        var stopped = tween.Transform.LocalPosition;
        Host.Run(2);
        Assert.Equal(stopped, tween.Transform.LocalPosition);

        tween.SceneObject.SetActive(false);
        // Enabled outside a frame, yet the first step is applied at once: a quarter of (100, 40,
        // 0) is (25, 10, 0). Resuming from the stopped value would give more.
        tween.SceneObject.SetActive(true);
        Assert.Equal(new Vector3(25, 10, 0), tween.Transform.LocalPosition); // first step after restart: 0.25 s
    }

    [Fact]
    public void The_curve_value_is_clamped_and_progress_runs_on_past_the_last_key()
    {
        var tween = Make(MyTween.Mode.Scale);
        tween.Curve = AnimationCurve.Linear(0, -1, 1, 3); // below 0 early, above 1 late
        tween.Play();
        Assert.Equal(Vector3.One, tween.Transform.LocalScale); // -0.75 clamps to 0
        // Two more seconds run far past the last key, where the curve gives 3. Without the clamp
        // the scale there would be 1 + 2 × 3 = 7 instead of 3.
        Host.Run(8);
        Assert.Equal(new Vector3(3, 3, 1), tween.Transform.LocalScale);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_template_sets_the_curve_mode_and_ranges()
    {
        var template = TemplateParser.Parse("Pop.json", """
            { "name": "Pop", "components": [ { "type": "MyTween", "fields": {
                "TweenMode": "Scale", "TimeScale": 0.5, "Curve": [[0, 0], [0.5, 1], [1, 0]],
                "StartScale": [0, 0, 1], "EndScale": [2, 2, 1] } } ] }
            """);
        Host.World.MainThread.Post(() => template.Instantiate());
        Host.Step(); // made in this frame: first step counts its 0.25 s, half the time scale
        var tween = Host.World.Find("Pop")!.GetComponent<MyTween>()!;

        Assert.Equal(MyTween.Mode.Scale, tween.TweenMode);
        Assert.Equal(new Vector3(2, 2, 1), tween.Transform.LocalScale);
        // Progress reaches 1, where the curve is back at 0, so the scale returns to StartScale.
        Host.Step();
        Assert.Equal(new Vector3(0, 0, 1), tween.Transform.LocalScale);
    }
}

/// <summary>
/// DestorySelf counts two seconds from the moment it is enabled. A check after 1.75 s and another
/// one frame later pin the removal to the frame that reaches 2 s.
/// </summary>
public sealed class DestorySelfTests : GameTest
{
    public DestorySelfTests() : base(frameTime: 0.25f)
    {
    }

    [Fact]
    public void The_object_goes_two_seconds_after_it_was_enabled()
    {
        Host.Step();
        var o = new SceneObject("Pop");
        o.AddComponent<DestorySelf>();
        Host.RunSeconds(1.75f);
        Assert.False(o.IsDestroyed);
        Host.Step();
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Deactivating_stops_the_countdown_and_enabling_again_restarts_it()
    {
        Host.Step();
        var o = new SceneObject("Pop");
        o.AddComponent<DestorySelf>();
        Host.RunSeconds(1.5f);
        o.SetActive(false);
        // Longer than the whole delay, so a countdown that kept running while inactive would have
        // removed the object.
        Host.RunSeconds(3);
        Assert.False(o.IsDestroyed);

        o.SetActive(true);
        // The 1.5 s from before must not count: with just 0.5 s left, the object would be gone by
        // the check below.
        Host.RunSeconds(1.75f);
        Assert.False(o.IsDestroyed);
        Host.Step();
        Assert.True(o.IsDestroyed);
    }
}
