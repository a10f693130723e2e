/*
 * Covers how UIRoot finds, loads and closes the panels directly below it, and how LoadingUI steps
 * through its frames. The UIRoot tests build panels by hand with AddPanel or load shipped
 * templates, and step the host where a result appears only after a frame. The LoadingUI tests wire
 * a panel from generated sprites and mostly feed it time directly, so that frame numbers can be
 * worked out exactly.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Startup;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.App;

public sealed class UIRootTests : GameTest
{
    private UIRoot Root => UIRoot.Instance;

    /// <summary>
    /// Without a parent the panel goes below the root as its last child, so the order of calls
    /// fixes the child indexes that the searches depend on.
    /// </summary>
    private T AddPanel<T>(string name, SceneObject? parent = null) where T : Zembo.Engine.Core.Component, new() =>
        new SceneObject(name, parent ?? Root.SceneObject).AddComponent<T>();

    [Fact]
    public void FindUI_returns_the_lower_index_of_two_panels_of_a_type_hidden_ones_included()
    {
        // Takes index 0 with another component type, so the search has to pass over it to reach
        // First at index 1.
        AddPanel<Image>("Other");
        var first = AddPanel<NoNetWarningUI>("First");
        AddPanel<NoNetWarningUI>("Second");
        first.Hide();

        Assert.Same(first, Root.FindUI<NoNetWarningUI>());
    }

    [Fact]
    public void FindUI_does_not_look_below_the_root_children()
    {
        var holder = new SceneObject("Holder", Root.SceneObject);
        AddPanel<NoNetWarningUI>("Nested", holder);

        Assert.Null(Root.FindUI<NoNetWarningUI>());
    }

    [Fact]
    public void FindUI_finds_a_closed_panel_until_the_end_of_the_frame()
    {
        var panel = AddPanel<NoNetWarningUI>("Panel");
        // Closing only marks the panel for removal. It stays a child of the root, and so can be
        // found, until the frame ends.
        panel.Close();
        Assert.Same(panel, Root.FindUI<NoNetWarningUI>());
        Host.Step();
        Assert.Null(Root.FindUI<NoNetWarningUI>());
    }

    [Fact]
    public void LoadUI_twice_makes_two_independent_panels_as_last_children()
    {
        // Occupies index 0, so the two loaded panels must land at 1 and 2.
        AddPanel<Image>("Existing");
        var a = Root.LoadUI<NoNetWarningUI>(Init.NoNetWarningPath)!;
        var b = Root.LoadUI<NoNetWarningUI>(Init.NoNetWarningPath)!;

        Assert.NotSame(a, b);
        Assert.Equal(3, Root.SceneObject.ChildCount);
        Assert.Same(a.SceneObject, Root.SceneObject.GetChild(1));
        Assert.Same(b.SceneObject, Root.SceneObject.GetChild(2));
        // Hiding one copy must leave the other active, which shows that they share no scene
        // object.
        a.Hide();
        Assert.True(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LoadUI_of_a_missing_template_returns_none_and_makes_nothing()
    {
        Assert.Null(Root.LoadUI<LoadingUI>("UtilityUI/NoSuchPanel"));
        Assert.Equal(0, Root.SceneObject.ChildCount);
    }

    [Fact]
    public void LoadUI_of_a_panel_without_the_asked_component_returns_none_and_keeps_the_panel()
    {
        // The template exists but holds a LoadingUI. The panel is already below the root when the
        // component lookup fails, so the caller gets null while the panel stays.
        Assert.Null(Root.LoadUI<NoNetWarningUI>(UIRoot.LoadingUIPath));
        Assert.NotNull(Root.FindUI<LoadingUI>());
    }

    [Fact]
    public void ShowLoadingUI_twice_shows_one_panel_and_HideLoadingUI_closes_it()
    {
        Root.ShowLoadingUI();
        var loading = Root.FindUI<LoadingUI>()!;
        // Hidden on purpose: the second ShowLoadingUI has to find the inactive panel and activate
        // it again instead of loading another.
        loading.Hide();
        Root.ShowLoadingUI();

        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.Equal(1, Root.SceneObject.ChildCount);

        Root.HideLoadingUI();
        Host.Step();
        Assert.True(loading.SceneObject.IsDestroyed);
        Assert.Null(Root.FindUI<LoadingUI>());
    }

    [Fact]
    public void HideLoadingUI_without_a_loading_panel_does_nothing()
    {
        var other = AddPanel<NoNetWarningUI>("Other");
        Root.HideLoadingUI();
        Host.Step();
        Assert.False(other.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_no_network_panel_sorts_by_its_own_canvas_once_it_has_run_a_frame()
    {
        var warning = Root.LoadUI<NoNetWarningUI>(Init.NoNetWarningPath)!;
        var canvas = warning.GetComponent<Canvas>()!;
        // The override is off right after loading and is switched on during the first frame, so
        // code that depends on the sorting must let a frame run first.
        Assert.False(canvas.OverrideSorting);

        Host.Step();
        Assert.True(canvas.OverrideSorting);
        Assert.True(canvas.SortingOrder > 0);
    }

    [Fact]
    public void The_no_network_panel_is_drawn_and_hit_above_a_panel_loaded_after_it()
    {
        Host.World.LoadSceneNow("Init");
        // Loaded first, so by child order alone the later panel would cover it. Only the canvas
        // sorting order can put it on top.
        var warning = Root.LoadUI<NoNetWarningUI>(Init.NoNetWarningPath)!;
        var later = Root.LoadUI<LoadingUI>(UIRoot.LoadingUIPath)!;
        Host.Step();

        var list = new UiDrawList(Host.World);
        list.Build();
        int IndexOf(SceneObject o)
        {
            for (var i = 0; i < list.Count; i++) if (list[i].Object == o) return i;
            // An absent object gets -1, so a warning panel missing from the draw list cannot pass
            // the comparison below.
            return -1;
        }
        var warningPanel = warning.SceneObject.FindChild("Panel")!;
        Assert.True(IndexOf(warningPanel) > IndexOf(later.SceneObject), "warning panel drawn after the later loading panel");
        Assert.Same(warningPanel.GetComponent<Image>(), list.Raycast(System.Numerics.Vector2.Zero));
    }

    [Fact]
    public void The_shipped_panels_keep_their_template_placement_under_the_root()
    {
        var loading = Root.LoadUI<LoadingUI>(UIRoot.LoadingUIPath)!;
        Assert.Equal(10, loading.loadImages.Length);
        Assert.All(loading.loadImages, s => Assert.NotNull(s));
        Assert.NotNull(loading.loadingImage);
        // Anchors from (0, 0) to (1, 1) tie the panel to all four edges of its parent.
        Assert.Equal(System.Numerics.Vector2.Zero, loading.Transform.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, loading.Transform.AnchorMax);
    }
}

public sealed class LoadingUITests : GameTest
{
    /// <summary>
    /// One separate sprite per index, so that ShownFrame can turn the sprite on display back into
    /// its number.
    /// </summary>
    private static Sprite[] Frames(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite($"frame{i}", 1, 1, new byte[4])).ToArray();

    private LoadingUI MakePanel(int frames)
    {
        var o = new SceneObject("Loading");
        var image = new SceneObject("Image", o).AddComponent<Image>();
        // The object stays inactive until the frames and the image are assigned, so the panel does
        // not run half wired. Show then activates it at frame 0.
        o.SetActive(false);
        var panel = o.AddComponent<LoadingUI>();
        panel.loadImages = Frames(frames);
        panel.loadingImage = image;
        panel.Show();
        return panel;
    }

    private static int ShownFrame(LoadingUI panel) => Array.IndexOf(panel.loadImages, panel.loadingImage!.Sprite);

    /// <summary>
    /// The frame is the elapsed time divided by 0.03, rounded down: 0.28 / 0.03 = 9.3 gives 9. Ten
    /// frames last 0.3 s. In the last case a kept excess of 0.01 s would make 0.06 s and show frame
    /// 2, while dropping it leaves 0.05 s and frame 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.28f }, 9)]
    [InlineData(new[] { 0.029f }, 0)]
    [InlineData(new[] { 0.03f, 0.03f, 0.03f }, 3)]
    [InlineData(new[] { 0.2f, 0.11f }, 0)] // 0.31 s passes the last frame: restart at frame 0
    [InlineData(new[] { 0.2f, 0.11f, 0.05f }, 1)] // the excess of the wrap was dropped, so 0.05 s later it shows frame 1
    public void UpdateAni_shows_one_frame_per_three_hundredths_and_wraps_dropping_the_excess(float[] steps, int frame)
    {
        var panel = MakePanel(10);
        foreach (var s in steps) panel.UpdateAni(s);
        Assert.Equal(frame, ShownFrame(panel));
    }

    [Fact]
    public void Show_and_ResetAni_restart_at_the_first_frame()
    {
        var panel = MakePanel(10);
        panel.UpdateAni(0.2f);
        panel.ResetAni();
        Assert.Equal(0, ShownFrame(panel));
        Assert.Equal(0, panel.Timing);

        panel.UpdateAni(0.2f);
        // The panel is at frame 6 when it is hidden, so frame 0 afterwards can only come from the
        // restart in Show.
        panel.Hide();
        panel.Show();
        Assert.Equal(0, ShownFrame(panel));
    }

    [Fact]
    public void While_active_the_panel_animates_with_the_scaled_frame_time()
    {
        var panel = MakePanel(10);
        Host.World.Time.TimeScale = 2;
        Host.FrameTime = 0.05f;
        // Two frames of 0.05 s at double speed make 0.2 s, and 0.2 / 0.03 = 6.7 gives frame 6.
        // Unscaled time would give 0.1 s and frame 3.
        Host.Run(2); // 0.2 s of scaled time
        Assert.Equal(6, ShownFrame(panel));

        panel.Hide();
        Host.Run(3);
        // A hidden panel gets no updates, so its time stands still over the three extra frames.
        Assert.Equal(0.2f, panel.Timing, 4);
    }
}
