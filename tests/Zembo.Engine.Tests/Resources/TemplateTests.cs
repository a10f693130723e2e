/*
 * Follows a JSON prefab from text to live objects: TemplateParser checks the text and builds a
 * Template, and Instantiate makes an independent copy of the object tree from it. Faults in the
 * JSON's shape surface while parsing, but a reference to a missing object surfaces only at
 * Instantiate, where paths are resolved within the new copy. The small Tpl components give the
 * JSON fields to fill, so the tests can see which object each reference hit. The last test loads
 * the same prefab from disk through the resource store.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Resources;

namespace Zembo.Engine.Tests.Resources;

public class TemplateTests
{
    /// <summary>
    /// The JSON names this type by its simple name and its public fields by theirs, so renaming
    /// either breaks the Panel text. The three reference fields cover an object, a component and
    /// the object's own transform.
    /// </summary>
    internal sealed class TplLinker : Component
    {
        public SceneObject? Target = null;
        public TplCounter? Buddy = null;
        public RectTransform? Self = null;
        public int Count;
        public bool Created;
        /// <summary>
        /// Records whether Awake has run, which tells a filled-in component from an activated one.
        /// </summary>
        protected override void Awake() => Created = true;
    }

    internal sealed class TplCounter : Component
    {
        public int Value;
    }

    /// <summary>
    /// Reference paths start at the object that holds the component: "Child/Grand" goes down two
    /// levels and "." is the object itself. "Child" is active but sits under an inactive root,
    /// while "Grand" is inactive in its own right.
    /// </summary>
    private const string Panel = """
        // comments are allowed
        { "name": "Panel", "active": false, "tag": "Board",
          "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pos": [10, 20], "size": [100, 50], "scale": [2, 2, 1], "rotation": 30 },
          "components": [ { "type": "TplLinker", "fields": {
              "Target": { "ref": "Child/Grand" }, "Buddy": { "ref": "Child", "component": "TplCounter" }, "Self": { "ref": "." }, "Count": 3 } } ],
          "children": [
            { "name": "Child", "rect": { "pos": [-5, 7] }, "components": [ { "type": "TplCounter", "fields": { "Value": 7 } } ],
              "children": [ { "name": "Grand", "active": false } ] } ] }
        """;

    /// <summary>
    /// The path isn't read from disk here; it is the name that error messages quote.
    /// </summary>
    private static Template Parse(string json) => TemplateParser.Parse("Prefabs/Panel.json", json);

    /// <summary>
    /// Component names in the JSON can only be resolved once this assembly is registered. xUnit
    /// runs the constructor before each test, so registering the same assembly repeatedly has to
    /// work.
    /// </summary>
    public TemplateTests() => ComponentTypes.Register(typeof(TemplateTests).Assembly);

    [Fact]
    public void Instances_keep_local_placement_and_active_state_and_their_references_point_into_their_own_copy()
    {
        var host = new HeadlessHost();
        var template = Parse(Panel);
        var parent = new SceneObject("Parent");
        // A parent away from the origin shows that placement is kept relative to it: each copy
        // must still report (10, 20), not (310, 320).
        parent.Transform.AnchoredPosition = new Vector2(300, 300);
        var first = template.Instantiate(parent);
        var second = template.Instantiate(parent);

        Assert.Equal([first, second], parent.Children);
        foreach (var copy in new[] { first, second })
        {
            Assert.False(copy.ActiveSelf);
            Assert.Equal("Board", copy.Tag);
            Assert.Equal(new Vector2(10, 20), copy.Transform.AnchoredPosition);
            Assert.Equal(new Vector2(100, 50), copy.Transform.SizeDelta);
            Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
            // Compared to three decimals, because an angle may pick up rounding error on its way
            // through the transform.
            Assert.Equal(30, copy.Transform.LocalEulerAngles.Z, 3);
            Assert.Equal(new Vector2(-5, 7), copy.Find("Child")!.Transform.AnchoredPosition);
            Assert.False(copy.Find("Child/Grand")!.ActiveSelf);

            var linker = copy.GetComponent<TplLinker>()!;
            Assert.False(linker.Created); // an inactive object's components are created on its first activation
            // Same, not Equal: the reference must be the very object inside this copy, already
            // resolved although the copy is inactive.
            Assert.Same(copy.Find("Child/Grand"), linker.Target);
            Assert.Same(copy.Find("Child")!.GetComponent<TplCounter>(), linker.Buddy);
            Assert.Same(copy.Transform, linker.Self);
            Assert.Equal(3, linker.Count);
            Assert.Equal(7, linker.Buddy!.Value);
        }
        // Two copies sharing one target would let a change in the first panel show up in the
        // second.
        Assert.NotSame(first.GetComponent<TplLinker>()!.Target, second.GetComponent<TplLinker>()!.Target);

        // Activating one copy runs Awake on that copy alone; the other stays dormant.
        first.SetActive(true);
        Assert.True(first.GetComponent<TplLinker>()!.Created);
        Assert.False(second.GetComponent<TplLinker>()!.Created);
        host.Step();
    }

    [Fact]
    public void Changing_an_instance_leaves_the_template_and_later_instances_alone()
    {
        _ = new HeadlessHost();
        var template = Parse(Panel);
        var first = template.Instantiate();
        // Changes a field on the root, a field on a child and the placement, so sharing at any of
        // these levels would show in the second copy.
        first.GetComponent<TplLinker>()!.Count = 99;
        first.Find("Child")!.GetComponent<TplCounter>()!.Value = 99;
        first.Transform.AnchoredPosition = Vector2.Zero;

        var second = template.Instantiate();
        Assert.Equal(3, second.GetComponent<TplLinker>()!.Count);
        Assert.Equal(7, second.Find("Child")!.GetComponent<TplCounter>()!.Value);
        Assert.Equal(new Vector2(10, 20), second.Transform.AnchoredPosition);
    }

    /// <summary>
    /// Each entry pairs a broken template with the fragments its error must contain. The second
    /// expects 'Panel/Kid', the full path of the nested object, so that a fault deep in a prefab
    /// can be found. The last entry is cut off in the middle and isn't JSON at all.
    /// </summary>
    public static TheoryData<string, string[]> Malformed => new()
    {
        { """{ "name": "Panel", "components": [ { "type": "TplCounter", "fields": { "Value": "many" } } ] }""", ["Panel.json", "'Panel'", "Value"] },
        { """{ "name": "Panel", "children": [ { "name": "Kid", "components": [ { "type": "TplCounter", "fields": { "Nope": 1 } } ] } ] }""", ["Panel.json", "'Panel/Kid'", "Nope"] },
        { """{ "name": "Panel", "components": [ { "type": "NoSuchComponent" } ] }""", ["Panel.json", "NoSuchComponent"] },
        { """{ "name": "Panel", "rect": { "pos": [1] } }""", ["Panel.json", "rect.pos"] },
        { """{ "name": "Panel", "active": "yes" }""", ["Panel.json", "active"] },
        { """{ "name": "Panel", "tag": 5 }""", ["Panel.json", "tag"] },
        { """{ "name": "Panel", "components": { "type": "TplCounter" } }""", ["Panel.json", "components"] },
        { """{ "name": "Panel", "children": "Kid" }""", ["Panel.json", "children"] },
        { """{ "name": "Panel", "components": [ { "type": "TplCounter", "fields": [1] } ] }""", ["Panel.json", "fields"] },
        { """{ "name": "Panel", """, ["Panel.json", "not valid JSON"] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_template_is_a_load_error_naming_the_file_the_object_and_the_field(string json, string[] named)
    {
        // Parse alone must throw, so a broken prefab is reported when it loads and not when it is
        // first shown.
        var error = Assert.Throws<ResourceLoadException>(() => Parse(json));
        foreach (var part in named) Assert.Contains(part, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_to_a_missing_object_names_the_template_and_the_path()
    {
        _ = new HeadlessHost();
        // Parsing succeeds, because "Gone" is well formed as a reference; only Instantiate finds
        // that no such object exists.
        var template = Parse("""{ "name": "Panel", "components": [ { "type": "TplLinker", "fields": { "Target": { "ref": "Gone" } } } ] }""");
        var error = Assert.Throws<ResourceLoadException>(() => template.Instantiate());
        Assert.Contains("Panel", error.Message, StringComparison.Ordinal);
        Assert.Contains("Gone", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Resources_cache_by_path_and_a_missing_path_gives_none()
    {
        var host = new HeadlessHost();
        // A uniquely named temporary folder keeps tests that run in parallel from meeting each
        // other's files.
        var folder = Directory.CreateTempSubdirectory("zembo-res-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Prefabs"));
            File.WriteAllText(Path.Combine(folder.FullName, "Prefabs", "Panel.json"), Panel);
            File.WriteAllText(Path.Combine(folder.FullName, "Notes.txt"), "hello");
            var store = host.World.Resources;
            store.AddProvider(new DirectoryResourceProvider(folder.FullName));

            // Asked for without an extension: the requested type leads to Panel.json here and to
            // Notes.txt for a TextAsset.
            var template = store.Load<Template>("Prefabs/Panel");
            Assert.NotNull(template);
            // The second load must return the same instance, which shows that the file wasn't
            // parsed again.
            Assert.Same(template, store.Load<Template>("Prefabs/Panel"));
            Assert.Equal("hello", store.Load<TextAsset>("Notes")!.Text);
            Assert.Null(store.Load<Template>("Prefabs/Missing"));
            // This path climbs out of the folder and back in, so it leads to a file that exists.
            // Null therefore means that the path itself was refused.
            Assert.Null(store.Load<Template>("../" + folder.Name + "/Prefabs/Panel"));
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            folder.Delete(recursive: true);
        }
    }
}
