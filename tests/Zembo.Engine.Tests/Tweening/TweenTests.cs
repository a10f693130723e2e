/*
 * Drives tweens through a HeadlessHost with a fixed frame time, so that a number of frames stands
 * for an exact stretch of time. A test creates the host first, then scene objects and tweens that
 * join its world, steps frames, and reads back the target, the tweener's state and the world's
 * ActiveCount. A tween made between frames first advances in the next stepped frame. IsDone covers
 * an ending of any kind, while IsComplete needs the end value to have been reached, and several
 * tests rest on that difference.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Tests.Platform;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;

namespace Zembo.Engine.Tests.Tweening;

public class TweenTests
{
    // A binary fraction, so that summed frame times land exactly on the durations below.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// Parks a routine on a tweener and records the frame in which the routine went on.
    /// </summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 marks a routine that has not gone on yet, which keeps it apart from a real frame
        /// number.
        /// </summary>
        public long ResumedAtFrame = -1;

        public IEnumerator<Wait> WaitFor(Tweener t)
        {
            yield return Wait.For(t);
            ResumedAtFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Eight frames of 1/16 s are half of the 1 s tween, so the scale is then 1 + (0.5 - 1) * 0.5 =
    /// 0.75.
    /// </summary>
    [Fact]
    public void Scale_moves_linearly_ends_exactly_and_completes_once()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("Bubble");
        var completions = 0;
        var t = Tween.ScaleTo(o.Transform, new Vector3(0.5f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Run(8);
        Assert.Equal(new Vector3(0.75f), o.Transform.LocalScale);
        Assert.True(t.IsPlaying);
        host.Run(8);
        Assert.Equal(new Vector3(0.5f), o.Transform.LocalScale);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        // Four frames past the end would expose a second completion call or a tween left in the
        // active list.
        host.Run(4);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Each_kind_lands_on_its_end_value()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var parent = new SceneObject("Parent");
        // The moved and scaled parent makes local and world positions differ, so MoveTo has to
        // convert: world (10, 20) under a parent at (100, 50) with scale 2 is local (-45, -15).
        parent.Transform.AnchoredPosition = new Vector2(100, 50);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("Item", parent);
        var image = o.AddComponent<Image>();
        var mover = new SceneObject("Mover", parent);
        float last = -1;

        // The Back curves overshoot and the Bounce curve rebounds on the way, so landing on the
        // end value is not a matter of the last sample being close.
        Tween.ColorTo(image, new Color(1, 0, 0, 0.5f), 0.5f).SetEase(Ease.InOutCirc);
        Tween.AnchorPosTo(o.Transform, new Vector2(30, -40), 0.5f).SetEase(Ease.OutBack);
        Tween.MoveTo(mover.Transform, new Vector3(10, 20, 0), 0.5f).SetEase(Ease.InBack);
        Tween.FloatTo(o, 3, 7, 0.5f, v => last = v).SetEase(Ease.OutBounce);
        host.RunSeconds(0.5f);

        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(new Vector2(30, -40), o.Transform.AnchoredPosition);
        // Compared to three decimals, because the world position is computed through the parent's
        // offset and scale.
        var world = mover.Transform.WorldPosition;
        Assert.Equal(10, world.X, 3);
        Assert.Equal(20, world.Y, 3);
        Assert.Equal(7f, last);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Vertical_position_tween_leaves_the_horizontal_position_to_others()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("Number");
        Tween.AnchorPosYTo(o.Transform, 30, 0.5f).SetEase(Ease.Linear);
        host.Run(4);
        // X changes halfway through the tween. A setter that wrote the whole vector would put the
        // old X back in the next frame.
        o.Transform.AnchoredPosition = o.Transform.AnchoredPosition with { X = 77 };
        host.Run(4);
        Assert.Equal(new Vector2(77, 30), o.Transform.AnchoredPosition);
    }

    /// <summary>
    /// With time doubled, a 1/16 s frame counts as 0.125 s, so the delay takes 4 frames and the
    /// motion another 4.
    /// </summary>
    [Fact]
    public void Delay_runs_on_scaled_time_and_the_start_value_is_read_after_it()
    {
        var host = new HeadlessHost(frameTime: Frame);
        host.World.Time.TimeScale = 2f;
        var o = new SceneObject("Panel");
        var t = Tween.AnchorPosTo(o.Transform, new Vector2(100, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        host.Run(3); // 0.375 s scaled: still waiting
        Assert.Equal(Vector2.Zero, o.Transform.AnchoredPosition);
        // Moved while the delay still runs. Had the start been captured at creation, the halfway
        // value would be 50 instead of (-100 + 100) / 2 = 0.
        o.Transform.AnchoredPosition = new Vector2(-100, 0);
        host.Run(3); // 0.75 s scaled: halfway from where the delay left it
        Assert.Equal(0f, o.Transform.AnchoredPosition.X, 3);
        host.Run(2); // 1.0 s scaled
        Assert.True(t.IsComplete);
        Assert.Equal(new Vector2(100, 0), o.Transform.AnchoredPosition);
    }

    /// <summary>
    /// In frames the chain is 4 + 2 + 24. A tween created inside a completion first advances in the
    /// following frame, so no time is lost or gained where two tweens meet.
    /// </summary>
    [Fact]
    public void Completion_chain_keeps_frame_exact_timing()
    {
        // The floating coin number: fade in after 0.2 s, 0.1 s fade, then a 1.5 s rise ending in destruction.
        var host = new HeadlessHost(frameTime: Frame);
        var number = new SceneObject("AddNum");
        var text = number.AddComponent<Text>();
        text.Color = Color.White.WithAlpha(0);
        // The first tween goes from alpha 0 to alpha 0 and so acts as a pure wait.
        Tween.ColorTo(text, Color.White.WithAlpha(0), 0.25f).OnComplete(() =>
            Tween.ColorTo(text, Color.White, 0.125f).OnComplete(() =>
                Tween.AnchorPosYTo(number.Transform, 30, 1.5f).OnComplete(number.Destroy)));

        host.RunSeconds(0.25f);
        Assert.Equal(0f, text.Color.A);
        host.RunSeconds(0.125f);
        Assert.Equal(1f, text.Color.A);
        // Stops one frame short of the rise. The Step below then runs the last completion and
        // finishes the destruction within the same frame.
        host.RunSeconds(1.5f - Frame);
        Assert.False(number.IsDestroying);
        host.Step();
        Assert.True(number.IsDestroyed);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_and_releases_waiting_routines()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var bubble = new SceneObject("Bubble");
        // The waiter sits on an object of its own, since it must outlive the bubble for its
        // routine to resume.
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        var completed = false;
        var t = Tween.ScaleTo(bubble.Transform, Vector3.Zero, 1f).OnComplete(() => completed = true);
        waiter.StartRoutine(waiter.WaitFor(t));

        host.Run(4);
        // Read before Destroy, to show afterwards that the killed tween wrote nothing more.
        var scaleAtDeath = bubble.Transform.LocalScale;
        bubble.Destroy();
        host.Run(2);

        Assert.True(t.IsDone);
        Assert.False(t.IsComplete);
        Assert.False(completed);
        Assert.Equal(scaleAtDeath, bubble.Transform.LocalScale);
        Assert.NotEqual(-1, waiter.ResumedAtFrame);
        // Runs past the tween's full 1 s, so a completion that was merely postponed would show up.
        host.RunSeconds(1);
        Assert.False(completed);
    }

    /// <summary>
    /// ColorTo is bound to the Image and not to the object that carries it: the object lives on,
    /// yet the tween ends without completing.
    /// </summary>
    [Fact]
    public void Destroying_only_the_graphic_kills_its_colour_tween()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("Icon");
        var image = o.AddComponent<Image>();
        var t = Tween.ColorTo(image, Color.Clear, 1f);
        host.Step();
        host.World.DestroyImmediate(image);
        host.Step();
        Assert.True(t.IsDone);
        Assert.False(t.IsComplete);
    }

    /// <summary>
    /// The tween lasts 4 frames, hence start + 4. Running 8 frames lets a late resume show as a
    /// larger number instead of as -1.
    /// </summary>
    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_it_ends()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("O");
        var waiter = o.AddComponent<Waiter>();
        var t = Tween.ScaleTo(o.Transform, Vector3.Zero, 0.25f);
        waiter.StartRoutine(waiter.WaitFor(t));
        var start = host.World.Time.FrameCount;
        host.RunSeconds(0.5f);
        Assert.Equal(start + 4, waiter.ResumedAtFrame);
    }

    [Fact]
    public void Kill_stops_in_place_and_kill_by_target_spares_other_targets()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("O");
        var image = o.AddComponent<Image>();
        var scale = Tween.ScaleTo(o.Transform, Vector3.Zero, 1f).SetEase(Ease.Linear);
        var colour = Tween.ColorTo(image, Color.Black, 1f).SetEase(Ease.Linear);
        var move = Tween.AnchorPosTo(o.Transform, new Vector2(10, 0), 1f);
        host.Run(8);

        // Killing by target matches the very object given to the tween: scale and move are bound
        // to the Transform, colour to the Image. The count is therefore 2, and colour runs on to
        // its end.
        Assert.Equal(2, Tween.Kill(o.Transform));
        host.Run(8);
        Assert.Equal(new Vector3(0.5f), o.Transform.LocalScale);
        Assert.False(scale.IsPlaying);
        Assert.False(move.IsPlaying);
        Assert.True(colour.IsComplete);

        var again = Tween.ColorTo(image, Color.White, 1f);
        // Killed before its first frame, so the image keeps the black that the finished colour
        // tween left.
        again.Kill();
        host.Run(2);
        Assert.Equal(Color.Black, image.Color);
        Assert.Equal(0, Tween.Kill(o));
    }

    /// <summary>
    /// Both faults fall in frame 4: the linear value is then 4/16 = 0.25, the first above 0.2, and
    /// the 0.25 s scale tween ends. The healthy tween has to get through that frame and run 4 more.
    /// </summary>
    [Fact]
    public void Failing_setter_or_completion_is_logged_and_ends_only_that_tween()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("Faulty");
        var completedAfterFailure = false;
        var throwing = Tween.FloatTo(o, 0, 1, 1f, v => { if (v > 0.2f) throw new InvalidOperationException("setter-broke-7"); })
            .SetEase(Ease.Linear).OnComplete(() => completedAfterFailure = true);
        var badCompletion = Tween.ScaleTo(o.Transform, Vector3.Zero, 0.25f).OnComplete(() => throw new InvalidOperationException("completion-broke-7"));
        var healthy = Tween.AnchorPosTo(o.Transform, new Vector2(5, 5), 0.5f);

        host.RunSeconds(0.5f);

        Assert.True(log.HasError("setter-broke-7"));
        Assert.True(log.HasError("completion-broke-7"));
        Assert.True(throwing.IsDone);
        Assert.False(throwing.IsComplete);
        Assert.False(completedAfterFailure);
        // This tween had reached its end value before its callback threw, so it counts as
        // complete. The one with the failing setter stopped on the way and is done without being
        // complete.
        Assert.True(badCompletion.IsComplete);
        Assert.True(healthy.IsComplete);
        Assert.Equal(new Vector2(5, 5), o.Transform.AnchoredPosition);
    }

    /// <summary>
    /// KillAll is called from a completion, so the remaining tweens are killed during the very
    /// update that drives them.
    /// </summary>
    [Fact]
    public void Killing_everything_from_a_completion_stops_the_rest_safely()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("O");
        var first = Tween.ScaleTo(o.Transform, Vector3.Zero, 0.125f).OnComplete(host.World.Tweens.KillAll);
        // ToArray creates the tweens here and once. Select alone is lazy and would make new ones
        // at each enumeration.
        var others = Enumerable.Range(0, 3).Select(i => Tween.AnchorPosTo(o.Transform, new Vector2(i, i), 1f)).ToArray();
        host.Run(4);
        Assert.True(first.IsComplete);
        Assert.All(others, t => Assert.False(t.IsPlaying));
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.False(log.HasError("tween"));
    }

    /// <summary>
    /// Creating a tween changes nothing by itself, even with no duration: value and completion both
    /// come with the next Step.
    /// </summary>
    [Fact]
    public void Zero_duration_lands_on_the_next_frame()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("O");
        var done = false;
        Tween.ScaleTo(o.Transform, new Vector3(3), 0).OnComplete(() => done = true);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(3), o.Transform.LocalScale);
    }

    /// <summary>
    /// The state a tween is in when Restart is called. The two killed cases differ in whether
    /// frames pass between Kill and Restart.
    /// </summary>
    public enum EndBeforeRestart { Playing, Completed, KilledThisFrame, KilledAndGone }

    [Theory]
    [InlineData(EndBeforeRestart.Playing)]
    [InlineData(EndBeforeRestart.Completed)]
    [InlineData(EndBeforeRestart.KilledThisFrame)]
    [InlineData(EndBeforeRestart.KilledAndGone)]
    public void A_restarted_tween_plays_again_once_from_the_current_value(EndBeforeRestart end)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("Icon");
        var completions = 0;
        // Delay and motion take 4 + 16 = 20 frames, so the 10 frames used below stop in mid-motion
        // and the 30 lie past the end.
        var t = Tween.ScaleTo(o.Transform, Vector3.One, 1f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(() => completions++);
        o.Transform.LocalScale = new Vector3(2);
        switch (end)
        {
            case EndBeforeRestart.Playing: host.Run(10); break;
            case EndBeforeRestart.Completed: host.Run(30); break;
            case EndBeforeRestart.KilledThisFrame: host.Run(10); t.Kill(); break;
            case EndBeforeRestart.KilledAndGone: host.Run(10); t.Kill(); host.Run(2); break;
        }
        // This is 1 in the Completed case and 0 in the others, so the last check counts just the
        // second run.
        var completedBefore = completions;

        // Sets a start that differs from the first run's: from 3 to 1 the midpoint is 2, while the
        // old start of 2 would give 1.5.
        o.Transform.LocalScale = new Vector3(3);
        Assert.Same(t, t.Restart());
        Assert.True(t.IsPlaying);
        // One and not two: a restart must not enter the same tweener a second time.
        Assert.Equal(1, host.World.Tweens.ActiveCount);

        // Restarted between frames, as a new tween is: the delay (4 frames) again, then half the way in 8 frames.
        host.Run(4 + 8);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        host.Run(8);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.True(t.IsComplete);
        host.Run(4);
        Assert.Equal(completedBefore + 1, completions);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// A float tween has no property to read a current value from, so a restart begins at the given
    /// 10. The 10 units spread over 8 frames make 1.25 a frame.
    /// </summary>
    [Fact]
    public void A_restarted_float_tween_goes_from_its_own_start_again()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var o = new SceneObject("Counter");
        var seen = new List<float>();
        var t = Tween.FloatTo(o, 10, 20, 0.5f, seen.Add).SetEase(Ease.Linear);
        host.RunSeconds(0.75f);
        seen.Clear();

        t.Restart();
        host.Run(4);

        Assert.Equal([11.25f, 12.5f, 13.75f, 15f], seen);
    }
}
