/*
 * Tests how the event system routes presses, clicks and Esc to components. A test creates the
 * host, builds canvases and controls with the UiFixture helpers, then sends input at canvas
 * positions and checks which callbacks ran. Hits are decided by what is drawn on top, then passed
 * up the parents until a handler is found. Counters and string logs record the calls, so both a
 * missing call and an extra one fail the test.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Tests.Platform;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Centred on its position, a box reaches 50 units to each side, so boxes 200 or more apart do
    /// not overlap.
    /// </summary>
    private static readonly Vector2 Box = new(100, 100);

    /// <summary>
    /// Writes the pointer calls to one list, so that their order can be checked along with the
    /// positions.
    /// </summary>
    private sealed class RawHandler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X} from {e.PressPosition.X}");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
    }

    [Fact]
    public void Click_fires_on_release_over_the_same_button_only()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var clicks = 0;
        var button = ButtonAt(canvas, "Start", Vector2.Zero, Box, () => clicks++);
        // Adds 100 instead of 1, so a count gone wrong tells which button was clicked.
        var other = ButtonAt(canvas, "Other", new Vector2(300, 0), Box, () => clicks += 100);

        host.PointerDown(Vector2.Zero);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        host.PointerUp();
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks);

        // Press and release hit different buttons, so neither of them gets a click.
        host.Drag(Vector2.Zero, new Vector2(300, 0), frames: 3); // released over another button
        Assert.Equal(1, clicks);
        host.Click(new Vector2(400, 400)); // nothing there
        Assert.Equal(1, clicks);
        Assert.False(other.IsPressed);
    }

    [Fact]
    public void The_top_most_target_takes_the_press_and_children_bubble_to_their_button()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var log = new List<string>();
        var under = ButtonAt(canvas, "Under", Vector2.Zero, Box, () => log.Add("under"));
        var over = ButtonAt(canvas, "Over", Vector2.Zero, Box, () => log.Add("over"));
        // The icon has no handler of its own. It takes the press as the top-most graphic, which
        // then climbs to its parent, Over.
        Panel(over.SceneObject, "Icon", Vector2.Zero, new Vector2(20, 20));
        var cover = Panel(canvas, "Label", new Vector2(200, 0), Box);
        // Created after the label and so drawn above it, until the label is moved to the end
        // below. The label is a sibling and not a child, so its press does not reach this button.
        ButtonAt(canvas, "Hidden", new Vector2(200, 0), Box, () => log.Add("hidden"));
        cover.SceneObject.SetAsLastSibling(); // a plain image over a button swallows the press

        host.Click(Vector2.Zero);
        host.Click(new Vector2(200, 0));
        Assert.Equal(["over"], log);
        Assert.False(under.IsPressed);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void Locked_or_gone_buttons_do_not_click(string how)
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var clicks = 0;
        // The holder lets the group and inactive cases lock the button through a parent, leaving
        // the button's own settings alone.
        var holder = new SceneObject("Holder", canvas);
        var button = ButtonAt(holder, "B", Vector2.Zero, Box, () => clicks++);
        switch (how)
        {
            case "button": button.Interactable = false; break;
            case "group": holder.AddComponent<CanvasGroup>().Interactable = false; break;
            case "inactive": holder.SetActive(false); break;
            case "destroyed": button.SceneObject.Destroy(); break;
        }
        host.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The buttons are created at the same spot and the layout group spreads them out, so Click has
    /// to use the position after layout to hit the third one.
    /// </summary>
    [Fact]
    public void The_host_clicks_an_object_where_it_is_drawn()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var list = new SceneObject("List", canvas);
        list.Transform.SizeDelta = new Vector2(400, 600);
        list.AddComponent<VerticalLayoutGroup>();
        var clicked = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the callbacks
            // would all report 4, its value after the loop.
            var n = i;
            ButtonAt(list, $"Row{i}", Vector2.Zero, Box, () => clicked.Add(n));
        }
        host.Click(list.GetChild(2));
        Assert.Equal([2], clicked);
    }

    /// <summary>
    /// Being interactable is checked at release too, so a lock set while the button is held still
    /// stops the click.
    /// </summary>
    [Fact]
    public void Button_made_not_interactable_while_held_does_not_click()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var clicks = 0;
        var button = ButtonAt(canvas, "B", Vector2.Zero, Box, () => clicks++);
        host.PointerDown(Vector2.Zero);
        button.Interactable = false;
        host.PointerUp();
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// A click arrives as down, up, click. In the drag the release lies over another panel, yet the
    /// pressed one gets the up event, with the release position 300 and the press position 20, and
    /// no click follows.
    /// </summary>
    [Fact]
    public void Raw_handlers_get_down_up_and_click_and_up_goes_to_the_pressed_object()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var panel = Panel(canvas, "Pad", Vector2.Zero, Box).SceneObject;
        var raw = panel.AddComponent<RawHandler>();
        Panel(canvas, "Elsewhere", new Vector2(300, 0), Box);

        host.Click(new Vector2(10, 0));
        host.Drag(new Vector2(20, 0), new Vector2(300, 0), frames: 2);

        Assert.Equal(["down 10", "up 10 from 10", "click", "down 20", "up 300 from 20"], raw.Events);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var later = 0;
        // This listener is added first and throws on each click, so the counter moves only if the
        // remaining listeners still run.
        var button = ButtonAt(canvas, "B", Vector2.Zero, Box, () => throw new InvalidOperationException("listener-broke-3"));
        button.OnClick.AddListener(() => later++);
        host.Click(Vector2.Zero);
        Assert.True(log.Contains("listener-broke-3"));
        Assert.Equal(1, later);
        host.Click(Vector2.Zero);
        Assert.Equal(2, later);
    }

    [Fact]
    public void Toggle_flips_on_click()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var toggle = Panel(canvas, "T", Vector2.Zero, Box).SceneObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        host.Click(Vector2.Zero);
        host.Click(Vector2.Zero);
        // The third click must add nothing: the list holds the two flips made while the toggle was
        // interactable.
        toggle.Interactable = false;
        host.Click(Vector2.Zero);
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Sorting order decides before hierarchy order. Once the dialog is inactive the menu gets its
    /// turn, and with the menu's component disabled the third Esc finds no handler, so two calls
    /// are recorded for three presses.
    /// </summary>
    [Fact]
    public void Esc_goes_to_the_top_most_back_handler()
    {
        var host = new HeadlessHost();
        var lower = Canvas("Lower", sortingOrder: 0);
        var upper = Canvas("Upper", sortingOrder: 10);
        var calls = new List<string>();
        var panelUp = Panel(upper, "Dialog", Vector2.Zero, Box).SceneObject.AddComponent<BackRecorder>();
        panelUp.Id = "dialog";
        panelUp.Calls = calls;
        // Created later in the hierarchy but drawn under the dialog.
        var panelLow = Panel(lower, "Menu", Vector2.Zero, Box).SceneObject.AddComponent<BackRecorder>();
        panelLow.Id = "menu";
        panelLow.Calls = calls;
        lower.SetAsLastSibling();

        host.PressKey(Key.Escape);
        panelUp.SceneObject.SetActive(false);
        host.PressKey(Key.Escape);
        panelLow.Enabled = false;
        host.PressKey(Key.Escape);

        Assert.Equal(["dialog", "menu"], calls);
    }

    /// <summary>
    /// The canvas holds a drawn panel without a handler, so the search goes on to objects outside
    /// the drawn ones. Among those the one created last wins.
    /// </summary>
    [Fact]
    public void Esc_reaches_a_handler_without_graphics_when_nothing_drawn_has_one()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var canvas = Canvas("C");
        Panel(canvas, "Plain", Vector2.Zero, Box);
        foreach (var id in new[] { "first", "last" })
        {
            var h = new SceneObject($"Controller-{id}").AddComponent<BackRecorder>();
            h.Id = id;
            h.Calls = calls;
        }
        host.PressKey(Key.Escape);
        Assert.Equal(["last"], calls);
    }

    /// <summary>
    /// Adds its Id to a list that several recorders can share, which shows both who was called and
    /// in what order.
    /// </summary>
    private sealed class BackRecorder : Component, IBackHandler
    {
        public string Id = "";
        public List<string> Calls = [];
        public void OnBack() => Calls.Add(Id);
    }
}
