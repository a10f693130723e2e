/*
 * Checks the rules that code posting to MainThreadQueue relies on: RunPending runs a batch in
 * posting order, leaves actions posted meanwhile for the next call, survives a throwing action and
 * accepts posts from any thread.
 */
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class MainThreadQueueTests
{
    [Fact]
    public void Runs_queued_actions_in_order_and_defers_those_posted_while_running()
    {
        var queue = new MainThreadQueue();
        var seen = new List<string>();
        queue.Post(() => seen.Add("a"));
        queue.Post(() => { seen.Add("b"); queue.Post(() => seen.Add("posted during run")); });
        queue.Post(() => seen.Add("c"));

        queue.RunPending();
        Assert.Equal(["a", "b", "c"], seen);
        // The action that "b" posted waits for the next run, so an action that keeps reposting
        // itself can't trap one RunPending call.
        Assert.Equal(1, queue.PendingCount);

        queue.RunPending();
        Assert.Equal(["a", "b", "c", "posted during run"], seen);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var queue = new MainThreadQueue();
        var ran = 0;
        queue.Post(() => ran++);
        queue.Post(() => throw new InvalidOperationException("queue-test-boom"));
        queue.Post(() => ran++);

        queue.RunPending();

        Assert.Equal(2, ran);
        Assert.True(log.HasError("queue-test-boom"));
    }

    [Fact]
    public void A_nested_run_from_inside_an_action_does_not_run_the_batch_twice()
    {
        var queue = new MainThreadQueue();
        var count = 0;
        // The nested call happens while the batch is half done. Starting that batch again would
        // run this action anew and push the count beyond 2.
        queue.Post(() => { count++; queue.RunPending(); });
        queue.Post(() => count++);

        queue.RunPending();

        Assert.Equal(2, count);
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive_once()
    {
        var queue = new MainThreadQueue();
        var seen = new HashSet<int>();
        const int threads = 8, perThread = 2000;

        var workers = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // Ids don't overlap between workers: worker 1 at i = 5 gives 2005, and the range
                // is 0 to 15999.
                var id = t * perThread + i;
                // HashSet isn't thread-safe, but the actions run only on the pumping thread.
                queue.Post(() => Assert.True(seen.Add(id)));
            }
        })).ToArray();

        // Pump like the frame loop does while the workers are still posting.
        while (!Task.WhenAll(workers).IsCompleted) queue.RunPending();
        // Workers may post after the loop's last run and before it sees them finished; this call
        // collects the rest.
        queue.RunPending();

        Assert.Equal(threads * perThread, seen.Count);
    }
}
