/*
 * Covers the three kinds of timer, which are countdown, interval loop and frame loop, and the ways
 * they end: by finishing, by a throwing callback, or with their scope or scene. MakeInFrame
 * creates a timer inside frame 1 of a test, and that frame's 0.25 s already counts towards it.
 * Callbacks write to _calls through Note, prefixed with the frame number, so the expected lists
 * fix both order and timing. A timer without a scope gets a scene object of its own, while a
 * scoped one is a component on the object it was given.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.App;

/// <summary>Timers at a steady 0.25 s frame, each made inside a frame as game code makes them.</summary>
public sealed class MonoTimerTests : GameTest
{
    private readonly List<string> _calls = [];
    private readonly LogCapture _log = new();

    public MonoTimerTests() : base(frameTime: 0.25f)
    {
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    private long Frame => Host.World.Time.FrameCount;

    /// <summary>Makes the timer during the next frame and runs that frame.</summary>
    private MonoTimer MakeInFrame(Func<MonoTimer> make)
    {
        MonoTimer? timer = null;
        Host.World.MainThread.Post(() => timer = make());
        Host.Step();
        // Non-null because the step runs the posted action, which assigns the variable.
        return timer!;
    }

    private void Note(string what) => _calls.Add($"{Frame}:{what}");

    [Fact]
    public void Countdown_passes_falling_fractions_ends_at_zero_completes_next_frame_and_removes_its_object()
    {
        var timer = MakeInFrame(() => MonoTimer.Start(1, f => Note($"u{f}"), () => Note("done")));
        var own = timer.SceneObject;
        Assert.True(timer.isGlobalScope);
        Assert.False(own.KeepAcrossScenes);
        // The frame that made the timer has already been counted: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, timer.Left);

        // Runs frames 2 to 6. Zero is reached in frame 4 and completion comes in frame 5, so frame
        // 6 shows that nothing follows.
        Host.Run(5);

        Assert.Equal(["1:u0.75", "2:u0.5", "3:u0.25", "4:u0", "5:done"], _calls);
        Assert.True(own.IsDestroyed);
        Assert.Equal(0, timer.Left);
    }

    /// <summary>
    /// The making frame and eleven more give twelve frames. With 0.6 the sum reaches 0.75 in frame
    /// 3 and starts again from zero, so the next call is in frame 6; carrying over 0.15 would have
    /// brought it forward to frame 5.
    /// </summary>
    [Theory]
    [InlineData(1f, new long[] { 4, 8, 12 })]
    [InlineData(0.5f, new long[] { 2, 4, 6, 8, 10, 12 })]
    [InlineData(0.6f, new long[] { 3, 6, 9, 12 })] // the overshoot of each interval is dropped
    [InlineData(0.1f, new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })] // at most one call per frame
    public void Loop_calls_once_the_frame_times_add_up_to_its_interval(float interval, long[] frames)
    {
        MakeInFrame(() => MonoTimer.Loop(interval, () => Note("tick")));
        Host.Run(11);
        Assert.Equal(frames.Select(f => $"{f}:tick"), _calls);
    }

    [Fact]
    public void A_loop_whose_callback_throws_completes_once_and_ends()
    {
        var n = 0;
        var timer = MakeInFrame(() => MonoTimer.Loop(0.25f, () =>
        {
            Note("tick");
            if (++n == 2) throw new InvalidOperationException("second tick fails");
        }, () => Note("done")));
        Host.Run(6);

        // Completion comes in the same frame as the exception, unlike a countdown that runs out,
        // which completes one frame later.
        Assert.Equal(["1:tick", "2:tick", "2:done"], _calls);
        Assert.True(timer.IsDestroyed);
        Assert.Contains(_log.Errors, e => e.Contains("second tick fails", StringComparison.Ordinal));
    }

    [Fact]
    public void A_countdown_whose_update_throws_completes_and_ends()
    {
        // The update throws in frame 1, so completion comes long before the two seconds are over.
        var timer = MakeInFrame(() => MonoTimer.Start(2, _ => throw new InvalidOperationException("bad update"), () => Note("done")));
        Host.Run(3);
        Assert.Equal(["1:done"], _calls);
        Assert.True(timer.IsDestroyed);
    }

    [Fact]
    public void Frame_loop_calls_every_frame_from_the_first_until_destroyed_without_completing()
    {
        var timer = MakeInFrame(() => MonoTimer.FrameLoop(() => Note("f"), () => Note("done")));
        Host.Run(2);
        timer.Destroy();
        Host.Run(2);

        // Frame 1 is the making frame and the run adds frames 2 and 3. Destroying the timer gives
        // no "done", so completion is not a clean-up hook.
        Assert.Equal(["1:f", "2:f", "3:f"], _calls);
        Assert.True(timer.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_scoped_timer_that_ends_leaves_its_scope_object()
    {
        var scope = new SceneObject("Scope");
        var timer = MakeInFrame(() => MonoTimer.Start(0.5f, null, () => Note("done"), scope));
        Assert.False(timer.isGlobalScope);
        Assert.Same(scope, timer.SceneObject);

        Host.Run(4);

        // Half a second is used up in frames 1 and 2, and completion follows in frame 3. The null
        // update callback is simply skipped.
        Assert.Equal(["3:done"], _calls);
        Assert.True(timer.IsDestroyed);
        Assert.False(scope.IsDestroyed);
        Assert.Null(scope.GetComponent<MonoTimer>());
    }

    [Fact]
    public void Deactivating_the_scope_ends_its_timers_without_completing()
    {
        var scope = new SceneObject("Scope");
        var countdown = MakeInFrame(() => MonoTimer.Start(1, f => Note("u"), () => Note("done"), scope));
        var loop = MakeInFrame(() => MonoTimer.Loop(0.25f, () => Note("tick"), () => Note("done"), scope));
        // Both timers have already made calls during the frames that created them; these are
        // dropped so that the list shows just what happens after deactivation.
        _calls.Clear();

        scope.SetActive(false);
        Host.Run(2);
        // Activating the scope again must not revive the timers: six frames would be enough for
        // the loop to tick and the countdown to complete.
        scope.SetActive(true);
        Host.Run(6);

        Assert.Empty(_calls);
        Assert.True(countdown.IsDestroyed);
        Assert.True(loop.IsDestroyed);
        Assert.False(scope.IsDestroyed);
    }

    [Fact]
    public void Destroying_the_scope_object_stops_the_timer()
    {
        var scope = new SceneObject("Scope");
        var timer = MakeInFrame(() => MonoTimer.Loop(0.25f, () => Note("tick"), () => Note("done"), scope));
        scope.Destroy();
        Host.Run(3);

        // Destruction takes effect at the end of frame 2, which still ran its step.
        Assert.Equal(["1:tick", "2:tick"], _calls);
        Assert.True(timer.IsDestroyed);
    }

    [Fact]
    public void A_timer_of_its_own_dies_with_the_scene()
    {
        // An empty builder lets the scene load without adding content.
        Host.World.SceneBuilder = (_, _) => { };
        var timer = MakeInFrame(() => MonoTimer.Loop(1, () => Note("tick")));
        Host.World.LoadScene("Next");
        Host.Step();
        // A surviving loop would have ticked in frames 4 and 8, so the empty list shows that it
        // died with the scene.
        Host.Run(8);

        Assert.True(timer.IsDestroyed);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_countdown_needs_a_time_above_zero(float time)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MonoTimer.Start(time));
        // The argument has to be checked before the timer's object is created, or a failed call
        // would leave an object in the scene.
        Assert.DoesNotContain(Host.World.Roots, r => r.GetComponent<MonoTimer>() != null);
    }
}
