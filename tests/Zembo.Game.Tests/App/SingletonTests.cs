/*
 * Checks three kinds of single instance: scene services where the first one stays, the UI root
 * where the newest one replaces the old, and plain services built on first read under a lock. The
 * probe classes count their creations in static fields, which outlive a test, so the counters that
 * are reused are zeroed before use. Scene tests install a builder through UseScene, load a scene
 * and step the host once before they look at the result.
 */
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.App;

/// <summary>A scene service that counts its creations and keeps a value, to tell instances apart.</summary>
public sealed class ProbeService : MonoSingleton<ProbeService>
{
    /// <summary>
    /// Counts runs of Awake and not living instances, so a duplicate that is removed again still
    /// adds one.
    /// </summary>
    public static int Created;
    public int Value;

    protected override void Awake()
    {
        // The base decides here whether this instance stays. It returns normally for a duplicate
        // too, so the count below goes up either way.
        base.Awake();
        Created++;
    }
}

/// <summary>A plain service whose construction is slow enough for threads to race on it.</summary>
public sealed class SlowService : Singleton<SlowService>
{
    public static int Constructed;
    public static bool Fail;

    public SlowService()
    {
        // Counted atomically and before the sleep, so constructors that overlap are each recorded.
        Interlocked.Increment(ref Constructed);
        if (Fail) throw new InvalidOperationException("construction failed");
        // Keeps the constructor busy for 20 ms while the other threads ask, so a lock that let two
        // in would show as a count above 1.
        Thread.Sleep(20);
    }
}

public sealed class SingletonTests : GameTest
{
    public SingletonTests()
    {
        // The instance is static, so it is cleared both here and in Dispose: no test starts with
        // an earlier one's service or leaves its own behind.
        ProbeService.ResetForTests();
        ProbeService.Created = 0;
    }

    public override void Dispose()
    {
        ProbeService.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The scene name is ignored, so a load under whatever name builds the same content.
    /// </summary>
    private void UseScene(Action<World> build) => Host.World.SceneBuilder = (w, _) => build(w);

    [Fact]
    public void Instance_of_a_service_no_scene_holds_makes_an_object_named_after_it_that_survives_scene_loads()
    {
        UseScene(_ => { });
        var service = ProbeService.Instance;
        service.Value = 7;

        Assert.Equal("ProbeService", service.SceneObject.Name);
        Assert.Same(service, ProbeService.Instance);
        Host.World.LoadScene("Next");
        Host.Step();

        Assert.False(service.IsDestroyed);
        Assert.Same(service, ProbeService.Instance);
        Assert.Equal(1, ProbeService.Created);
    }

    [Fact]
    public void A_copy_arriving_with_a_scene_is_removed_in_the_same_frame_and_the_first_keeps_its_state()
    {
        var first = ProbeService.Instance;
        first.Value = 42;
        UseScene(w =>
        {
            // The holder carries an Image as well, which lets the test tell removal of the
            // duplicate component from removal of its whole object.
            var holder = new SceneObject(w, "Holder");
            holder.AddComponent<Image>();
            holder.AddComponent<ProbeService>();
        });
        Host.World.LoadScene("WithCopy");
        Host.Step();

        var holder = Host.World.Find("Holder")!;
        Assert.Null(holder.GetComponent<ProbeService>());
        Assert.NotNull(holder.GetComponent<Image>());
        Assert.Same(first, ProbeService.Instance);
        Assert.Equal(42, ProbeService.Instance.Value);
        // The copy still did its own creation work, as derived services rely on.
        Assert.Equal(2, ProbeService.Created);
    }

    [Fact]
    public void Destroying_the_service_object_gives_a_fresh_instance_on_the_next_read()
    {
        var first = ProbeService.Instance;
        first.Value = 5;
        first.SceneObject.Destroy();
        // Runs a frame so that the destruction is complete before the next read has to build a new
        // service.
        Host.Step();

        var second = ProbeService.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Value);
        Assert.True(second.SceneObject.KeepAcrossScenes);
    }

    [Fact]
    public void The_newest_UI_root_wins_and_takes_the_old_panels_with_the_old_root_at_once()
    {
        var old = UIRoot.Instance;
        var panel = new SceneObject("Panel", old.SceneObject);
        // No host step follows, so the takeover has to happen inside AddComponent. The new object
        // is also renamed from SecondRoot to UIRoot.
        var second = new SceneObject("SecondRoot").AddComponent<UIRoot>();

        Assert.True(old.IsDestroyed);
        Assert.True(panel.IsDestroyed);
        Assert.Same(second, UIRoot.Instance);
        Assert.Equal("UIRoot", second.SceneObject.Name);
        Assert.True(second.SceneObject.KeepAcrossScenes);
    }

    [Fact]
    public void Destroying_the_UI_root_component_takes_its_object_along()
    {
        var root = UIRoot.Instance;
        // Destroys only the component; its scene object must follow within the next frame.
        Host.World.Destroy(root);
        Host.Step();
        Assert.True(root.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Plain_instance_is_made_once_when_many_threads_ask_at_the_same_time()
    {
        SlowService.Constructed = 0;
        SlowService.Fail = false;
        // Holds the 16 threads back until the last has arrived, so that they read Instance as
        // close together as possible.
        using var go = new Barrier(16);
        var seen = new SlowService[16];
        var threads = Enumerable.Range(0, 16).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            // Each thread writes only its own slot, and the joins below make the writes visible,
            // so the array needs no lock.
            seen[i] = SlowService.Instance;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, SlowService.Constructed);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    private sealed class FailingOnce : Singleton<FailingOnce>
    {
        /// <summary>
        /// Not reset anywhere, so the first construction fails once per test process. A second test
        /// using this type would find the instance already made.
        /// </summary>
        public static int Attempts;

        public FailingOnce()
        {
            if (++Attempts == 1) throw new InvalidOperationException("first construction fails");
        }
    }

    [Fact]
    public void A_failing_constructor_reaches_the_caller_and_releases_the_lock()
    {
        // Assert.Throws accepts only the exact type, so the constructor's exception must arrive
        // unwrapped.
        var first = Assert.Throws<InvalidOperationException>(() => FailingOnce.Instance);
        Assert.Equal("first construction fails", first.Message);

        // Another thread must be able to take the lock and construct after the failure.
        FailingOnce? made = null;
        // A .NET monitor can be re-entered by the thread that holds it, so a retry on this thread
        // would not reveal a lock left taken. The timed join turns such a lock into a failed
        // assertion after 5 s.
        var t = new Thread(() => made = FailingOnce.Instance);
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(5)));
        Assert.NotNull(made);
        Assert.Same(made, FailingOnce.Instance);
    }
}
