/*
 * Pins down Loom's main-thread queue: order, timing, failures and lifetime. The constructor
 * creates the dispatcher, the tests queue actions with QueueOnMainThread, and nothing runs until
 * Host.Step, Run or RunSeconds advances the frames. Immediate and delayed actions are told apart
 * by their order within a frame, the immediate ones going first. An action added to the list that
 * is being run waits for the following frame.
 */
using Common;
using Zembo.Engine.Core;

namespace Zembo.Game.Tests.Vpn;

public sealed class LoomTests : VpnTest
{
    public LoomTests() => Loom.Initialize();

    [Fact]
    public void Initialize_makes_one_dispatcher_on_an_object_named_Loom_that_survives_scene_loads()
    {
        var loom = Loom.Current!;
        Loom.Initialize();

        Assert.Same(loom, Loom.Current);
        Assert.Equal("Loom", loom.SceneObject.Name);
        Assert.True(loom.SceneObject.KeepAcrossScenes);
        Assert.Single(Host.World.Roots, r => r.Name == "Loom");
    }

    [Fact]
    public void An_action_queued_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        var ranOn = new List<int>();
        // OnPluginThread joins its thread before it returns, so the action is already queued when
        // the list is found empty.
        FakeShadowsocksPlugin.OnPluginThread(() => Loom.QueueOnMainThread(() => ranOn.Add(Environment.CurrentManagedThreadId)));

        Assert.Empty(ranOn);
        Host.Step();
        Assert.Equal([MainThreadId], ranOn);
        Host.Run(3);
        Assert.Single(ranOn);
    }

    [Fact]
    public void Actions_run_in_the_order_they_were_queued()
    {
        var order = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            // The lambdas would share the loop variable and all add 20, so each one captures its
            // own copy.
            var n = i;
            Loom.QueueOnMainThread(() => order.Add(n));
        }

        Host.Step();

        Assert.Equal(Enumerable.Range(0, 20), order);
    }

    [Fact]
    public void A_delayed_action_waits_for_its_time_on_the_game_clock()
    {
        var ran = 0;
        Loom.QueueOnMainThread(() => ran++, 1f);

        // The checks fall at about 0.9 and 1.05 seconds, clear of the due time on both sides so
        // that frame rounding cannot decide the result.
        Host.RunSeconds(0.9f);
        Assert.Equal(0, ran);
        Host.RunSeconds(0.15f);
        Assert.Equal(1, ran);
        Host.RunSeconds(1f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_delay_follows_the_scaled_clock()
    {
        var ran = 0;
        // At half speed one game second takes two host seconds: 1.5 gives 0.75 and is too early,
        // 2.1 gives 1.05 and is due.
        Host.World.Time.TimeScale = 0.5f;
        Loom.QueueOnMainThread(() => ran++, 1f);

        Host.RunSeconds(1.5f);
        Assert.Equal(0, ran);
        Host.RunSeconds(0.6f);
        Assert.Equal(1, ran);
    }

    // An action already due in the delayed list runs after the frame's immediate actions, which tells the two apart.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.00005f, true)]
    [InlineData(-0.00005f, true)]
    [InlineData(0.0001f, true)]
    [InlineData(0.0002f, false)]
    [InlineData(-0.5f, false)]
    public void Delays_within_a_ten_thousandth_of_a_second_count_as_immediate(float time, bool immediate)
    {
        var order = new List<string>();
        // A delay of -1 is far enough from zero to enter the delayed list, already due. A probe of
        // 0.0001 counts as immediate and overtakes it; one of 0.0002 or -0.5 joins the same list
        // and comes after it.
        Loom.QueueOnMainThread(() => order.Add("due"), -1f);
        Loom.QueueOnMainThread(() => order.Add("probe"), time);

        Host.RunSeconds(0.05f);

        Assert.Equal(immediate ? ["probe", "due"] : ["due", "probe"], order);
    }

    [Fact]
    public void An_action_queued_while_the_list_runs_waits_for_the_following_frame()
    {
        var ran = new List<string>();
        // The plug-in thread is joined from inside a running action, so a dispatcher that held its
        // lock while running actions would block that thread until the ten-second join failed.
        Loom.QueueOnMainThread(() =>
        {
            ran.Add("first");
            Loom.QueueOnMainThread(() => ran.Add("queued from the main thread"));
            // A plug-in thread queues while the dispatcher is busy with this list.
            FakeShadowsocksPlugin.OnPluginThread(() => Loom.QueueOnMainThread(() => ran.Add("queued from a plug-in thread")));
        });

        Host.Step();
        Assert.Equal(["first"], ran);
        Host.Step();
        Assert.Equal(["first", "queued from the main thread", "queued from a plug-in thread"], ran);
    }

    [Fact]
    public void A_delayed_action_due_while_the_delayed_list_runs_waits_for_the_following_frame()
    {
        var ran = new List<string>();
        // Both actions are overdue when queued, so only the rule about the running list can hold
        // the second one back.
        Loom.QueueOnMainThread(() =>
        {
            ran.Add("first");
            Loom.QueueOnMainThread(() => ran.Add("second"), -1f);
        }, -1f);

        Host.Step();
        Assert.Equal(["first"], ran);
        Host.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_failing_action_does_not_cost_the_rest_of_the_frame_their_turn()
    {
        var ran = new List<int>();
        // A failing action stands before a working one in both lists, so 3 and 5 appear only if a
        // throw ends neither the immediate nor the delayed run.
        Loom.QueueOnMainThread(() => ran.Add(1));
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("broken callback"));
        Loom.QueueOnMainThread(() => ran.Add(3));
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("broken delayed callback"), -1f);
        Loom.QueueOnMainThread(() => ran.Add(5), -1f);

        Host.Step();

        Assert.Equal([1, 3, 5], ran);
    }

    [Fact]
    public void A_disabled_dispatcher_is_forgotten_and_not_made_again_so_actions_are_dropped()
    {
        var loom = Loom.Current!;
        loom.Enabled = false;

        // Disabling clears Current while the scene object stays in the world; later queue calls
        // drop their actions and must not add a second root named Loom.
        Assert.Null(Loom.Current);
        var ran = 0;
        Loom.QueueOnMainThread(() => ran++);
        Loom.QueueOnMainThread(() => ran++, 0.5f);
        Host.RunSeconds(1f);

        Assert.Equal(0, ran);
        Assert.Single(Host.World.Roots, r => r.Name == "Loom");
    }

    [Fact]
    public void Queued_work_survives_a_scene_load()
    {
        var ran = 0;
        Loom.QueueOnMainThread(() => ran++, 0.5f);
        // The empty builder adds nothing to the new scene, so the pending action can only be run
        // by the dispatcher that outlived the old one.
        Host.World.SceneBuilder = (_, _) => { };
        Host.World.LoadScene("Empty");
        Host.Step();

        Host.RunSeconds(0.6f);

        Assert.Equal(1, ran);
        Assert.False(Loom.Current!.IsDestroyed);
    }

    [Fact]
    public void A_null_action_is_refused_where_it_is_queued()
    {
        // The exception must reach the caller here, because one thrown later, while the queue
        // runs, would not.
        Assert.Throws<ArgumentNullException>(() => Loom.QueueOnMainThread(null!));
        Assert.Throws<ArgumentNullException>(() => Loom.RunAsync(null!));
    }
}
