/*
 * Checks when a routine runs, what ends it, and that its end leaves other routines and the rest of
 * the frame alone. StartRoutine runs the first step at once and returns a handle, then each host
 * frame resumes the routine if its wait is over. Expected tick counts are therefore one for the
 * start plus one per frame survived. Tests that expect a logged message open a LogCapture before
 * the call that causes it.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Tests.Platform;

namespace Zembo.Engine.Tests.Core;

/// <summary>A routine belongs to the component that started it: it ends with its object's deactivation or destruction, or its own failure.</summary>
public class RoutineLifetimeTests
{
    /// <summary>
    /// Holds routines that leave a trace in public fields: Ticks counts the steps begun, and
    /// Finished is set only once a wait has been passed.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks;
        public bool Finished;

        public IEnumerator<Wait> Count()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }

        /// <summary>
        /// Throws after its first yield, so the exception comes out of a frame's resume and not out
        /// of StartRoutine.
        /// </summary>
        public IEnumerator<Wait> FailOnSecondStep(string message)
        {
            Ticks++;
            yield return Wait.NextFrame;
            throw new InvalidOperationException(message);
        }

        public IEnumerator<Wait> WaitUntil(Func<bool> condition)
        {
            yield return Wait.Until(condition);
            Finished = true;
        }

        public IEnumerator<Wait> WaitFor(Task task)
        {
            yield return Wait.For(task);
            Finished = true;
        }
    }

    /// <summary>
    /// Names rather than delegates, so that a failing case can be read in the test report; the
    /// switch in the test maps each to its action, with "destroy parent" as the default.
    /// </summary>
    public static TheoryData<string> Endings => ["deactivate object", "deactivate parent", "destroy", "destroy parent"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_stops_for_good_when_its_object_goes_inactive_or_is_destroyed(string ending)
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var ticker = new SceneObject("Ticker", parent).AddComponent<Ticker>();
        var routine = ticker.StartRoutine(ticker.Count());
        host.Run(3);
        // One tick from StartRoutine and three from the frames make 4.
        Assert.Equal(4, ticker.Ticks);

        switch (ending)
        {
            case "deactivate object": ticker.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": ticker.SceneObject.Destroy(); break;
            default: parent.Destroy(); break;
        }
        // Three frames are more than any ending needs, so a routine that kept running would push
        // the count past the expected 4 or 5.
        host.Run(3);
        Assert.False(routine.IsRunning);
        var stoppedAt = ticker.Ticks;
        // Destruction takes effect at the end of the next frame, so that frame still resumes the routine once.
        Assert.Equal(ending.StartsWith("destroy", StringComparison.Ordinal) ? 5 : 4, stoppedAt);

        // Coming back does not revive it.
        if (!ending.StartsWith("destroy", StringComparison.Ordinal))
        {
            // Both are switched on because either may have been the one switched off; the ticker
            // runs only when its parent is active too.
            ticker.SceneObject.SetActive(true);
            parent.SetActive(true);
            host.Run(3);
            Assert.Equal(stoppedAt, ticker.Ticks);
        }
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Off");
        var ticker = o.AddComponent<Ticker>();
        o.SetActive(false);
        using var log = new LogCapture();
        // StartRoutine does not throw here: it logs the refusal and skips even the first step,
        // which is why Ticks stays 0.
        ticker.StartRoutine(ticker.Count());
        host.Run(2);
        Assert.Equal(0, ticker.Ticks);
        Assert.True(log.Contains("routine not started"));
    }

    [Fact]
    public void A_failing_step_is_logged_and_ends_only_its_own_routine()
    {
        var host = new HeadlessHost();
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        var other = new SceneObject("Other").AddComponent<Ticker>();
        using var log = new LogCapture();
        // Three routines separate the possible damage: the failing one, a second on the same
        // component and one on another object.
        var failing = ticker.StartRoutine(ticker.FailOnSecondStep("routine-lifetime-boom"));
        var healthy = ticker.StartRoutine(ticker.Count());
        other.StartRoutine(other.Count());
        host.Run(5);
        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.True(log.HasError("routine-lifetime-boom"));
        // The first step plus five frames: the frame in which the failure happened also resumed
        // this one.
        Assert.Equal(6, other.Ticks);
    }

    [Fact]
    public void A_wait_condition_that_throws_is_logged_and_ends_only_its_routine()
    {
        var host = new HeadlessHost();
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        var late = new SceneObject("Late").AddComponent<LateCounter>();
        using var log = new LogCapture();
        var frames = 0;
        // The first check returns false and the second throws, so the routine is really waiting
        // before its condition fails.
        var failing = ticker.StartRoutine(ticker.WaitUntil(() => ++frames > 1 ? throw new InvalidOperationException("routine-until-boom") : false));
        var healthy = ticker.StartRoutine(ticker.Count());

        host.Run(3);

        Assert.False(failing.IsRunning);
        Assert.False(ticker.Finished);
        Assert.True(healthy.IsRunning);
        // One first step and three frames, so the healthy routine missed none, although it was
        // started after the failing one.
        Assert.Equal(4, ticker.Ticks);
        Assert.Equal(3, late.Frames); // the rest of each frame still ran
        Assert.True(log.HasError("routine-until-boom"));
    }

    private sealed class LateCounter : Component
    {
        public int Frames;
        protected override void LateUpdate() => Frames++;
    }

    [Fact]
    public void Stop_by_handle_ends_one_routine_and_stop_all_ends_the_rest()
    {
        var host = new HeadlessHost();
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        var a = ticker.StartRoutine(ticker.Count());
        var b = ticker.StartRoutine(ticker.Count());
        // Stopped before any frame, so this routine contributes just the tick of its first step.
        a.Stop();
        host.Run(2);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        Assert.Equal(4, ticker.Ticks); // two first steps, then b alone twice
        ticker.StopAllRoutines();
        host.Run(2);
        Assert.False(b.IsRunning);
        Assert.Equal(4, ticker.Ticks);
    }

    [Fact]
    public void A_task_wait_resumes_in_the_first_frame_after_the_task_ends()
    {
        var host = new HeadlessHost();
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        var source = new TaskCompletionSource();
        // The task stays pending until SetResult, so the three frames that follow must leave
        // Finished false; a single step after completion is then enough.
        ticker.StartRoutine(ticker.WaitFor(source.Task));
        host.Run(3);
        Assert.False(ticker.Finished);
        source.SetResult();
        host.Step();
        Assert.True(ticker.Finished);
    }
}
