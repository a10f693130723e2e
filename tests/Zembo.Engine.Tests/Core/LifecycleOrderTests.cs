/*
 * Pins the order of a component's callbacks and the frames in which a routine resumes, by stepping
 * a headless host by hand. The host comes first in a test, since the scene objects made after it
 * land in the world that host.World searches. Recorder components share one static list, so a test
 * clears it before adding them, while Stepper keeps a log per instance.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;

namespace Zembo.Engine.Tests.Core;

public class LifecycleOrderTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Events = [];
        public string Id = "";
        protected override void Awake() => Events.Add($"{Id}:awake");
        protected override void OnEnable() => Events.Add($"{Id}:enable");
        protected override void Start() => Events.Add($"{Id}:start");
        protected override void Update() => Events.Add($"{Id}:update");
        protected override void LateUpdate() => Events.Add($"{Id}:late");
        protected override void OnDisable() => Events.Add($"{Id}:disable");
        protected override void OnDestroy() => Events.Add($"{Id}:destroy");
    }

    private sealed class Stepper : Component
    {
        public readonly List<string> Log = [];
        public IEnumerator<Wait> Steps()
        {
            Log.Add("first");
            yield return Wait.NextFrame;
            Log.Add("second");
            yield return Wait.Seconds(1);
            Log.Add("after 1s");
        }
    }

    [Fact]
    public void Creation_enable_start_update_late_then_deferred_destroy()
    {
        var host = new HeadlessHost();
        Recorder.Events.Clear();
        var o = new SceneObject("A");
        var r = o.AddComponent<Recorder>();
        r.Id = "a";
        host.Step();
        // Destroy only marks the object here: it can still be found, and the next frame gives it
        // one more update and late update before disable and destroy.
        o.Destroy();
        Assert.False(o.IsDestroyed);
        Assert.True(o.IsDestroying);
        Assert.Same(o, host.World.Find("A"));
        host.Step();
        Assert.True(o.IsDestroyed);
        Assert.Null(host.World.Find("A"));
        // Awake/OnEnable ran in AddComponent with an empty Id; everything after has it.
        Assert.Equal([":awake", ":enable", "a:start", "a:update", "a:late", "a:update", "a:late", "a:disable", "a:destroy"], Recorder.Events);
    }

    [Fact]
    public void Routine_first_step_inline_then_frames_and_scaled_seconds()
    {
        // Frames of 0.25 s at time scale 2 advance scaled time by 0.5 s, so Wait.Seconds(1) ends
        // on the second frame after the one that yielded it.
        var host = new HeadlessHost(frameTime: 0.25f);
        var s = new SceneObject("R").AddComponent<Stepper>();
        host.World.Time.TimeScale = 2f;
        s.StartRoutine(s.Steps());
        // The first step runs inside StartRoutine, before any frame.
        Assert.Equal(["first"], s.Log);
        host.Step();
        Assert.Equal(["first", "second"], s.Log);
        host.Step(); // 0.5 s scaled
        Assert.Equal(2, s.Log.Count);
        host.Step(); // 1.0 s scaled
        Assert.Equal("after 1s", s.Log[^1]);
    }
}
