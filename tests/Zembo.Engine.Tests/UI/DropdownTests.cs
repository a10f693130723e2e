/*
 * Tests the Dropdown through simulated clicks and keys, the way a user meets it. Make builds a
 * control with three options and records its change events in _values; a click at the origin opens
 * the list, and Row gives the point that hits an option. The open list comes with a blocker under
 * the canvas that catches presses elsewhere. xUnit creates a new instance for each test case, so
 * host and recorded values start fresh.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class DropdownTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<int> _values = [];

    // A 400 x 80 drop-down centred at the origin; the open list hangs below it in 80-unit rows.
    private Dropdown Make(SceneObject parent)
    {
        var d = Panel(parent, "Asset", Vector2.Zero, new Vector2(400, 80)).SceneObject.AddComponent<Dropdown>();
        d.CaptionText = new SceneObject("Label", d.SceneObject).AddComponent<Text>();
        // With the label out of raycasts, a press at the centre lands on the drop-down's own
        // panel.
        d.CaptionText.RaycastTarget = false;
        d.Options = [new() { Text = "ZUQ" }, new() { Text = "USDC" }, new() { Text = "ETH" }];
        d.RefreshShownValue();
        d.OnValueChanged.AddListener(_values.Add);
        return d;
    }

    /// <summary>
    /// Centre of row i with rows of 80 units: the control ends at y = -40, so row 0 spans -40..-120
    /// and its centre is -80, while row 2 has -240.
    /// </summary>
    private static Vector2 Row(int i) => new(0, -80 - i * 80);

    [Fact]
    public void Click_opens_the_list_and_an_option_click_selects_and_closes()
    {
        var canvas = Canvas("C");
        var d = Make(canvas);
        Assert.Equal("ZUQ", d.CaptionText!.Value);

        _host.Click(Vector2.Zero);
        Assert.True(d.IsExpanded);
        var list = _host.World.EventSystem.DrawList;
        // Rebuilt by hand so that the names read next include the list that has just opened.
        list.Build();
        Assert.Contains("Item 2: ETH", Names(list));

        _host.Click(Row(2));
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("ETH", d.CaptionText.Value);
        Assert.Equal([2], _values);
        // One more frame lets the destruction of list and blocker finish before their absence is
        // checked.
        _host.Step();
        Assert.Null(d.SceneObject.FindChild("Dropdown List"));
        Assert.Null(canvas.FindChild("Blocker"));
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_without_reaching_what_lies_under()
    {
        var canvas = Canvas("C");
        var d = Make(canvas);
        var clicks = 0;
        // The button lies far above both control and list, so the blocker alone can keep the first
        // press from it.
        ButtonAt(canvas, "Behind", new Vector2(0, 500), new Vector2(100, 100), () => clicks++);

        _host.Click(Vector2.Zero);
        _host.Click(new Vector2(0, 500));
        Assert.False(d.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Empty(_values);

        _host.Click(new Vector2(0, 500));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Esc_and_a_second_click_close_the_list()
    {
        var canvas = Canvas("C");
        var d = Make(canvas);
        _host.Click(Vector2.Zero);
        _host.PressKey(Key.Escape);
        Assert.False(d.IsExpanded);
        _host.Step();
        _host.Click(Vector2.Zero);
        Assert.True(d.IsExpanded);
        _host.Click(Vector2.Zero); // the drop-down itself lies under the blocker's canvas, so the blocker closes it
        Assert.False(d.IsExpanded);
        // Closing without a choice raises no change event.
        Assert.Empty(_values);
    }

    /// <summary>
    /// The mask reaches down to y = -50 and row 1 is centred at -160, so the click can select it
    /// only if the list escapes the mask.
    /// </summary>
    [Fact]
    public void The_list_of_a_drop_down_inside_a_mask_is_not_cut_by_it()
    {
        var canvas = Canvas("C");
        var view = Panel(canvas, "View", Vector2.Zero, new Vector2(500, 100)).SceneObject;
        view.AddComponent<RectMask>();
        var d = Make(view);
        _host.Click(Vector2.Zero);
        _host.Click(Row(1));
        Assert.Equal(1, d.Value);
    }

    /// <summary>
    /// An ItemHeight of 0 stands for the drop-down's own height.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]    // rows as tall as the 80-unit drop-down: -125 lies in the second (-120..-200)
    [InlineData(30f, 2)]   // 30-unit rows: -125 lies in the third (-100..-130)
    public void Rows_take_the_drop_down_height_unless_set(float itemHeight, int expected)
    {
        var canvas = Canvas("C");
        var d = Make(canvas);
        d.ItemHeight = itemHeight;
        _host.Click(Vector2.Zero);
        _host.Click(new Vector2(0, -125));
        Assert.Equal(expected, d.Value);
    }

    [Fact]
    public void Not_interactable_or_empty_drop_downs_stay_closed()
    {
        var canvas = Canvas("C");
        var d = Make(canvas);
        d.Interactable = false;
        _host.Click(Vector2.Zero);
        Assert.False(d.IsExpanded);
        // Made interactable again, so that the second refusal can come from the empty option list
        // alone.
        d.Interactable = true;
        d.Options.Clear();
        _host.Click(Vector2.Zero);
        Assert.False(d.IsExpanded);
    }
}
