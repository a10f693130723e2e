/*
 * Checks what a scene load destroys and keeps, and that the world's lookups return live objects.
 * LoadScene only records the request: the next host step destroys unmarked roots with their
 * children, then calls SceneBuilder with the world and scene name to make the new objects. Marker
 * writes to a static list, so the test that reads it clears it before adding any Marker.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;

namespace Zembo.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Marker : Component
    {
        public static readonly List<string> Events = [];
        public string Id = "";
        protected override void Awake() => Events.Add($"{SceneObject.Name}:awake");
        protected override void OnDestroy() => Events.Add($"{SceneObject.Name}:destroy");
    }

    [Fact]
    public void A_scene_load_at_the_end_of_the_frame_keeps_only_marked_roots_and_builds_the_new_scene()
    {
        var host = new HeadlessHost();
        Marker.Events.Clear();
        var kept = new SceneObject("Kept") { KeepAcrossScenes = true };
        kept.AddComponent<Marker>();
        var keptChild = new SceneObject("KeptChild", kept);
        var old = new SceneObject("Old");
        old.AddComponent<Marker>();
        var oldChild = new SceneObject("OldChild", old);
        var built = new List<string>();
        // Must be set before the step, as that is when the load calls it; the list shows both the
        // name passed and that it ran once.
        host.World.SceneBuilder = (world, name) =>
        {
            built.Add(name);
            new SceneObject(world, "New").AddComponent<Marker>();
        };

        host.World.LoadScene("Second");
        Assert.Same(old, host.World.Find("Old")); // nothing happens before the end of the frame
        Assert.Empty(built);
        host.Step();

        Assert.Equal(["Second"], built);
        Assert.Equal("Second", host.World.SceneName);
        Assert.True(old.IsDestroyed);
        Assert.True(oldChild.IsDestroyed);
        Assert.Null(host.World.Find("Old"));
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Same(kept, host.World.Find("Kept"));
        Assert.NotNull(host.World.Find("New"));
        // "Kept:awake" occurs once and has no destroy, so a kept object is not woken again, and
        // Old is gone before New is built.
        Assert.Equal(["Kept:awake", "Old:awake", "Old:destroy", "New:awake"], Marker.Events);
    }

    [Fact]
    public void A_marked_child_goes_with_its_unmarked_root()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Root");
        // The mark counts on a root; here the root has none, so the whole tree goes.
        var child = new SceneObject("Child", root) { KeepAcrossScenes = true };
        // An empty builder lets the load complete without making new objects.
        host.World.SceneBuilder = (_, _) => { };
        host.World.LoadScene("Next");
        host.Step();
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Objects_found_by_type_tag_and_path_are_the_live_ones()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("A") { Tag = "Bubble" };
        var b = new SceneObject("B", a);
        b.AddComponent<Marker>();
        Assert.Same(b.GetComponent<Marker>(), host.World.FindObjectOfType<Marker>());
        Assert.Same(a, host.World.FindWithTag("Bubble"));
        // The path runs from the root A down to its child B.
        Assert.Same(b, host.World.Find("A/B"));
        // Only A is destroyed, yet all three lookups must come back empty, because B and its
        // Marker go with their parent.
        a.Destroy();
        host.Step();
        Assert.Null(host.World.FindObjectOfType<Marker>());
        Assert.Null(host.World.FindWithTag("Bubble"));
        Assert.Null(host.World.Find("A/B"));
    }
}
